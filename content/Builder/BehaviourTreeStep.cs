using Engine;

namespace ContentBuilder;

/// <summary>
/// Checks behaviour-tree files (".tree") with the tree reader the game loads them with, against the task classes the
/// game registers, and ships them unchanged: a tree with an unknown task, a missing child, a cycle or a parameter of
/// the wrong type fails the build with the file, the line, the node and the reason instead of failing in a match.
/// </summary>
public sealed class BehaviourTreeStep : IContentStep
{
    private readonly TreeTaskRegistry _registry = new();

    /// <param name="addTasks">Registers the game's task classes: the same list the game registers at start-up.</param>
    public BehaviourTreeStep(Action<TreeTaskRegistry> addTasks) => addTasks(_registry);

    /// <inheritdoc />
    public string Name => "behaviour trees";

    /// <inheritdoc />
    public bool Claims(string relativePath) => relativePath.EndsWith(BehaviourTreeReader.Extension, StringComparison.Ordinal);

    /// <inheritdoc />
    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        byte[] bytes = context.ReadBytes(relativePath);
        BehaviourTreeReader.Read(SourceText.Decode(bytes), relativePath, _registry);
        output.WriteAsset(relativePath, bytes);
    }
}
