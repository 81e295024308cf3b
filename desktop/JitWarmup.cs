using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Tessara;

namespace Desktop;

/// <summary>
/// Compiles the game's methods ahead of their first calls on background threads while the launch screen shows its
/// pages, so the frames that later run code for the first time (the game's start, the login, the first scene)
/// do not also wait for the compiler. Only the window does this: headless runs and tests would just spend the
/// machine's time on it.
/// </summary>
/// <remarks>
/// The release build's methods are compiled ahead of time already; what is left for the first calls is the set-up of
/// types, the code the JSON serializer generates for each class it reads, and the runtime's generic containers made
/// for our value types (a <c>Dictionary&lt;string, long&gt;</c>, a pooled list of <c>uint</c>), whose code belongs to
/// no assembly compiled ahead. So the first thread begins with the classes the launch reads next, each written and
/// read back once as it stands when made (no file, no game state), which leaves the serializer's shared description
/// of the class and its compiled accessors ready for the real read; the second begins with the methods of every
/// such generic type that our code names in a field, a signature, a local variable or a call. Then both share the rest.
/// </remarks>
internal static class JitWarmup
{
    /// <summary>The classes the launch reads from JSON on the main thread, in the order it first reads them.</summary>
    public static readonly IReadOnlyList<Type> LaunchJson =
    [
        typeof(PackageWebConfig), typeof(PackageSetting), typeof(Engine.NoiseSettings), typeof(LanguageData.tLanguage),
        typeof(Game.PlayerBasicData),
    ];

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Starts <paramref name="threads"/> low-priority threads that share the assemblies' types between them, the first
    /// after it has read and written one of each of <paramref name="jsonFirst"/>, in that order.
    /// </summary>
    public static void Start(IReadOnlyList<Assembly> assemblies, IReadOnlyList<Type> jsonFirst, int threads = 2)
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
            int lead = i;
            new Thread(() =>
            {
                if (lead == 0)
                {
                    foreach (Type t in jsonFirst) WarmJson(t);
                    WarmLanguageTable();
                    WarmPathTable();
                }
                else if (lead == 1)
                {
                    // The serializer's own generic uses are warmed by the JSON round trips; its code is not scanned.
                    foreach (Type t in ValueTypeInstantiations(types.FindAll(t => t.Assembly != typeof(JsonConvert).Assembly))) Prepare(t);
                }
                for (int k = Interlocked.Increment(ref next); k < types.Count; k = Interlocked.Increment(ref next)) Prepare(types[k]);
            })
            { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" }.Start();
        }
    }

    /// <summary>One round trip of a class through the serializer's default settings; false when it could not be made or read.</summary>
    internal static bool WarmJson(Type t)
    {
        try
        {
            object? sample = Activator.CreateInstance(t, nonPublic: true);
            return JsonConvert.DeserializeObject(JsonConvert.SerializeObject(sample), t) is not null;
        }
        catch (Exception e) when (e is JsonException or MissingMethodException or MemberAccessException or TargetInvocationException or NotSupportedException)
        {
            // A class the serializer cannot read without a file of its own is left to its first real read.
            return false;
        }
    }

    /// <summary>
    /// One language table of one row written and read back: the binary reader the first text lookup uses on the main
    /// thread (once the first table group is in) is then set up, with the serializer's description of the table.
    /// </summary>
    internal static bool WarmLanguageTable()
    {
        try
        {
            return LanguageData.Parse(LanguageData.Write([new LanguageData.tLanguage { id = 1, words = "" }])).Count == 1;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// One path data file of one path (waypoints, event ids and a curve) written and read back: the lobby's entry reads
    /// the real one on the main thread, and without this its first read sets up the binary reader, the serializer's
    /// description of the record and the vector and curve converters in that frame.
    /// </summary>
    internal static bool WarmPathTable()
    {
        try
        {
            var sample = new TweenPathData
            {
                id = 1,
                wps = [Engine.Vector3.zero, Engine.Vector3.one],
                eventIds = [0, 0],
                customCurve = Engine.AnimationCurve.Linear(0f, 0f, 1f, 1f),
            };
            Dictionary<uint, TweenPathData> read = TweenPath.ParsePathData(TweenPath.WritePathData([sample]), "warm-up");
            return read.TryGetValue(1, out TweenPathData? back) && back.wps.Length == 2 && back.customCurve is not null;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// The closed generic types with a value-type argument (and their generic bases) that the types name in their
    /// fields, method signatures, local variables and code (the members it calls or reads), in the order first met.
    /// </summary>
    internal static List<Type> ValueTypeInstantiations(IReadOnlyList<Type> types)
    {
        var found = new List<Type>();
        var seen = new HashSet<Type>();
        foreach (Type t in types)
        {
            if (t.ContainsGenericParameters) continue;
            try
            {
                foreach (FieldInfo f in t.GetFields(Declared)) Collect(f.FieldType, found, seen);
                foreach (MethodBase m in t.GetMethods(Declared).Concat<MethodBase>(t.GetConstructors(Declared)))
                {
                    if (m.ContainsGenericParameters) continue;
                    if (m is MethodInfo mi) Collect(mi.ReturnType, found, seen);
                    foreach (ParameterInfo p in m.GetParameters()) Collect(p.ParameterType, found, seen);
                    if (m.GetMethodBody() is not { } body) continue;
                    foreach (LocalVariableInfo v in body.LocalVariables) Collect(v.LocalType, found, seen);
                    CollectReferenced(m, body, found, seen);
                }
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or NotSupportedException or BadImageFormatException)
            {
                // A type whose members cannot all be read names nothing to warm.
            }
        }
        return found;
    }

    /// <summary>The types whose members the method's code calls, reads or names (<c>Pool&lt;List&lt;int&gt;&gt;.Alloc</c>, <c>typeof</c>).</summary>
    private static void CollectReferenced(MethodBase m, MethodBody body, List<Type> found, HashSet<Type> seen)
    {
        byte[]? il = body.GetILAsByteArray();
        if (il is null) return;
        Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            OpCode op;
            if (il[i] == 0xFE && i + 1 < il.Length)
            {
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else
            {
                op = OneByte[il[i]];
                i += 1;
            }
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    if (i + 4 > il.Length) return;
                    try
                    {
                        switch (m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs))
                        {
                            case Type t: Collect(t, found, seen); break;
                            case MemberInfo { DeclaringType: { } owner }: Collect(owner, found, seen); break;
                        }
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMemberException or BadImageFormatException or FileNotFoundException)
                    {
                        // A reference that does not resolve here names nothing to warm.
                    }
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    if (i + 4 > il.Length) return;
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                default:
                    i += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    private static readonly OpCode[] OneByte = OpCodeTable(twoByte: false);
    private static readonly OpCode[] TwoByte = OpCodeTable(twoByte: true);

    private static OpCode[] OpCodeTable(bool twoByte)
    {
        var table = new OpCode[256];
        foreach (FieldInfo f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            var value = (ushort)op.Value;
            if (twoByte == (op.Size == 2)) table[value & 0xFF] = op;
        }
        return table;
    }

    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    private static void Collect(Type t, List<Type> found, HashSet<Type> seen)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (!t.IsGenericType || t.ContainsGenericParameters || !seen.Add(t)) return;
        bool valueArgument = false;
        foreach (Type a in t.GenericTypeArguments)
        {
            Collect(a, found, seen);
            valueArgument |= a.IsValueType;
        }
        if (valueArgument) found.Add(t);
        if (t.BaseType is { } b) Collect(b, found, seen);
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
