using Engine;
using Tessara;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The program in a window: a portrait, resizable Raylib window running the engine loop at 60 frames a second.
/// Minimising the window pauses the application; closing it quits in order (every object disabled and destroyed,
/// so the store is saved). Escape is the game's back key, never Raylib's exit key.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// Whether there is a display to open the window on; false with a line that says what to do. The windowing
    /// library ends the process when it cannot open its display, so on X11 the display is tried here first.
    /// </summary>
    public static bool HasDisplay(out string problem, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "there is no display to open the window on (DISPLAY is not set): run it in a desktop session, under xvfb-run, or with --headless.";
            return false;
        }
        if (X11Display.CanOpen(display, out string why)) return true;
        problem = $"the display '{display}' cannot be opened ({why}): run it in a desktop session, under xvfb-run, or with --headless.";
        return false;
    }

    /// <summary>The window's configuration flags; a copy preparing programs opens its hidden window with the same, so the GL's framebuffer format is the same.</summary>
    internal static ConfigFlags ConfigFlagsOf(DesktopOptions options) =>
        options.Msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow;

    public static int Run(DesktopOptions options, string? storeFile, QuitSignals signals, InputReplay? replay = null)
    {
        // The copies open their windows while this one opens: their builds fill the GL's disk cache before the
        // warm-up below asks for them.
        using ProgramCopies.Running? copies = ProgramCopies.Start(options);
        // A game's frames come first: full collections run in the background rather than stopping a frame for
        // their whole length (they did at every cache clear and large scene load).
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        DriverThread.Request(options.DriverThread);
        Raylib.SetConfigFlags(ConfigFlagsOf(options));
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Game.GameInfo.Title);
        if (!Raylib.IsWindowReady())
        {
            EngineLog.Error("zoo-dash: the window could not be opened: run it in a desktop session, under xvfb-run, or with --headless.");
            return 1;
        }
        MappedBuffers.Load();
        QueuedDrawBatch? smallBatch = options.DriverThread && MappedBuffers.DriverThreaded ? QueuedDrawBatch.Install() : null;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        Raylib.InitAudioDevice();
        bool audio = Raylib.IsAudioDeviceReady();
        if (!audio) EngineLog.Warning("No sound device: the game runs silently.");

        // A replay is stamped in frames, so under it every frame is one fixed 1/60 s step of game and real time alike,
        // as in a headless run: the same file plays the same game however fast the machine draws.
        ManualClock? replayClock = replay is null ? null : new ManualClock(1.0 / 60.0, DateTime.Now);
        var world = new World(replayClock is null ? new WallClock() : replayClock, new KeyValueStore(storeFile));
        world.MakeCurrent();
        // Played by hand the window never waits for background jobs: a load whose file is still being read completes
        // a frame later. Under a replay it waits for them at each frame's edges as a headless run does, so the file
        // plays the same game in the window as headless, frame for frame, however the threads are scheduled.
        world.Background.FreeRunning = replay is null;
        signals.Attach(world);
        // The UI keeps the logical size the window starts with: a resized window shows it scaled to fit, centred.
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
        world.Screen.KeepUiSize();
        world.Clipboard = new RaylibClipboard();
        // Without a device the engine's silent backend stays: sounds keep time, so their ends and callbacks still come.
        RaylibAudioBackend? sound = audio ? new RaylibAudioBackend() : null;
        if (sound is not null) AudioSystem.Of(world).Backend = sound;
        StartupScene.Build(world);
        world.IsPlaying = true;
        Startup.Begin(world, options);

        var renderer = new Renderer(copies?.Progress);
        renderer.Scene.GpuSkinning = options.GpuSkinning;
        renderer.ServeRendersOf(world);
        // A replay owns the input: the mouse and keyboard of the window are not read.
        using RaylibInput? input = replay is null ? new RaylibInput() : null;
        var milestones = new LaunchMilestones(namesStalls: ULogger.LogLv == ULogger.LogLevel.DEBUG);
        var times = new FrameTimes();
        FrameSplits? splits = options.MeasureFrames is int measured ? new FrameSplits(measured) : null;
        bool minimised = false;
        int code = 0;
        int frames = 0;
        int pacedRate = options.Uncapped ? 0 : 60;
        bool measuredAll = false;
        bool warming = false;
        // With the driver on its own thread, the next frame's step runs while that thread still works through this
        // frame's draws, and the frame is shown once both are done; what a step changes is shown a frame later.
        var order = new FrameOrder(options.DriverThread && MappedBuffers.DriverThreaded);
        try
        {
            while (!world.QuitRequested)
            {
                // Closing the window is one more way to ask for the orderly quit, like the game's own quit and a signal.
                if (Raylib.WindowShouldClose())
                {
                    world.RequestQuit();
                    break;
                }
                times.BeginWork();
                if (order.StepBeforeDraw()) StepWorld();

                frames++;
                if (frames == DesktopOptions.ResizeFrame && options.ResizeTo is (int rw, int rh)) Raylib.SetWindowSize(rw, rh);
                bool last = (options.Frames is int n && frames >= n) || measuredAll;
                Raylib.BeginDrawing();
                MappedBuffers.BeginFrame();
                // The step whose world this frame shows: taken during the last frame's wait when overlapped.
                renderer.Draw(world, order.Overlapped ? times.LastStepSeconds : times.StepSeconds);
                if (last && options.ScreenshotFile is not null && !SaveScreenshot(options.ScreenshotFile)) code = 1;
                Rlgl.DrawRenderBatchActive();
                // Whether the frame drawn shows the measurement view in full (asked before the next step changes it).
                bool measuring = splits is not null && Game.DevMeasure.Current is { Ready: true };
                if (order.StepAfterDraw(last, world.QuitRequested))
                {
                    StepWorld();
                    renderer.Prepare(world);
                }
                times.EndIssue();
                // The main thread's share of the frame ends when the driver has taken its calls: with the driver on a
                // thread of its own, that wait is the draws' cost to this thread (the swap would otherwise hide it).
                using (WorkProbe.Enter("driver wait")) MappedBuffers.WaitForDriver();
                times.EndWork();
                Raylib.EndDrawing();
                MappedBuffers.EndFrame();
                times.EndFrame();
                milestones.AfterFrame(times.LastWorkSeconds, times.LastStepSeconds);
                // Once the launch screen stands, the rest of the game's code is compiled in the background while its pages show.
                if (!warming && milestones.FirstDrawn)
                {
                    warming = true;
                    JitWarmup.Start([typeof(LoaderMgr).Assembly, typeof(Game.GameInfo).Assembly, typeof(World).Assembly, typeof(Newtonsoft.Json.Linq.JToken).Assembly],
                        JitWarmup.LaunchJson);
                    // A new player's login keeps the install's identifier: made (and written to the data folder) here
                    // while the launch pages show, the login's frame only reads it.
                    ThreadPool.QueueUserWorkItem(static _ => _ = SystemInfo.deviceUniqueIdentifier);
                }
                if (measuring && splits!.Add(times, renderer))
                {
                    // One more frame is drawn, so the screenshot shows the measured view.
                    splits.Report(Game.DevMeasure.Current!);
                    splits = null;
                    measuredAll = true;
                }
                if (last) break;
            }
        }
        finally
        {
            ProgramRunner.EndRun(options, world, signals, times);
            sound?.Dispose();
            renderer.Dispose();
            smallBatch?.Dispose();
            MappedBuffers.Reset();
            if (audio) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        // The input of the frame, then one engine step.
        void StepWorld()
        {
            times.BeginStep();
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised)
            {
                minimised = nowMinimised;
                world.SetPaused(minimised);
            }
            world.SetFocused(Raylib.IsWindowFocused());
            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();
            if (input is not null) input.Poll(world.Input, world.Screen.Height);
            else replay!.Apply(world);
            replayClock?.Advance(replayClock.FixedStep);
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) renderer.ShowOverlay = !renderer.ShowOverlay;

            if (replay is not null) world.Background.SettleAtFrameEdge("window", world.FrameCount);
            world.Step();
            if (replay is not null) world.Background.SettleAtFrameEdge("window", world.FrameCount);
            times.EndStep();

            int wanted = options.Uncapped ? 0 : Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            if (wanted != pacedRate)
            {
                pacedRate = wanted;
                Raylib.SetTargetFPS(wanted);
            }
        }

        // A quit the game asked for with a code (a forced quit of the publisher's compliance rules) ends with it.
        return world.ExitCode != 0 ? world.ExitCode : code;
    }

    /// <summary>
    /// Reads the frame drawn so far and writes it as PNG; the folder is kept (Raylib's own screenshot drops it). False,
    /// after one line naming the file, when it cannot be written.
    /// </summary>
    private static bool SaveScreenshot(string file)
    {
        string path = Path.GetFullPath(file);
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (dir is not null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The screenshot could not be written ({e.Message}): {path}");
            return false;
        }
        // Raylib batches draw calls until the end of the frame: flush them so the picture holds everything drawn.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) return true;
            EngineLog.Error($"The screenshot could not be written: {path}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
