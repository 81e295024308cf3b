namespace Engine;

/// <summary>
/// Finds state-machine behaviour classes by the names controller files use: the short class name when it is
/// unique, else the full name. The engine, framework and game assemblies are searched, and any loaded one.
/// </summary>
internal static class StateMachineBehaviourTypes
{
    private static readonly TypesByName Types = new(typeof(StateMachineBehaviour), "state behaviour class", " (a class derived from StateMachineBehaviour)");

    /// <summary>The class of that name; throws <see cref="ArgumentException"/> naming the problem when it is unknown or ambiguous.</summary>
    public static Type Resolve(string name) => Types.Resolve(name);
}
