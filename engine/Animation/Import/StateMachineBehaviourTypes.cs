using System.Reflection;

namespace Engine;

/// <summary>
/// Finds state-machine behaviour classes by the names controller files use: the short class name when it is
/// unique, else the full name. The engine, framework and game assemblies are searched, and any loaded one.
/// </summary>
internal static class StateMachineBehaviourTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly string[] KnownAssemblies = { "Engine", "Tessara", "Game" };

    /// <summary>The class of that name; throws <see cref="ArgumentException"/> naming the problem when it is unknown or ambiguous.</summary>
    public static Type Resolve(string name)
    {
        lock (Gate)
        {
            if (TryGet(name, out Type? t, out _)) return t!;
            foreach (string n in KnownAssemblies)
            {
                try { Scan(Assembly.Load(n)); }
                catch (IOException) { /* not part of this program */ }
                catch (BadImageFormatException) { }
            }
            foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies()) Scan(a);
            if (TryGet(name, out t, out string? problem)) return t!;
            throw new ArgumentException(problem);
        }
    }

    private static bool TryGet(string name, out Type? type, out string? problem)
    {
        type = null;
        problem = null;
        if (!ByName.TryGetValue(name, out List<Type>? list) || list.Count == 0)
        {
            problem = $"unknown state behaviour class '{name}' (a class derived from StateMachineBehaviour)";
            return false;
        }
        if (list.Count > 1)
        {
            problem = $"state behaviour class '{name}' is ambiguous; use one of: {string.Join(", ", list.Select(x => x.FullName))}";
            return false;
        }
        type = list[0];
        return true;
    }

    private static void Scan(Assembly a)
    {
        if (!Scanned.Add(a) || a.IsDynamic) return;
        Type[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        foreach (Type t in types)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(StateMachineBehaviour).IsAssignableFrom(t)) continue;
            Add(t.Name, t);
            if (t.FullName is not null && t.FullName != t.Name) Add(t.FullName, t);
        }
    }

    private static void Add(string key, Type t)
    {
        if (!ByName.TryGetValue(key, out List<Type>? list)) ByName[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }
}
