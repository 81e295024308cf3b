namespace Engine;

/// <summary>
/// The fixed list of task classes that tree files may name. Tree files pick a task by its registered name only; no
/// class is ever made from a type name in data. Every registry knows the built-in composites, decorators and
/// <c>SendEvent</c>; the game adds its own tasks at start-up, before its first tree loads.
/// </summary>
/// <remarks>Thread-safe: trees may be read on a loader thread while the main thread registers.</remarks>
public sealed class TreeTaskRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<string, TreeTaskEntry> _byName = new(StringComparer.Ordinal);

    public TreeTaskRegistry()
    {
        Register<SequenceTask>("Sequence");
        Register<SelectorTask>("Selector");
        Register<ParallelTask>("Parallel");
        Register<RandomSelectorTask>("RandomSelector");
        Register<InverterTask>("Inverter");
        Register<RepeaterTask>("Repeater");
        Register<UntilFailureTask>("UntilFailure");
        Register<ReturnSuccessTask>("ReturnSuccess");
        Register<SendEventTask>("SendEvent");
    }

    /// <summary>The registry the catalogue reads tree files with (".tree" assets).</summary>
    public static TreeTaskRegistry Default { get; } = new();

    /// <summary>
    /// Makes <typeparamref name="T"/> available to tree files as <paramref name="name"/>. Registering the same class
    /// under the same name again does nothing, so start-up code may run more than once in a process.
    /// </summary>
    /// <exception cref="ArgumentException">The name belongs to another class, or the class has a parameter tree files cannot set.</exception>
    public void Register<T>(string name) where T : TreeTask, new()
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a tree task needs a name", nameof(name));
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out TreeTaskEntry? known))
            {
                if (known.Type == typeof(T)) return;
                throw new ArgumentException($"tree task '{name}' is already {known.Type.FullName}; {typeof(T).FullName} needs a name of its own");
            }
        }
        TreeTaskEntry entry = TreeTaskEntry.For<T>(name);
        lock (_gate) _byName.TryAdd(name, entry);
    }

    public bool TryFind(string name, out TreeTaskEntry? entry)
    {
        lock (_gate) return _byName.TryGetValue(name, out entry);
    }

    /// <summary>Every registered name, sorted (for error messages).</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            lock (_gate)
            {
                var names = new List<string>(_byName.Keys);
                names.Sort(StringComparer.Ordinal);
                return names;
            }
        }
    }
}
