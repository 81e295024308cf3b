namespace Engine;

public sealed partial class World
{
    private readonly double _startReal;
    private float _timeScale = 1f;

    /// <summary>The number of the current frame, 1 in the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds since the previous frame (capped by <see cref="MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up, as at the start of this frame.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since start-up, as at the start of this frame.</summary>
    public double FrameStartReal { get; private set; }

    /// <summary>Real seconds since start-up, read from the host's clock now.</summary>
    public double RealTimeNow => Clock.RealSeconds - _startReal;

    /// <summary>Frames longer than this count as this long in game time, so a stall does not throw the game forward.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "the time scale is 0 or more");
            _timeScale = value;
        }
    }

    private void BeginFrameTime()
    {
        FrameCount++;
        double now = RealTimeNow;
        double real = Math.Max(0.0, now - _lastFrameReal);
        _lastFrameReal = now;
        FrameStartReal = now;
        UnscaledDeltaTime = (float)real;
        DeltaTime = (float)Math.Min(real, MaximumDeltaTime) * _timeScale;
        GameTime += DeltaTime;
    }
}
