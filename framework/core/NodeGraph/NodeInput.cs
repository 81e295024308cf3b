namespace Tessara;

/// <summary>An input connection, linked to any number of outputs; the editor keeps both sides of every link.</summary>
public sealed class NodeInput : NodeConnection
{
    private readonly List<NodeOutput> _outputs = new();

    /// <summary>The outputs linked to this input.</summary>
    public List<NodeOutput> Outputs => _outputs;

    public int OutputCount => _outputs.Count;
}
