using Tessara;

namespace Game;

/// <summary>
/// The game event bus: reactors register per event class, and a dispatch calls the reactors of the event object's
/// exact class (never those of its base or derived classes) in registration order, synchronously, before it
/// returns. A reactor may register, unregister and dispatch from inside its call. Main thread only.
/// </summary>
public static class EventEmitter
{
    private static readonly Dictionary<Type, Emitter> _type2Emitter = new();

    static EventEmitter() => FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    /// <summary>The emitter of every class that has ever had a reactor; emitters are never removed.</summary>
    public static IReadOnlyDictionary<Type, Emitter> Type2Emitter => _type2Emitter;

    /// <summary>
    /// Appends the reactor to the class's list. Past the debug settings' <c>ReactorPerEvent</c> reactors an error is
    /// logged, and the reactor is registered all the same.
    /// </summary>
    public static void Register(Type eventClass, OnEvent reactor)
    {
        ArgumentNullException.ThrowIfNull(eventClass);
        ArgumentNullException.ThrowIfNull(reactor);
        if (!_type2Emitter.TryGetValue(eventClass, out Emitter? emitter))
        {
            emitter = new Emitter();
            emitter.Add(reactor);
            _type2Emitter[eventClass] = emitter;
            return;
        }
        emitter.Add(reactor);
        int limit = DebugSetting.Instance?.ReactorPerEvent ?? int.MaxValue;
        if (emitter.Count > limit) ULogger.Error(0, "Event[{0}] reactor[{1}] to much", eventClass.FullName, emitter.Count);
    }

    /// <summary>Removes every occurrence of the reactor from the class's list; nothing when it is not there.</summary>
    public static void Unregister(Type eventClass, OnEvent reactor)
    {
        if (eventClass is not null && reactor is not null && _type2Emitter.TryGetValue(eventClass, out Emitter? emitter)) emitter.Remove(reactor);
    }

    /// <summary>Calls the reactors of the event object's exact class; nothing when it has none.</summary>
    public static void Dispatch(Event e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_type2Emitter.TryGetValue(e.GetType(), out Emitter? emitter)) emitter.Call(e);
    }

    /// <summary>Forgets every reactor: those of an earlier world never hear the events of a new one.</summary>
    internal static void ResetForNewWorld() => _type2Emitter.Clear();

    /// <summary>
    /// The reactors of one event class, in registration order. A call walks the list by position and re-reads its
    /// length before each step, so a reactor added during a call runs in that call, after the others. A reactor
    /// removed during a call before its turn is not called in that call; the others keep their turns.
    /// </summary>
    public sealed class Emitter
    {
        private readonly List<OnEvent> _events = new();

        // The position of the reactor being called, one per call in progress (calls nest when a reactor dispatches).
        private int[] _cursors = new int[4];
        private int _depth;

        /// <summary>The reactors, in registration order.</summary>
        public IReadOnlyList<OnEvent> events => _events;

        public int Count => _events.Count;

        public void Add(OnEvent reactor) => _events.Add(reactor);

        /// <summary>Removes every occurrence of the reactor, keeping the turns of calls in progress.</summary>
        public void Remove(OnEvent reactor)
        {
            for (int i = _events.Count - 1; i >= 0; i--)
            {
                if (!_events[i].Equals(reactor)) continue;
                _events.RemoveAt(i);
                // A removal at or before a call's position moves the reactors after it one place down.
                for (int d = 0; d < _depth; d++)
                {
                    if (i <= _cursors[d]) _cursors[d]--;
                }
            }
        }

        /// <summary>Calls every reactor with the event, from the first.</summary>
        public void Call(Event e)
        {
            if (_depth == _cursors.Length) Array.Resize(ref _cursors, _cursors.Length * 2);
            int level = _depth++;
            try
            {
                for (_cursors[level] = 0; _cursors[level] < _events.Count; _cursors[level]++)
                {
                    _events[_cursors[level]](e);
                }
            }
            finally
            {
                _depth--;
            }
        }
    }
}
