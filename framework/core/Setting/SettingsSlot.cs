using Engine;

namespace Tessara;

/// <summary>
/// Holds one settings asset: loaded on first access by the blocking load, then served from memory. Safe to read
/// from worker threads (the logger does); an access from inside the asset's own load answers null instead of recursing.
/// </summary>
internal sealed class SettingsSlot<T> where T : SettingsObject, new()
{
    private readonly string _address;
    private readonly object _lock = new();
    private volatile T? _value;
    private int _loadingThread;

    public SettingsSlot(string address) { _address = address; }

    public string Address => _address;

    public T? Get()
    {
        T? v = _value;
        if (EngineObject.Alive(v)) return v;
        lock (_lock)
        {
            v = _value;
            if (EngineObject.Alive(v)) return v;
            if (_loadingThread == Environment.CurrentManagedThreadId) return null;
            _loadingThread = Environment.CurrentManagedThreadId;
            try
            {
                v = SettingsLoader.LoadSync<T>(_address);
                _value = v;
                return v;
            }
            finally
            {
                _loadingThread = 0;
            }
        }
    }

    internal void Reset()
    {
        lock (_lock) _value = null;
    }
}
