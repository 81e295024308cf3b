namespace Engine;

/// <summary>
/// A value that the tasks of one tree share by name (<see cref="BehaviourTree.SetVariable"/>,
/// <see cref="BehaviourTree.GetVariable"/>). Derive from <see cref="SharedVariable{T}"/> to give a value type of your
/// own a variable class.
/// </summary>
public abstract class SharedVariable
{
    /// <summary>The name the variable is stored under in its tree (empty until stored).</summary>
    public string Name { get; internal set; } = string.Empty;

    /// <summary>The type of value the variable holds.</summary>
    public abstract Type ValueType { get; }

    /// <summary>The value as an object (boxes value types: tasks read <see cref="SharedVariable{T}.Value"/> instead).</summary>
    public abstract object? GetValue();

    /// <exception cref="ArgumentException">The value is not of the variable's type.</exception>
    public abstract void SetValue(object? value);

    /// <summary>Keeps the current value as the one <see cref="Restore"/> goes back to.</summary>
    internal abstract void Remember();

    internal abstract void Restore();

    public override string ToString() => $"{Name} = {GetValue() ?? "none"}";
}

/// <summary>A shared variable holding a <typeparamref name="T"/>.</summary>
public class SharedVariable<T> : SharedVariable
{
    private T? _remembered;

    public SharedVariable() { }

    public SharedVariable(T? value) => Value = value;

    public T? Value { get; set; }

    public override Type ValueType => typeof(T);

    public override object? GetValue() => Value;

    public override void SetValue(object? value)
    {
        if (value is null && default(T) is null) Value = default;
        else if (value is T v) Value = v;
        else throw new ArgumentException($"shared variable '{Name}' holds {typeof(T).Name}, not {value?.GetType().Name ?? "none"}");
    }

    internal override void Remember() => _remembered = Value;

    internal override void Restore() => Value = _remembered;
}
