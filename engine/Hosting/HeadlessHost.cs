using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// The real engine loop without a window: a manual clock that adds a fixed step per frame, scripted input, no
/// drawing and no sound. Tests, benchmarks and the program's headless mode run the same frames the window does.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<Exception> _frameErrors = new();

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        Clock = new ManualClock(options.FixedStep, options.LocalStart);
        if (options.CaptureLog)
        {
            Log = new LogCapture();
            EngineLog.AddSink(Log);
        }
        RethrowExceptions = options.RethrowExceptions;
        SettleBackgroundWork = options.SettleBackgroundWork;
        World = new World(Clock, new KeyValueStore(options.StoreFile));
        World.Screen.Width = options.ScreenWidth;
        World.Screen.Height = options.ScreenHeight;
        World.UnhandledException += e => { lock (_frameErrors) _frameErrors.Add(e); };
        World.MakeCurrent();
        if (options.BuildStartupScene) StartupScene.Build(World);
        World.IsPlaying = true;
    }

    public World World { get; }
    public ManualClock Clock { get; }

    /// <summary>Every engine log entry since the host started (when the options asked for a capture).</summary>
    public LogCapture? Log { get; }

    public InputState Input => World.Input;

    /// <summary>When set, the first exception a hook or routine threw during a frame is rethrown, with its stack, at the end of that frame.</summary>
    public bool RethrowExceptions { get; set; }

    public int FrameCount => World.FrameCount;

    /// <summary>
    /// When set (the default), each frame ends by waiting for every job handed to another thread, so its result is
    /// picked up on the next frame whatever the machine's speed and the run replays exactly.
    /// </summary>
    public bool SettleBackgroundWork { get; set; }

    /// <summary>How long the end of a frame waits for background jobs before it gives up and says so.</summary>
    public static readonly TimeSpan SettleLimit = BackgroundWork.FrameEdgeLimit;

    /// <summary>
    /// Runs one frame: the clock moves on by the fixed step and the world steps; before and after, the jobs handed to
    /// other threads (also those handed out between frames) are waited for.
    /// </summary>
    public void RunFrame()
    {
        Settle();
        Clock.Advance(Clock.FixedStep);
        World.Step();
        Settle();
        if (RethrowExceptions)
        {
            Exception? first = null;
            lock (_frameErrors)
            {
                if (_frameErrors.Count > 0) first = _frameErrors[0];
                _frameErrors.Clear();
            }
            if (first is not null) ExceptionDispatchInfo.Capture(first).Throw();
        }
    }

    private void Settle()
    {
        if (SettleBackgroundWork) World.Background.SettleAtFrameEdge("headless", World.FrameCount);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !World.QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds; fails, naming what was awaited, after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, string because)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            RunFrame();
        }
        if (!condition()) throw new TimeoutException($"waited {maxFrames} frames for: {because}");
    }

    /// <summary>Runs until the game asks to quit or the frame limit is reached (null: no limit).</summary>
    public int Run(int? maxFrames)
    {
        int n = 0;
        while (!World.QuitRequested && (maxFrames is null || n < maxFrames)) { RunFrame(); n++; }
        return n;
    }

    public void Dispose()
    {
        World.Shutdown();
        if (Log is not null) EngineLog.RemoveSink(Log);
    }
}

public sealed class HeadlessHostOptions
{
    public double FixedStep { get; set; } = 1.0 / 60.0;
    public DateTime? LocalStart { get; set; }
    public bool CaptureLog { get; set; } = true;
    public bool RethrowExceptions { get; set; } = true;
    public bool BuildStartupScene { get; set; } = true;

    /// <summary>Wait at the end of each frame for the jobs handed to other threads (see <see cref="HeadlessHost.SettleBackgroundWork"/>).</summary>
    public bool SettleBackgroundWork { get; set; } = true;

    /// <summary>The store file; null keeps the store in memory.</summary>
    public string? StoreFile { get; set; }

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
}
