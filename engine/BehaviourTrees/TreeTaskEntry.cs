using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>A task class as a registry knows it: its name in tree files, its kind, how to make it and its parameters.</summary>
public sealed class TreeTaskEntry
{
    private readonly Func<TreeTask> _create;
    private readonly TaskParameterInfo[] _parameters;
    private Action<TreeTask, TreeTask>? _copyParameters;

    private TreeTaskEntry(string name, Type type, TreeTaskKind kind, Func<TreeTask> create, TaskParameterInfo[] parameters)
    {
        Name = name;
        Type = type;
        Kind = kind;
        _create = create;
        _parameters = parameters;
    }

    /// <summary>The name tree files use for the task.</summary>
    public string Name { get; }

    public Type Type { get; }

    public TreeTaskKind Kind { get; }

    /// <summary>The fields tree files may set, in declaration order.</summary>
    public IReadOnlyList<TaskParameterInfo> Parameters => _parameters;

    internal TreeTask Create() => _create();

    /// <summary>Copies every parameter field from one task of this class to another (no boxing: a compiled copier).</summary>
    internal void CopyParameters(TreeTask from, TreeTask to) => (_copyParameters ?? PrepareCopier())(from, to);

    /// <summary>
    /// Compiles the copier now if it is not yet: registration leaves it to the first tree that is made with the task,
    /// since compiling costs more than the rest of a registration and the game registers every task at its start.
    /// Any thread; two threads that race both compile, and one copier is kept.
    /// </summary>
    internal Action<TreeTask, TreeTask> PrepareCopier()
    {
        Action<TreeTask, TreeTask>? known = Volatile.Read(ref _copyParameters);
        if (known is not null) return known;
        Action<TreeTask, TreeTask> built = BuildCopier(Type, _parameters);
        return Interlocked.CompareExchange(ref _copyParameters, built, null) ?? built;
    }

    internal TaskParameterInfo? FindParameter(string field)
    {
        foreach (TaskParameterInfo p in Parameters) if (p.Name == field) return p;
        return null;
    }

    internal static TreeTaskEntry For<T>(string name) where T : TreeTask, new()
    {
        Type type = typeof(T);
        var parameters = new List<TaskParameterInfo>();
        for (Type? t = type; t is not null && t != typeof(TreeTask); t = t.BaseType)
        {
            // Base-class fields after the class's own, each class in declaration order.
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<TaskParameterAttribute>() is null) continue;
                if (f.IsInitOnly) throw new ArgumentException($"tree task '{name}': parameter {type.Name}.{f.Name} is read-only; tree files set parameters, so make it a plain field");
                if (!TaskParameterInfo.IsSettable(f.FieldType))
                    throw new ArgumentException($"tree task '{name}': parameter {type.Name}.{f.Name} is a {f.FieldType.Name}; tree files set bool, integer, float, double, string and enumeration fields only");
                if (parameters.Exists(p => p.Name == f.Name)) throw new ArgumentException($"tree task '{name}': two parameters are called '{f.Name}'");
                parameters.Add(new TaskParameterInfo(f));
            }
        }
        T probe = new();
        return new TreeTaskEntry(name, type, probe.Kind, static () => new T(), parameters.ToArray());
    }

    private static Action<TreeTask, TreeTask> BuildCopier(Type type, TaskParameterInfo[] parameters)
    {
        if (parameters.Length == 0) return static (_, _) => { };
        ParameterExpression from = Expression.Parameter(typeof(TreeTask), "from");
        ParameterExpression to = Expression.Parameter(typeof(TreeTask), "to");
        UnaryExpression source = Expression.Convert(from, type), target = Expression.Convert(to, type);
        var assigns = new Expression[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            FieldInfo f = parameters[i].Field;
            assigns[i] = Expression.Assign(Expression.Field(target, f), Expression.Field(source, f));
        }
        return Expression.Lambda<Action<TreeTask, TreeTask>>(Expression.Block(assigns), from, to).Compile();
    }
}

/// <summary>One field of a task that tree files may set.</summary>
public sealed class TaskParameterInfo
{
    internal TaskParameterInfo(FieldInfo field) => Field = field;

    internal FieldInfo Field { get; }

    /// <summary>The field's name, as tree files write it.</summary>
    public string Name => Field.Name;

    public Type FieldType => Field.FieldType;

    internal static bool IsSettable(Type t) =>
        t.IsEnum || t == typeof(bool) || t == typeof(string) || t == typeof(float) || t == typeof(double)
        || t == typeof(int) || t == typeof(uint) || t == typeof(long) || t == typeof(ulong)
        || t == typeof(short) || t == typeof(ushort) || t == typeof(byte) || t == typeof(sbyte);
}
