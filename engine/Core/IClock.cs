namespace Engine;

/// <summary>
/// The host's clocks. Nothing in the engine or above reads the machine's clock itself: the desktop host passes the
/// wall clock, the headless host a manual clock that tests step, so runs stay deterministic.
/// </summary>
public interface IClock
{
    /// <summary>Real seconds since the host started, monotonic.</summary>
    double RealSeconds { get; }

    /// <summary>The current local date and time.</summary>
    DateTime LocalNow { get; }
}

/// <summary>A clock that moves only when told to: one fixed step per frame in headless runs, plus any jumps a test makes.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double fixedStep = 1.0 / 60.0, DateTime? localStart = null)
    {
        FixedStep = fixedStep;
        LocalStart = localStart ?? new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Local);
    }

    /// <summary>The seconds the headless host adds before each frame.</summary>
    public double FixedStep { get; set; }

    /// <summary>The local time at real second 0.</summary>
    public DateTime LocalStart { get; set; }

    public double RealSeconds { get; private set; }

    public DateTime LocalNow => LocalStart.AddSeconds(RealSeconds);

    /// <summary>Moves real time on, for example to stand in for time spent in the background.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "a clock never runs backwards");
        RealSeconds += seconds;
    }
}
