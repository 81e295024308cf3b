using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests;

/// <summary>A fresh headless host with the game's and the framework's static services back at their start state.</summary>
public abstract class GameTest : HostTest
{
    protected GameTest() : this(new HeadlessHostOptions()) { }

    private readonly string _previousDataPath = Application.persistentDataPath;

    protected GameTest(HeadlessHostOptions options) : base(options)
    {
        // Analytics lines, the install identifier and reports go to a folder of this test's own.
        DataFolder = Directory.CreateTempSubdirectory("game-test-data").FullName;
        Application.persistentDataPath = DataFolder;
        ResetStatics();
    }

    /// <summary>The user's data folder of this test (deleted afterwards).</summary>
    protected string DataFolder { get; }

    /// <summary>Raises the logger to every level, so that the game's DEBUG and LOG lines can be read.</summary>
    protected static void LogEverything() => ULogger.LogLv = ULogger.LogLevel.DEBUG;

    /// <summary>The screen centre of a UI object below <paramref name="root"/>, in pixels.</summary>
    protected static Vector2 Centre(GameObject root, string path)
    {
        var corners = new Vector3[4];
        ((RectTransform)root.transform.Find(path)!).GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) * 0.5f, (corners[0].y + corners[2].y) * 0.5f);
    }

    /// <summary>Moves the pointer to the centre of a UI object below <paramref name="root"/> and taps it.</summary>
    protected void TapAt(GameObject root, string path)
    {
        Vector2 p = Centre(root, path);
        PointerTo(p.x, p.y);
        Tap();
    }

    /// <summary>The texts of every log entry since the host started, in order.</summary>
    protected IReadOnlyList<string> Lines => Log.Entries.Select(e => e.Text).ToArray();

    // The game's services hook their resets into the framework's, so one call puts every layer back.
    internal static void ResetStatics() => FrameworkServices.ResetForNewWorld();

    public override void Dispose()
    {
        base.Dispose();
        ResetStatics();
        Application.persistentDataPath = _previousDataPath;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open in the folder leaves it for the system's temporary-file clean-up.
        }
    }
}
