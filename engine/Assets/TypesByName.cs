using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the concrete classes derived from one base class by the names data files use: the short class name when it
/// is unique, else the full name. The engine, framework and game assemblies are searched, then every loaded one, the
/// first time a name is not found. Thread-safe.
/// </summary>
internal sealed class TypesByName
{
    private static readonly string[] KnownAssemblies = { "Engine", "Tessara", "Game" };

    private readonly object _gate = new();
    private readonly HashSet<Assembly> _scanned = new();
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Type _baseType;
    private readonly string _kind;
    private readonly string _unknownHint;

    /// <param name="baseType">The class every found type derives from.</param>
    /// <param name="kind">What the types are called in error messages ("component type").</param>
    /// <param name="unknownHint">Added to the message for an unknown name (may be empty).</param>
    public TypesByName(Type baseType, string kind, string unknownHint = "")
    {
        _baseType = baseType;
        _kind = kind;
        _unknownHint = unknownHint;
    }

    /// <summary>The class of that name; throws <see cref="ArgumentException"/> naming the problem when it is unknown or ambiguous.</summary>
    public Type Resolve(string name)
    {
        lock (_gate)
        {
            if (TryGet(name, out Type? t, out _)) return t!;
            ScanKnown();
            if (TryGet(name, out t, out string? problem)) return t!;
            throw new ArgumentException(problem);
        }
    }

    /// <summary>Makes the classes of an assembly known.</summary>
    public void Register(Assembly assembly)
    {
        lock (_gate) Scan(assembly);
    }

    private bool TryGet(string name, out Type? type, out string? problem)
    {
        type = null;
        problem = null;
        if (!_byName.TryGetValue(name, out List<Type>? list) || list.Count == 0)
        {
            problem = $"unknown {_kind} '{name}'{_unknownHint}";
            return false;
        }
        if (list.Count > 1)
        {
            problem = $"{_kind} '{name}' is ambiguous; use one of: {string.Join(", ", list.Select(x => x.FullName))}";
            return false;
        }
        type = list[0];
        return true;
    }

    private void ScanKnown()
    {
        foreach (string n in KnownAssemblies)
        {
            try { Scan(Assembly.Load(n)); }
            catch (IOException) { /* not part of this program (engine tests, tools) */ }
            catch (BadImageFormatException) { }
        }
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
    }

    private void Scan(Assembly a)
    {
        if (!_scanned.Add(a) || a.IsDynamic) return;
        Type[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (Type t in types)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !_baseType.IsAssignableFrom(t)) continue;
            Add(t.Name, t);
            if (t.FullName is not null && t.FullName != t.Name) Add(t.FullName, t);
        }
    }

    private void Add(string key, Type t)
    {
        if (!_byName.TryGetValue(key, out List<Type>? list)) _byName[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }
}
