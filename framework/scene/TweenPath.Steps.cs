namespace Tessara;

public sealed partial class TweenPath
{
    // Waypoints the tween reported passing that the component has not handled yet, in the order they were passed.
    private readonly IndexQueue _reports = new();

    // Steps the distance test reported before the tween reached them, waiting for the tween's own report of them.
    private readonly IndexQueue _early = new();

    private Action<int>? _onReached;

    // Changes whenever the step count starts afresh, so a step callback that replays or stops the path ends the
    // work of the step that called it.
    private int _generation;

    private bool _legBackward;
    private int _legLeft;

    private void ResetSteps()
    {
        _stepIndex = 0;
        _loopCount = 0;
        _legBackward = false;
        _legLeft = 0;
        _reports.Clear();
        _early.Clear();
        _generation++;
    }

    /// <summary>
    /// Starts the waypoint order of the next loop. Restart and incremental loops meet every waypoint from the first.
    /// A back-and-forth loop meets them the way it travels: an open path turns on its end waypoints, which count
    /// once (the first leg 0 … n-1, then n-2 … 0, then 1 … n-1); a closed path begins every leg on its first
    /// waypoint and goes the other way round (0, n-1 … 1) on the legs back.
    /// </summary>
    private void BeginLeg()
    {
        int n = Data!.wps.Length;
        bool odd = (_loopCount & 1) == 1;
        if (Data.loopType != Engine.LoopType.Yoyo || n < 2)
        {
            Leg(backward: false, first: 0, steps: n);
        }
        else if (Data.isClosedPath)
        {
            Leg(backward: odd, first: 0, steps: n);
        }
        else if (_loopCount == 0)
        {
            Leg(backward: false, first: 0, steps: n);
        }
        else if (odd)
        {
            Leg(backward: true, first: (uint)(n - 2), steps: n - 1);
        }
        else
        {
            Leg(backward: false, first: 1, steps: n - 1);
        }
    }

    private void Leg(bool backward, uint first, int steps)
    {
        _legBackward = backward;
        _stepIndex = first;
        _legLeft = steps;
    }

    private uint NextIndex(uint index)
    {
        if (!_legBackward) return index + 1;
        return index == 0 ? (uint)(Data!.wps.Length - 1) : index - 1;
    }

    /// <summary>Reports the step at <see cref="_stepIndex"/>, then heads for the next waypoint, loops or completes.</summary>
    private void FireStep()
    {
        uint index = _stepIndex;
        int[]? ids = Data!.eventIds;
        int eventId = ids is not null && index < ids.Length ? ids[index] : 0;
        int generation = _generation;
        try
        {
            OnStepCallback?.Invoke(index, eventId);
        }
        finally
        {
            // Also when the callback threw: the step was reported, and reporting it again every frame would help nobody.
            if (generation == _generation) Advance();
        }
    }

    private void Advance()
    {
        if (--_legLeft > 0)
        {
            _stepIndex = NextIndex(_stepIndex);
            return;
        }
        _loopCount++;
        if (Data!.loops < 0 || _loopCount < Data.loops) BeginLeg();
        else Complete();
    }

    private void OnReached(int index) => _reports.Enqueue(index);

    /// <summary>
    /// Handles the tween's reports in order: one the distance test already reported is passed over; one ahead in
    /// this loop reports every step up to it. Nothing is handled while the path is paused, so no step arrives then.
    /// </summary>
    private void CatchUp()
    {
        int generation = _generation;
        while (_reports.Count > 0 && !IsHeld())
        {
            int reached = _reports.Dequeue();
            if (Confirms(reached) || !IsAhead(reached)) continue;
            while (true)
            {
                uint fired = _stepIndex;
                FireStep();
                if (generation != _generation || fired == (uint)reached) break;
                if (IsHeld())
                {
                    // Paused by a step: the rest waits for the path to go on.
                    _reports.PushFront(reached);
                    return;
                }
            }
            if (generation != _generation) return;
        }
    }

    /// <summary>Paused by hand or by a step (a tween that completed or was killed holds nothing back).</summary>
    private bool IsHeld() => _tween is { IsActive: true, IsPlaying: false, IsComplete: false };

    /// <summary>Whether the distance test reported this waypoint already; older early reports the tween never confirmed are dropped.</summary>
    private bool Confirms(int reached)
    {
        int at = _early.IndexOf(reached);
        if (at < 0)
        {
            _early.Clear();
            return false;
        }
        _early.DropFirst(at + 1);
        return true;
    }

    /// <summary>Whether the waypoint is among the steps this loop still has to report.</summary>
    private bool IsAhead(int reached)
    {
        if (reached < 0) return false;
        uint index = _stepIndex;
        for (int k = 0; k < _legLeft; k++)
        {
            if (index == (uint)reached) return true;
            index = NextIndex(index);
        }
        return false;
    }

    /// <summary>A small first-in, first-out queue of waypoint indices that grows when it must and never shrinks.</summary>
    private sealed class IndexQueue
    {
        private int[] _items = new int[8];
        private int _head;

        public int Count { get; private set; }

        public void Enqueue(int value)
        {
            if (Count == _items.Length) Grow();
            _items[(_head + Count) % _items.Length] = value;
            Count++;
        }

        public void PushFront(int value)
        {
            if (Count == _items.Length) Grow();
            _head = (_head - 1 + _items.Length) % _items.Length;
            _items[_head] = value;
            Count++;
        }

        public int Dequeue()
        {
            int value = _items[_head];
            _head = (_head + 1) % _items.Length;
            Count--;
            return value;
        }

        public int IndexOf(int value)
        {
            for (int i = 0; i < Count; i++)
            {
                if (_items[(_head + i) % _items.Length] == value) return i;
            }
            return -1;
        }

        public void DropFirst(int n)
        {
            n = Math.Min(n, Count);
            _head = (_head + n) % _items.Length;
            Count -= n;
        }

        public void Clear()
        {
            _head = 0;
            Count = 0;
        }

        private void Grow()
        {
            var bigger = new int[_items.Length * 2];
            for (int i = 0; i < Count; i++) bigger[i] = _items[(_head + i) % _items.Length];
            _items = bigger;
            _head = 0;
        }
    }
}
