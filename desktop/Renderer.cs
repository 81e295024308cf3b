using System.Diagnostics;
using Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws a frame: the 3D view (each enabled camera in depth order clears as its flags say and draws what the
/// engine's render list gives it), then the UI canvas's draw list, then the development overlay on top.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private readonly DrawWarmup _warmup;

    public Renderer() : this(null) { }

    /// <param name="ahead">What copies of the program build ahead, which the warm-up waits for; null: it builds everything itself.</param>
    internal Renderer(IPreparedAhead? ahead)
    {
        _warmup = new DrawWarmup(ahead);
        // The 3D view and the UI share one frame's budget of first uploads.
        var budget = new UploadBudget();
        _scene = new SceneRenderer(budget);
        _ui = new UIRenderer(budget);
    }

    /// <summary>Lets cameras of <paramref name="world"/> be drawn into textures on demand by this renderer.</summary>
    public void ServeRendersOf(World world)
    {
        world.MakeCurrent();
        Camera.RenderBackend = _scene;
    }

    /// <summary>The small text in the corner with frame and timing figures; F3 shows and hides it.</summary>
    public bool ShowOverlay { get; set; }

    /// <summary>Seconds the last frame spent on the 3D view, its list build, skinning, uploads and effects included.</summary>
    public double SceneSeconds { get; private set; }

    /// <summary>Seconds the last frame spent drawing the UI canvas.</summary>
    public double UISeconds { get; private set; }

    /// <summary>The 3D view's figures of the last frame.</summary>
    internal SceneRenderer Scene => _scene;

    /// <summary>Seconds the frame's <see cref="Prepare"/> took (0 when its render list was built while drawing).</summary>
    public double PrepareSeconds { get; private set; }

    /// <summary>Builds the render list of the frame to be drawn next, ahead of <see cref="Draw"/> (see <see cref="SceneRenderer.Prepare"/>).</summary>
    public void Prepare(World world)
    {
        long start = Stopwatch.GetTimestamp();
        using (WorkProbe.Enter("render list")) _scene.Prepare(world);
        PrepareSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <param name="world">The world to draw.</param>
    /// <param name="stepSeconds">How long this frame's engine step took: the warm-up of the programs runs only in light frames.</param>
    public void Draw(World world, double stepSeconds = 0)
    {
        PrepareSeconds = 0;
        // A run that hunts stalls also names the draw states it meets that the warm-up did not prepare.
        if (WorkProbe.Enabled) DrawStates.Recording = true;
        long start = Stopwatch.GetTimestamp();
        using (WorkProbe.Enter("draw 3D")) _scene.Draw(world);
        long sceneEnd = Stopwatch.GetTimestamp();
        using (WorkProbe.Enter("draw UI")) _ui.Draw(world);
        SceneSeconds = Stopwatch.GetElapsedTime(start, sceneEnd).TotalSeconds;
        UISeconds = Stopwatch.GetElapsedTime(sceneEnd).TotalSeconds;
        if (!_warmup.Done) _warmup.Run(_scene, _ui, world.FrameCount, stepSeconds);
        if (ShowOverlay) DrawOverlay(world);
    }

    /// <summary>
    /// Draws every state of copy <paramref name="copy"/>'s share of <see cref="DrawStates.All"/> back to back, as the
    /// warm-up draws it, calling <paramref name="finished"/> with each state's index after its draw.
    /// </summary>
    internal void PrepareStates(int copy, int copies, Action<int> finished) => _warmup.PrepareShare(_scene, _ui, copy, copies, finished);

    /// <summary>Frees the GPU meshes, textures and programs; call before the window closes.</summary>
    public void Dispose()
    {
        _warmup.Dispose();
        _scene.Dispose();
        _ui.Dispose();
    }

    private void DrawOverlay(World world)
    {
        int fps = Raylib.GetFPS();
        string line = $"Zoo Dash  frame {world.FrameCount}  {fps} fps  {world.Screen.Width}x{world.Screen.Height}";
        string scene = $"3D: {_scene.DrawnItems} draws, {_scene.MeshCount} meshes, {_scene.DrawnParticles} particles";
        Raylib.DrawRectangle(8, 8, Raylib.MeasureText(line, 18) + 16, 30, new RColor(20, 24, 32, 200));
        Raylib.DrawText(line, 16, 14, 18, new RColor(235, 235, 220, 255));
        Raylib.DrawText(scene, 16, 44, 16, new RColor(170, 180, 190, 255));
        Raylib.DrawText("F3: overlay   Esc: back", 16, 64, 16, new RColor(170, 180, 190, 255));
    }

    public static RColor ToRaylib(Engine.Color c) =>
        new((byte)(Mathf.Clamp01(c.r) * 255f), (byte)(Mathf.Clamp01(c.g) * 255f), (byte)(Mathf.Clamp01(c.b) * 255f), (byte)(Mathf.Clamp01(c.a) * 255f));
}
