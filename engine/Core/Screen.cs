namespace Engine;

/// <summary>What the host knows of its drawing surface.</summary>
public sealed class ScreenState
{
    /// <summary>The surface width in pixels.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public float Dpi { get; set; } = 96f;

    /// <summary>The part of the surface not covered by notches or rounded corners; the whole surface on a desktop.</summary>
    public Rect? SafeArea { get; set; }
}

/// <summary>Never-sleep and other screen settings the game asks for.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The running world's screen.</summary>
public static class Screen
{
    public static int width => World.Require().Screen.Width;
    public static int height => World.Require().Screen.Height;
    public static float dpi => World.Require().Screen.Dpi;

    public static Rect safeArea
    {
        get
        {
            ScreenState s = World.Require().Screen;
            return s.SafeArea ?? new Rect(0f, 0f, s.Width, s.Height);
        }
    }

    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
}
