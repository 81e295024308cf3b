namespace Tessara;

/// <summary>An output connection, linked to any number of inputs; the editor keeps both sides of every link.</summary>
public class NodeOutput : NodeConnection
{
    private readonly List<NodeInput> _inputs = new();

    /// <summary>The inputs linked to this output.</summary>
    public List<NodeInput> Inputs => _inputs;

    public int InputCount => _inputs.Count;
}
