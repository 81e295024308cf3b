using System.Reflection;

namespace Engine;

/// <summary>
/// Finds component types by the names template files use: the short class name when it is unique, else the full
/// name. The engine, the framework and the game assemblies are searched.
/// </summary>
public static class ComponentTypes
{
    private static readonly TypesByName Types = new(typeof(Component), "component type");

    /// <summary>The component type of that name; throws <see cref="ArgumentException"/> naming the candidates when it is unknown or ambiguous.</summary>
    public static Type Resolve(string name) => Types.Resolve(name);

    /// <summary>Makes the component types of an assembly known (the game registers itself at start-up).</summary>
    public static void Register(Assembly assembly) => Types.Register(assembly);
}
