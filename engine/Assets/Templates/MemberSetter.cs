using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Sets one field or property that template files write, found once per member: a property of a class gets a typed
/// delegate to its setter, so setting it costs a call and an unboxing instead of a reflection invoke; fields and
/// members of value types go through reflection. Any thread may ask for one; setting happens on the main thread.
/// </summary>
internal abstract class MemberSetter
{
    private static readonly ConcurrentDictionary<MemberInfo, MemberSetter> Known = new();

    protected MemberSetter(Type valueType) => ValueType = valueType;

    /// <summary>The type of the member's values.</summary>
    public Type ValueType { get; }

    /// <summary>Sets the member of <paramref name="target"/> (a boxed struct is changed in its box).</summary>
    public abstract void Set(object target, object? value);

    /// <summary>The setter of a member <see cref="ValueReader.FindMember"/> found.</summary>
    public static MemberSetter For(MemberInfo member) =>
        Known.TryGetValue(member, out MemberSetter? known) ? known : Known.GetOrAdd(member, static m => Make(m));

    private static MemberSetter Make(MemberInfo member)
    {
        if (member is PropertyInfo p && p.DeclaringType is { IsValueType: false } owner && p.SetMethod is MethodInfo set)
        {
            try
            {
                Type setterType = typeof(PropertySetter<,>).MakeGenericType(owner, p.PropertyType);
                var made = (MemberSetter)Activator.CreateInstance(setterType, set)!;
                Compile(setterType.GetMethod(nameof(Set))!, owner, p.PropertyType);
                Compile(set);
                return made;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TargetInvocationException)
            {
                // A runtime that cannot make the typed delegate sets the property by reflection instead.
            }
        }
        return new ReflectedSetter(member);
    }

    /// <summary>
    /// Compiles a method where the member is first met (the import worker, while the file is read) rather than at the
    /// first instance's build on the main thread. A method the runtime cannot compile ahead is compiled when called.
    /// </summary>
    private static void Compile(MethodInfo method, params Type[] instantiation)
    {
        try
        {
            if (instantiation.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(instantiation, t => t.TypeHandle));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or MissingMethodException or TypeLoadException)
        {
        }
    }

    private sealed class PropertySetter<TTarget, TValue> : MemberSetter where TTarget : class
    {
        private readonly Action<TTarget, TValue> _set;

        public PropertySetter(MethodInfo set) : base(typeof(TValue)) =>
            _set = (Action<TTarget, TValue>)Delegate.CreateDelegate(typeof(Action<TTarget, TValue>), set);

        public override void Set(object target, object? value) => _set((TTarget)target, (TValue)value!);
    }

    private sealed class ReflectedSetter : MemberSetter
    {
        private readonly MemberInfo _member;

        public ReflectedSetter(MemberInfo member) : base(member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType) => _member = member;

        public override void Set(object target, object? value)
        {
            if (_member is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)_member).SetValue(target, value);
        }
    }
}
