using Engine;

namespace Tessara;

/// <summary>
/// A graph asset of an authoring tool: its nodes, each with input and output connections. Only the tool edits graphs;
/// the program keeps the model so that graph assets keep their shape, and never builds or runs one.
/// </summary>
public abstract class NodeGraph : SettingsObject
{
    /// <summary>The graph's nodes.</summary>
    public readonly List<Node> nodes = new();
}
