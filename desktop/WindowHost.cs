using Engine;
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

    public static int Run(DesktopOptions options, string storeFile)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.Msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Game.GameInfo.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.InitAudioDevice();
        bool audio = Raylib.IsAudioDeviceReady();
        if (!audio) EngineLog.Warning("No sound device: the game runs silently.");

        var world = new World(new WallClock(), new KeyValueStore(storeFile));
        world.MakeCurrent();
        world.Clipboard = new RaylibClipboard();
        // Without a device the engine's silent backend stays: sounds keep time, so their ends and callbacks still come.
        RaylibAudioBackend? sound = audio ? new RaylibAudioBackend() : null;
        if (sound is not null) AudioSystem.Of(world).Backend = sound;
        StartupScene.Build(world);
        world.IsPlaying = true;
        Startup.Begin(world, options);

        var renderer = new Renderer();
        renderer.ServeRendersOf(world);
        var milestones = new LaunchMilestones();
        var times = new FrameTimes();
        FrameSplits? splits = options.MeasureFrames is int measured ? new FrameSplits(measured) : null;
        bool minimised = false;
        int frames = 0;
        int pacedRate = 60;
        bool measuredAll = false;
        try
        {
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                times.BeginWork();
                bool nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    world.SetPaused(minimised);
                }
                world.SetFocused(Raylib.IsWindowFocused());
                world.Screen.Width = Raylib.GetScreenWidth();
                world.Screen.Height = Raylib.GetScreenHeight();
                RaylibInput.Poll(world.Input, world.Screen.Height);
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) renderer.ShowOverlay = !renderer.ShowOverlay;

                world.Step();
                times.EndStep();

                int wanted = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
                if (wanted != pacedRate)
                {
                    pacedRate = wanted;
                    Raylib.SetTargetFPS(wanted);
                }

                frames++;
                bool last = (options.Frames is int n && frames >= n) || measuredAll;
                Raylib.BeginDrawing();
                renderer.Draw(world);
                if (last && options.ScreenshotFile is not null) SaveScreenshot(options.ScreenshotFile);
                times.EndWork();
                Raylib.EndDrawing();
                times.EndFrame();
                milestones.AfterFrame(times.LastWorkSeconds);
                if (splits is not null && Game.DevMeasure.Current is { Ready: true } view && splits.Add(times, renderer))
                {
                    // One more frame is drawn, so the screenshot shows the measured view.
                    splits.Report(view);
                    splits = null;
                    measuredAll = true;
                }
                if (last) break;
            }
        }
        finally
        {
            times.Report();
            ProgramRunner.WriteDump(options, world);
            world.Shutdown();
            sound?.Dispose();
            renderer.Dispose();
            if (audio) Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Reads the frame drawn so far and writes it as PNG; the folder is kept (Raylib's own screenshot drops it).</summary>
    private static void SaveScreenshot(string file)
    {
        string path = Path.GetFullPath(file);
        string? dir = Path.GetDirectoryName(path);
        if (dir is not null) Directory.CreateDirectory(dir);
        // Raylib batches draw calls until the end of the frame: flush them so the picture holds everything drawn.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path)) EngineLog.Error($"The screenshot could not be written to '{path}'.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
