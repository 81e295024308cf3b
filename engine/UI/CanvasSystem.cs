namespace Engine;

/// <summary>
/// The world's UI canvas service. At the start of each frame it puts glyphs made ahead on their fonts' pages and
/// places the screen-space root canvases for the current screen size; at the end of each frame (after destroyed
/// objects are gone, so only live objects are drawn) it runs the queued layout and graphic rebuilds, rebuilds dirty
/// meshes and builds the frame's draw list in screen pixels, which the desktop renderer draws and the headless host
/// only keeps.
/// </summary>
/// <remarks>Main thread only. Nothing here allocates in a frame in which nothing changed.</remarks>
public sealed partial class CanvasSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<GraphicRaycaster> _raycasters = new();
    private readonly List<GlyphsAhead> _glyphsAhead = new();

    private CanvasSystem(World world)
    {
        _world = world;
        DefaultMaterial = new Material(Shader.Find("UI/Default")!) { name = "Default UI Material" };
        world.AddSystem(new FrameStart(this), FramePhase.BeginFrame);
        world.AddSystem(new FrameEnd(this), FramePhase.EndOfFrame);
    }

    /// <summary>The world's canvas service, made (and hooked into the frame) on first use.</summary>
    public static CanvasSystem Of(World world) => world.GetService(static w => new CanvasSystem(w));

    /// <summary>The world's canvas service if anything has made it yet.</summary>
    public static CanvasSystem? TryOf(World? world) =>
        world is not null && world.TryGetService(out CanvasSystem? s) ? s : null;

    /// <summary>The material shared by every graphic without one of its own.</summary>
    public Material DefaultMaterial { get; }

    /// <summary>The queues of elements waiting for a layout or graphic rebuild.</summary>
    public CanvasUpdateRegistry Registry { get; } = new();

    internal VertexHelper SharedVertexHelper { get; } = new();

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal List<GraphicRaycaster> Raycasters => _raycasters;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(GraphicRaycaster r)
    {
        if (!_raycasters.Contains(r)) _raycasters.Add(r);
    }

    internal void Unregister(GraphicRaycaster r) => _raycasters.Remove(r);

    // Each layout root keeps its own rebuilder, made once: so marking a layout allocates nothing after the first time,
    // and the rebuilder goes with its rectangle instead of a world-long table holding destroyed UI trees (and every
    // sprite and texture under them) alive.
    internal static LayoutRebuilder RebuilderFor(RectTransform root) => root.Rebuilder ??= LayoutRebuilder.Create(root);

    /// <summary>
    /// Places a screen-space root canvas: laid out for the UI's logical size (the screen's, or the size the host kept
    /// at start-up), scaled uniformly by the scaler's factor for that size times the fit into the screen, centred.
    /// So a resized window keeps the UI's layout and proportions, and pointer positions and canvas coordinates
    /// convert with the one scale as ever.
    /// </summary>
    internal void DriveRoot(Canvas canvas)
    {
        if (!canvas.isActiveAndEnabled || canvas.renderMode == RenderMode.WorldSpace || !canvas.isRootCanvas) return;
        if (canvas.transform is not RectTransform rt) return;
        ScreenState screen = _world.Screen;
        CanvasScaler? scaler = canvas.GetComponent<CanvasScaler>();
        float logical = scaler is { isActiveAndEnabled: true } ? scaler.ScaleFor(screen.UiWidth, screen.UiHeight) : 1f;
        if (!(logical > 0f) || float.IsInfinity(logical)) logical = 1f;
        float scale = logical * screen.UiFit;
        canvas.SetRootScale(scale);
        rt.DriveAsCanvasRoot(new Vector2(screen.UiWidth / logical, screen.UiHeight / logical), new Vector2(Math.Max(1, screen.Width) * 0.5f, Math.Max(1, screen.Height) * 0.5f), scale);
    }

    internal void AddGlyphsAhead(GlyphsAhead ahead) => _glyphsAhead.Add(ahead);

    /// <summary>Puts glyphs made ahead on their pages before this frame's texts ask for them.</summary>
    private void HandOverGlyphs()
    {
        if (_glyphsAhead.Count == 0) return;
        using WorkProbe.Scope probe = WorkProbe.Enter("glyphs made ahead");
        bool freeRunning = _world.Background.FreeRunning;
        int budget = GlyphsAhead.PerFrame;
        // In the order they were asked for, so the page is laid out the same however soon each job is done.
        while (_glyphsAhead.Count > 0 && budget > 0 && _glyphsAhead[0].HandOver(freeRunning, ref budget)) _glyphsAhead.RemoveAt(0);
    }

    private void DriveRoots()
    {
        for (int i = 0; i < _canvases.Count; i++) DriveRoot(_canvases[i]);
    }

    /// <summary>Places the root canvases, runs the rebuild queues and rebuilds the draw list now.</summary>
    public void ForceUpdate()
    {
        DriveRoots();
        using (WorkProbe.Enter("UI rebuilds")) Registry.PerformUpdate();
        using (WorkProbe.Enter("UI draw list")) BuildDrawList();
    }

    private void EndFrame()
    {
        try
        {
            using WorkProbe.Scope probe = WorkProbe.Enter("UI will render");
            Canvas.RaiseWillRenderCanvases();
        }
        catch (Exception e) { World.Report(e); }
        ForceUpdate();
    }

    private sealed class FrameStart : IFrameSystem
    {
        private readonly CanvasSystem _owner;
        public FrameStart(CanvasSystem owner) { _owner = owner; }
        public void Tick(World world)
        {
            _owner.HandOverGlyphs();
            _owner.DriveRoots();
        }
    }

    private sealed class FrameEnd : IFrameSystem
    {
        private readonly CanvasSystem _owner;
        public FrameEnd(CanvasSystem owner) { _owner = owner; }
        public void Tick(World world) => _owner.EndFrame();
    }
}
