namespace Engine;

/// <summary>
/// A behaviour tree as read from its file (<see cref="BehaviourTreeReader"/>): the nodes with their tasks, parameter
/// values and children, and the shared variables the file declares. Immutable once read; any number of
/// <see cref="BehaviourTree"/> components run it, each with task objects of its own.
/// </summary>
public sealed class BehaviourTreeAsset : EngineObject
{
    internal BehaviourTreeAsset(string name, string source, TreeNodeData[] nodes, TreeVariableData[] variables)
    {
        this.name = name;
        Source = source;
        Nodes = nodes;
        Variables = variables;
    }

    /// <summary>The file it was read from (what error lines name).</summary>
    public string Source { get; }

    /// <summary>The nodes, root first, each parent before its children (depth first, in child order).</summary>
    internal TreeNodeData[] Nodes { get; }

    internal TreeVariableData[] Variables { get; }

    public int NodeCount => Nodes.Length;

    /// <summary>The id of node <paramref name="index"/> (0 is the root).</summary>
    public string NodeId(int index) => Nodes[index].Id;

    /// <summary>The registered task name of node <paramref name="index"/>.</summary>
    public string TaskName(int index) => Nodes[index].Entry.Name;

    /// <summary>The node indices of the children of node <paramref name="index"/>, in order.</summary>
    public IReadOnlyList<int> Children(int index) => Nodes[index].Children;

    /// <summary>The names of the shared variables the file declares.</summary>
    public IEnumerable<string> VariableNames
    {
        get
        {
            foreach (TreeVariableData v in Variables) yield return v.Name;
        }
    }
}

/// <summary>One node of a tree file: its task class, the parameter values (kept on a prototype task) and its children.</summary>
internal sealed class TreeNodeData
{
    public TreeNodeData(string id, TreeTaskEntry entry, TreeTask prototype, int line)
    {
        Id = id;
        Entry = entry;
        Prototype = prototype;
        Line = line;
    }

    public string Id { get; }
    public TreeTaskEntry Entry { get; }

    /// <summary>A task of the node's class holding the node's parameter values; copied into each tree's own task.</summary>
    public TreeTask Prototype { get; }

    public int Line { get; }
    public int[] Children { get; set; } = Array.Empty<int>();
}

/// <summary>A shared variable a tree file declares, with its starting value (bool, int, float or string).</summary>
internal sealed class TreeVariableData
{
    public TreeVariableData(string name, object value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }
    public object Value { get; }

    public SharedVariable Create() => Value switch
    {
        bool b => new SharedVariable<bool>(b),
        int i => new SharedVariable<int>(i),
        float f => new SharedVariable<float>(f),
        _ => new SharedVariable<string>((string)Value),
    };
}
