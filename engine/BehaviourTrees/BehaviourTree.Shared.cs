namespace Engine;

public sealed partial class BehaviourTree
{
    private readonly Dictionary<string, SharedVariable> _variables = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<int>?> _events = new(StringComparer.Ordinal);

    /// <summary>Stores <paramref name="variable"/> as the tree's shared variable <paramref name="name"/>, replacing any other.</summary>
    public void SetVariable(string name, SharedVariable variable)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(variable);
        variable.Name = name;
        _variables[name] = variable;
    }

    /// <summary>The shared variable <paramref name="name"/>, or null when the tree has none of that name.</summary>
    public SharedVariable? GetVariable(string name) => _variables.TryGetValue(name, out SharedVariable? v) ? v : null;

    /// <summary>Sets the value of the shared variable <paramref name="name"/>; a name the tree does not have yet gets a variable of the value's type.</summary>
    /// <exception cref="ArgumentException">The variable holds another type.</exception>
    public void SetVariableValue<T>(string name, T value)
    {
        if (_variables.TryGetValue(name, out SharedVariable? v))
        {
            if (v is SharedVariable<T> typed) typed.Value = value;
            else v.SetValue(value);
            return;
        }
        SetVariable(name, new SharedVariable<T>(value));
    }

    /// <summary>The value of a shared variable of type <typeparamref name="T"/>; false when it is missing or holds another type.</summary>
    public bool TryGetVariableValue<T>(string name, out T? value)
    {
        if (_variables.TryGetValue(name, out SharedVariable? v) && v is SharedVariable<T> typed)
        {
            value = typed.Value;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Calls <paramref name="handler"/> with the argument each time the tree event <paramref name="eventName"/> is sent.</summary>
    /// <remarks>Handlers are dropped with the tree's task objects (a new asset, or the component's destruction).</remarks>
    public void RegisterEvent(string eventName, Action<int> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        _events.TryGetValue(eventName, out Action<int>? held);
        _events[eventName] = held + handler;
    }

    public void UnregisterEvent(string eventName, Action<int> handler)
    {
        if (!_events.TryGetValue(eventName, out Action<int>? held)) return;
        held -= handler;
        if (held is null) _events.Remove(eventName);
        else _events[eventName] = held;
    }

    /// <summary>Sends a tree event: every handler registered for the name runs now, in registration order.</summary>
    public void SendEvent(string eventName, int argument)
    {
        if (_events.TryGetValue(eventName, out Action<int>? handlers)) handlers?.Invoke(argument);
    }
}
