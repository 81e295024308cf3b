using Engine;

namespace Tessara;

/// <summary>A node of a <see cref="NodeGraph"/> with its output and input connections.</summary>
public abstract class Node : SettingsObject
{
    /// <summary>The node's outputs; the editor fills it.</summary>
    public readonly List<NodeOutput> outputs = new();

    /// <summary>The node's inputs; the editor fills it.</summary>
    public readonly List<NodeInput> inputs = new();

    public IEnumerable<NodeOutput> Outputs => outputs;

    public IEnumerable<NodeInput> Inputs => inputs;

    public int InputCount => inputs.Count;

    public int OutputCount => outputs.Count;
}
