using Engine;

namespace Tessara;

/// <summary>The authoring tool's selection and pending action while it edits a graph.</summary>
public sealed class NodeEditorState
{
    public Node? SelectedNode;
    public Vector2 LastClickedPosition;
    public NodeOutput? SelectedOutput;
    public NodeInput? SelectedInput;

    /// <summary>The node class the editor creates next.</summary>
    public Type? TypeToCreate;
}
