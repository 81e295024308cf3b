namespace Engine;

/// <summary>
/// Leaves a ribbon behind its object: while <see cref="emitting"/>, the object's position is recorded whenever it
/// has moved <see cref="minVertexDistance"/> from the last recorded point, and each point is let go
/// <see cref="time"/> seconds (game time) after it was recorded. The ribbon runs from the object through the
/// recorded points, newest first; its width and colour follow <see cref="widthCurve"/> and
/// <see cref="colorGradient"/> by each point's age, 0 at the object to 1 at the end of its time.
/// </summary>
/// <remarks>Main thread only. Points sit in a ring that grows while a trail first fills, then allocates nothing.</remarks>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[16];
    private double[] _times = new double[16];
    private int _head;
    private int _count;
    private double _now;
    private float _time = 5f;
    private float _minVertexDistance = 0.1f;

    /// <summary>Seconds a point stays (0 or more).</summary>
    public float time { get => _time; set => _time = MathF.Max(0f, value); }

    /// <summary>How far the object must move from the last point before the next one is recorded.</summary>
    public float minVertexDistance { get => _minVertexDistance; set => _minVertexDistance = MathF.Max(0f, value); }

    /// <summary>Whether new points are recorded; the old ones still expire while it is off.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>The ribbon's width over a point's age (0 at the object, 1 at the end), times <see cref="widthMultiplier"/>.</summary>
    public AnimationCurve widthCurve { get; set; } = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));

    /// <summary>What the width curve is multiplied by.</summary>
    public float widthMultiplier { get; set; } = 1f;

    /// <summary>The ribbon's colour over a point's age (0 at the object, 1 at the end), times the material's colour.</summary>
    public Gradient colorGradient { get; set; } = new();

    /// <summary>The number of recorded points.</summary>
    public int positionCount => _count;

    /// <summary>A recorded point, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the trail has {_count} points");
        return _positions[Slot(index)];
    }

    /// <summary>Copies the recorded points, oldest first, into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        for (int i = 0; i < n; i++) into[i] = _positions[Slot(i)];
        return n;
    }

    /// <summary>How far along its life a recorded point is, 0 just recorded to 1 about to go (0 the oldest point).</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the trail has {_count} points");
        return AgeOf(_times[Slot(index)]);
    }

    /// <summary>The width of the ribbon at an age (0 at the object, 1 at the end).</summary>
    public float WidthAt(float age) => widthCurve.Evaluate(age) * widthMultiplier;

    /// <summary>The colour of the ribbon at an age (0 at the object, 1 at the end).</summary>
    public Color ColorAt(float age) => colorGradient.Evaluate(age);

    /// <summary>Lets go of every point; the ribbon starts again from where the object is.</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    /// <summary>Records a point now, wherever the object is.</summary>
    public void AddPosition(Vector3 position) => Push(position, _now);

    private float AgeOf(double recorded) => _time > 0f ? Mathf.Clamp01((float)((_now - recorded) / _time)) : 1f;

    private int Slot(int index) => (_head + index) % _positions.Length;

    /// <summary>The manager's per-frame call with the game time.</summary>
    internal void Tick(double now)
    {
        _now = now;
        while (_count > 0 && now - _times[_head] > _time)
        {
            _head = (_head + 1) % _positions.Length;
            _count--;
        }
        if (!emitting) return;
        Vector3 at = transform.position;
        if (_count > 0 && (at - _positions[Slot(_count - 1)]).sqrMagnitude < _minVertexDistance * _minVertexDistance) return;
        Push(at, now);
    }

    private void Push(Vector3 position, double when)
    {
        if (_count == _positions.Length) Grow();
        int slot = Slot(_count);
        _positions[slot] = position;
        _times[slot] = when;
        _count++;
    }

    private void Grow()
    {
        var positions = new Vector3[_positions.Length * 2];
        var times = new double[_times.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            positions[i] = _positions[Slot(i)];
            times[i] = _times[Slot(i)];
        }
        _positions = positions;
        _times = times;
        _head = 0;
    }

    internal override Mesh? DrawnMesh => null;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        World world = World.Require();
        _now = world.GameTime;
        ParticleSystemManager.Of(world).Add(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        ParticleSystemManager.TryOf(World.Current)?.Remove(this);
    }
}
