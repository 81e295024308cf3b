using System.Globalization;

namespace Desktop;

/// <summary>The program's command-line flags.</summary>
public sealed class DesktopOptions
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? DumpFile { get; private set; }
    public string? SceneName { get; private set; }

    /// <summary>How many animals roam a development scene that has a navigation mesh.</summary>
    public int Animals { get; private set; } = Game.DevWalkers.DefaultCount;

    /// <summary>Where the development scene's main camera frame, drawn into a texture, is written as PNG.</summary>
    public string? CaptureFile { get; private set; }
    public bool ShowHelp { get; private set; }

    /// <summary>Draw the window with four samples a pixel (smoother edges, dearer under a software renderer).</summary>
    public bool Msaa { get; private set; }

    /// <summary>
    /// Skin the animals in the vertex program (their bind poses stay on the GPU, only the bone palettes go up each
    /// frame) instead of on the CPU; the window only: headless runs and tests always skin on the CPU.
    /// </summary>
    public bool GpuSkinning { get; private set; }

    /// <summary>
    /// Let the GL driver carry out the window's GL calls on a thread of its own (Mesa's drivers), unless the
    /// environment already says whether to; --no-driver-thread leaves the driver as it is.
    /// </summary>
    public bool DriverThread { get; private set; } = true;

    /// <summary>
    /// How many short-lived copies of the program the window starts to fill the GL's disk cache ahead of its own draw
    /// warm-up (<see cref="Desktop.ProgramCopies"/>); 0 with --no-program-copy.
    /// </summary>
    public int ProgramCopies { get; private set; } = Desktop.ProgramCopies.DefaultCount;

    /// <summary>Set in a copy (--prepare-programs I/N): which share of the draw states it builds; null in the game itself.</summary>
    public (int Copy, int Copies)? PrepareShare { get; private set; }

    /// <summary>The window shows each frame as soon as it is drawn instead of pacing them (60 a second), to measure speed.</summary>
    public bool Uncapped { get; private set; }

    /// <summary>The logger's level from the first line on; the logger's own start level (errors only) when not given.</summary>
    public Tessara.ULogger.LogLevel? LogLevel { get; private set; }

    /// <summary>With --scene: the measurement view, measured over this many frames once it is ready.</summary>
    public int? MeasureFrames { get; private set; }

    /// <summary>With --measure: how many looping effects stand among the animals.</summary>
    public int Effects { get; private set; }

    /// <summary>The arena of the development match, or null without --match.</summary>
    public string? MatchScene { get; private set; }

    /// <summary>With --match: the look (appearance id) of the player's animal.</summary>
    public uint MatchLook { get; private set; } = 1;

    private bool _animalsGiven;

    /// <summary>With --match: the experience the player's animal starts with.</summary>
    public int MatchExp { get; private set; }

    /// <summary>The development match the flags ask for, or null without --match.</summary>
    public Game.DevMatchOptions? DevMatch() => MatchScene is null ? null : new Game.DevMatchOptions(MatchScene, MatchLook,
        CaptureFile is null ? null : new Game.DevCapture.Request(CaptureFile, CaptureWriter.Write), MatchExp, _animalsGiven ? Animals : 0);

    /// <summary>The page (0 to 2) the UI toolkit's development view opens on, or null without --uikit.</summary>
    public int? UIKitPage { get; private set; }

    /// <summary>The screen ("Screen" or "Screen/state") the screens' development view shows, or null without --view.</summary>
    public string? ViewRequest { get; private set; }

    /// <summary>The size the window is resized to after <see cref="ResizeFrame"/> frames (to look at a resized window), or null.</summary>
    public (int Width, int Height)? ResizeTo { get; private set; }

    /// <summary>The file of frame-stamped pointer and key events the run replays instead of reading the mouse and keyboard (see <see cref="InputReplay"/>).</summary>
    public string? InputFile { get; private set; }

    /// <summary>Items the player gains once the zoo is up ("ITEM:COUNT,..."), to look at their reward pop-ups; or null.</summary>
    public string? GainSpec { get; private set; }

    /// <summary>The frame after which --resize takes effect.</summary>
    public const int ResizeFrame = 30;

    /// <summary>The development view the flags ask for, or null without --scene.</summary>
    public Game.DevViewOptions? DevView() => SceneName is null ? null : new Game.DevViewOptions(SceneName, Animals, MeasureFrames is not null, Effects,
        CaptureFile is null ? null : new Game.DevCapture.Request(CaptureFile, CaptureWriter.Write));

    public const string Usage =
        "usage: zoo-dash [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N] [--dump FILE] [--scene NAME] [--animals N] [--capture FILE] [--measure FRAMES] [--effects N] [--log-level LEVEL] [--uikit PAGE] [--view SCREEN[/STATE]] [--gpu-skinning|--cpu-skinning] [--no-driver-thread] [--no-program-copy] [--program-copies N] [--uncapped] [--resize WxH] [--match ARENA] [--match-look ID] [--match-exp N] [--input FILE] [--gain ITEM:COUNT,...]\n" +
        "  --headless         run without a window, one fixed 1/60 s step a frame\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as PNG before quitting (window mode)\n" +
        "  --data-dir DIR     the folder for the save, the log, analytics and crash reports\n" +
        "  --seed N           seed the random generators\n" +
        "  --dump FILE        write the scene hierarchy to FILE when the program quits\n" +
        "  --scene NAME       after start-up, load the scene NAME additively and show it from its main camera\n" +
        "  --animals N        with --scene: how many animals roam a scene that has a navigation mesh (default 3, 0 for none);\n" +
        "                     with --match: how many entities the match has, the player's included (default: the match row's)\n" +
        "  --capture FILE     with --scene: draw the main camera into a texture 2 s after the scene is shown and save it as PNG\n" +
        "  --measure FRAMES   with --scene: the measurement view (the animals run on the spot in the scene camera's view),\n" +
        "                     measured over FRAMES frames once it is in; the frame's split is logged and the program quits\n" +
        "  --effects N        with --measure: how many looping effects stand among the animals (default 0)\n" +
        "  --log-level LEVEL  log from the start at LEVEL: NONE, ERROR (the default), WARN, LOG or DEBUG\n" +
        "  --uikit PAGE       after start-up, show the UI toolkit's development view on top, open on PAGE (0 list, 1 form, 2 pictures)\n" +
        "  --view SCREEN[/STATE]  after start-up, show a screen's template on top with sample data in one of its states\n" +
        "  --gpu-skinning     (window) skin the animals in the vertex program; --cpu-skinning on the CPU\n" +
        "  --no-driver-thread (window) leave the GL driver's calls on the main thread (by default Mesa's drivers get their own)\n" +
        "  --no-program-copy  (window) start no copies of the program to prepare the GL's draw states ahead (by default 3 run\n" +
        "                     hidden as the window opens, so a first run's builds fill the GL's disk cache off the window)\n" +
        "  --program-copies N (window) start N such copies (0 to 8; 0 is --no-program-copy)\n" +
        "  --prepare-programs I/N  run as copy I of N: a hidden window builds its share of the draw states, then quits\n" +
        "  --uncapped         (window) show frames as fast as they are drawn, not 60 a second (for measuring)\n" +
        "  --resize WxH       (window) resize the window to W x H pixels after 30 frames, as a person dragging its corner would\n" +
        "  --match ARENA      after the login, the development match in the arena scene ARENA (Arena1, Arena2, Arena3): the\n" +
        "                     player's animal (arrows or WASD; G, H grow and shrink it) and the arena's animals roam, grow and wade\n" +
        "  --match-look ID    with --match: the look (tAppearence id) of the player's animal (default 1, the leopard)\n" +
        "  --match-exp N      with --match: the experience the player's animal starts with (its mass follows; default 0)\n" +
        "  --input FILE       replay the frame-stamped pointer and key events of FILE instead of the mouse and keyboard (format: README)\n" +
        "  --gain ITEM:COUNT,...  once the zoo is up, the player gains these items a second apart (tItem ids), to see their reward pop-ups";

    /// <summary>Reads the flags; throws <see cref="ArgumentException"/> with a message that names the bad flag.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = PositiveInt(a, Value(args, ref i));
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Value(args, ref i);
                    break;
                case "--data-dir":
                    o.DataDir = Value(args, ref i);
                    break;
                case "--seed":
                    string s = Value(args, ref i);
                    o.Seed = int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
                        ? seed
                        : throw new ArgumentException($"--seed needs a whole number, not '{s}'");
                    break;
                case "--dump":
                    o.DumpFile = Value(args, ref i);
                    break;
                case "--scene":
                    o.SceneName = Value(args, ref i);
                    break;
                case "--animals":
                    o._animalsGiven = true;
                    string n = Value(args, ref i);
                    o.Animals = int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count is >= 0 and <= Game.DevWalkers.MaxCount
                        ? count
                        : throw new ArgumentException($"--animals needs a whole number from 0 to {Game.DevWalkers.MaxCount}, not '{n}'");
                    break;
                case "--msaa":
                    o.Msaa = true;
                    break;
                case "--gpu-skinning":
                    o.GpuSkinning = true;
                    break;
                case "--cpu-skinning":
                    o.GpuSkinning = false;
                    break;
                case "--driver-thread":
                    o.DriverThread = true;
                    break;
                case "--no-driver-thread":
                    o.DriverThread = false;
                    break;
                case "--no-program-copy":
                    o.ProgramCopies = 0;
                    break;
                case "--program-copies":
                    string pc = Value(args, ref i);
                    o.ProgramCopies = int.TryParse(pc, NumberStyles.None, CultureInfo.InvariantCulture, out int copies) && copies <= Desktop.ProgramCopies.MaxCount
                        ? copies
                        : throw new ArgumentException($"--program-copies needs a whole number from 0 to {Desktop.ProgramCopies.MaxCount}, not '{pc}'");
                    break;
                case Desktop.ProgramCopies.Flag:
                    o.PrepareShare = Desktop.ProgramCopies.ParseShare(Value(args, ref i));
                    break;
                case "--uncapped":
                    o.Uncapped = true;
                    break;
                case "--measure":
                    o.MeasureFrames = PositiveInt(a, Value(args, ref i));
                    break;
                case "--effects":
                    string e = Value(args, ref i);
                    o.Effects = int.TryParse(e, NumberStyles.Integer, CultureInfo.InvariantCulture, out int effects) && effects is >= 0 and <= Game.DevWalkers.MaxCount
                        ? effects
                        : throw new ArgumentException($"--effects needs a whole number from 0 to {Game.DevWalkers.MaxCount}, not '{e}'");
                    break;
                case "--capture":
                    o.CaptureFile = Value(args, ref i);
                    break;
                case "--log-level":
                    string l = Value(args, ref i);
                    o.LogLevel = Enum.TryParse(l, ignoreCase: true, out Tessara.ULogger.LogLevel lv) && Enum.IsDefined(lv) && !int.TryParse(l, out _)
                        ? lv
                        : throw new ArgumentException($"--log-level needs one of NONE, ERROR, WARN, LOG, DEBUG, not '{l}'");
                    break;
                case "--uikit":
                    string page = Value(args, ref i);
                    o.UIKitPage = int.TryParse(page, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 2
                        ? p
                        : throw new ArgumentException($"--uikit needs a page from 0 to 2, not '{page}'");
                    break;
                case "--view":
                    string view = Value(args, ref i);
                    _ = Game.DevViews.Parse(view);
                    o.ViewRequest = view;
                    break;
                case "--match":
                    o.MatchScene = Value(args, ref i);
                    break;
                case "--match-look":
                    o.MatchLook = (uint)PositiveInt(a, Value(args, ref i));
                    break;
                case "--match-exp":
                    o.MatchExp = PositiveInt(a, Value(args, ref i));
                    break;
                case "--resize":
                    string size = Value(args, ref i);
                    string[] wh = size.Split('x');
                    o.ResizeTo = wh.Length == 2 && int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int rw) && int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int rh)
                        && rw is >= 100 and <= 8192 && rh is >= 100 and <= 8192
                        ? (rw, rh)
                        : throw new ArgumentException($"--resize needs a size such as 900x500 (100 to 8192 pixels a side), not '{size}'");
                    break;
                case "--input":
                    o.InputFile = Value(args, ref i);
                    break;
                case "--gain":
                    string gains = Value(args, ref i);
                    try
                    {
                        _ = Game.DevGains.Parse(gains);
                    }
                    catch (FormatException bad)
                    {
                        throw new ArgumentException(bad.Message);
                    }
                    o.GainSpec = gains;
                    break;
                case "-h":
                case "--help":
                    o.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"unknown flag '{a}'");
            }
        }
        if (o.Headless && o.ScreenshotFile is not null)
        {
            throw new ArgumentException("--screenshot needs the window: it cannot be combined with --headless");
        }
        if (o.MatchScene is not null && o.SceneName is not null)
        {
            throw new ArgumentException("--match and --scene are two views of their own: give one of them");
        }
        if (o.Headless && o.ResizeTo is not null)
        {
            throw new ArgumentException("--resize needs the window: it cannot be combined with --headless");
        }
        if (o.Headless && o.PrepareShare is not null)
        {
            throw new ArgumentException($"{Desktop.ProgramCopies.Flag} needs the window: it cannot be combined with --headless");
        }
        if (o.MeasureFrames is not null && o.SceneName is null)
        {
            throw new ArgumentException("--measure needs --scene: it measures a scene");
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{args[i]} needs a value");
        }
        return args[++i];
    }

    private static int PositiveInt(string flag, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{flag} needs a positive whole number, not '{value}'");
}
