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

    /// <summary>
    /// The UI's logical size in pixels once the host keeps it (<see cref="KeepUiSize"/>); until then the UI follows
    /// the surface. A kept size holds the UI's layout and proportions whatever the surface becomes: the canvases are
    /// laid out for it and drawn scaled by <see cref="UiFit"/>, centred, while the 3D view fills the surface.
    /// </summary>
    public (int Width, int Height)? UiSize { get; private set; }

    /// <summary>Keeps the surface's current size as the UI's logical size (the desktop host does so at start-up).</summary>
    public void KeepUiSize() => UiSize = (Math.Max(1, Width), Math.Max(1, Height));

    /// <summary>The UI's logical width in pixels: the kept size, else the surface's.</summary>
    public int UiWidth => UiSize?.Width ?? Math.Max(1, Width);

    /// <summary>The UI's logical height in pixels: the kept size, else the surface's.</summary>
    public int UiHeight => UiSize?.Height ?? Math.Max(1, Height);

    /// <summary>The one scale that fits the UI's logical size into the surface (1 while the UI follows the surface).</summary>
    public float UiFit => UiSize is null ? 1f : MathF.Min(Math.Max(1, Width) / (float)UiWidth, Math.Max(1, Height) / (float)UiHeight);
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
