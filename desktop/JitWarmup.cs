using System.Reflection;
using System.Runtime.CompilerServices;

namespace Desktop;

/// <summary>
/// Compiles the game's methods ahead of their first calls on background threads while the launch screen shows its
/// pages, so the frames that later run code for the first time (the game's start, the login, the first scene)
/// do not also wait for the compiler. Only the window does this: headless runs and tests would just spend the
/// machine's time on it.
/// </summary>
internal static class JitWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts <paramref name="threads"/> low-priority threads that share the assemblies' types between them.</summary>
    public static void Start(IReadOnlyList<Assembly> assemblies, int threads = 2)
    {
        var types = new List<Type>();
        foreach (Assembly a in assemblies)
        {
            try
            {
                types.AddRange(a.GetTypes());
            }
            catch (ReflectionTypeLoadException e)
            {
                foreach (Type? t in e.Types) if (t is not null) types.Add(t);
            }
        }
        int next = -1;
        for (int i = 0; i < threads; i++)
        {
            new Thread(() =>
            {
                for (int k = Interlocked.Increment(ref next); k < types.Count; k = Interlocked.Increment(ref next)) Prepare(types[k]);
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" }.Start();
        }
    }

    private static void Prepare(Type t)
    {
        if (t.ContainsGenericParameters) return;
        MethodBase[] methods;
        try
        {
            methods = [.. t.GetMethods(Declared), .. t.GetConstructors(Declared)];
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException)
        {
            return;
        }
        foreach (MethodBase m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m is ConstructorInfo && m.IsStatic)) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException
                                          or FileNotFoundException or InvalidOperationException or MissingMethodException)
            {
                // Methods with nothing to compile (extern, provided by the runtime) are passed over.
            }
        }
    }
}
