namespace Engine;

/// <summary>The running world's clocks, read the way scripts expect them.</summary>
public static class Time
{
    public static int frameCount => World.Require().FrameCount;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public static float deltaTime => World.Require().DeltaTime;

    public static float unscaledDeltaTime => World.Require().UnscaledDeltaTime;

    /// <summary>Scaled seconds since start-up, as at the start of this frame.</summary>
    public static float time => (float)World.Require().GameTime;

    /// <summary>Real seconds since start-up, as at the start of this frame.</summary>
    public static float unscaledTime => (float)World.Require().FrameStartReal;

    /// <summary>Real seconds since start-up, read from the host's clock at the moment of the call.</summary>
    public static float realtimeSinceStartup => (float)World.Require().RealTimeNow;

    public static double realtimeSinceStartupAsDouble => World.Require().RealTimeNow;

    public static float timeScale
    {
        get => World.Require().TimeScale;
        set => World.Require().TimeScale = value;
    }

    public static float maximumDeltaTime
    {
        get => World.Require().MaximumDeltaTime;
        set => World.Require().MaximumDeltaTime = value;
    }

    /// <summary>The host's local wall-clock time.</summary>
    public static DateTime LocalNow => World.Require().Clock.LocalNow;
}
