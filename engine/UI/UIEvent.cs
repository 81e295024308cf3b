namespace Engine;

/// <summary>
/// A list of listeners a widget calls when something happens (a value changed, a click). Invoking allocates
/// nothing; listeners added or removed while it runs take effect from the next invoke.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    /// <summary>Adds a listener; it runs from the next invoke.</summary>
    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
        _dirty = true;
    }

    /// <summary>Removes a listener added before.</summary>
    public void RemoveListener(Action call)
    {
        if (_listeners.Remove(call)) _dirty = true;
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>The number of listeners.</summary>
    public int GetListenerCount() => _listeners.Count;

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        Action[] calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { World.Report(e); }
        }
    }
}

/// <summary>A list of listeners taking one argument (a slider's value, a toggle's state).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    /// <summary>Adds a listener; it runs from the next invoke.</summary>
    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
        _dirty = true;
    }

    /// <summary>Removes a listener added before.</summary>
    public void RemoveListener(Action<T> call)
    {
        if (_listeners.Remove(call)) _dirty = true;
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>The number of listeners.</summary>
    public int GetListenerCount() => _listeners.Count;

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke(T arg)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        Action<T>[] calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](arg); }
            catch (Exception e) { World.Report(e); }
        }
    }
}
