namespace Engine;

/// <summary>What a camera clears before it draws. The numbers are the ones saved data and tables use.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A camera. Enabled cameras on active objects draw in order of <see cref="depth"/>, lowest first; the UI camera has
/// the highest depth so the canvas draws over the 3D view.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);
    public float depth { get; set; }

    /// <summary>The layers the camera draws, one bit per layer; -1 draws everything.</summary>
    public int cullingMask { get; set; } = -1;

    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Where the camera draws: a render texture, or the screen when null.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The part of the target the camera draws into, as fractions of its size (0, 0, 1, 1: all of it).</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The target's size in pixels: the target texture's, or the screen's.</summary>
    private int TargetWidth => targetTexture?.width ?? World.Require().Screen.Width;
    private int TargetHeight => targetTexture?.height ?? World.Require().Screen.Height;

    /// <summary>Where the camera draws, in pixels of its target (origin bottom-left), from <see cref="rect"/> clamped to the target.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            Rect r = rect;
            float x0 = Mathf.Clamp01(r.xMin) * w, x1 = Mathf.Clamp01(r.xMax) * w;
            float y0 = Mathf.Clamp01(r.yMin) * h, y1 = Mathf.Clamp01(r.yMax) * h;
            return Rect.MinMaxRect(MathF.Round(x0), MathF.Round(y0), MathF.Round(x1), MathF.Round(y1));
        }
    }

    /// <summary>The picture's size in pixels: the part of the target texture or of the screen that <see cref="rect"/> covers.</summary>
    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect => pixelHeight == 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>How many times <see cref="Render"/> drew this camera on demand.</summary>
    public int RenderCount { get; private set; }

    private static Action<Camera>? _beforeRender;

    /// <summary>Raised just before a camera draws on demand; UI canvases rebuild here unless a caller holds it back.</summary>
    public static event Action<Camera>? BeforeRender
    {
        add => _beforeRender += value;
        remove => _beforeRender -= value;
    }

    /// <summary>Empties the pre-render callback until the returned scope ends, then puts it back (one render without UI rebuilds).</summary>
    public static IDisposable HoldBackBeforeRender()
    {
        Action<Camera>? saved = _beforeRender;
        _beforeRender = null;
        return new Restore(saved);
    }

    private sealed class Restore : IDisposable
    {
        private Action<Camera>? _saved;
        public Restore(Action<Camera>? saved) { _saved = saved; }
        public void Dispose()
        {
            _beforeRender = _saved;
            _saved = null;
        }
    }

    /// <summary>
    /// Draws the camera once, now: into its <see cref="targetTexture"/> through the world's
    /// <see cref="RenderBackend"/> when it has both; a camera drawing to the screen is drawn with the frame as usual.
    /// </summary>
    public void Render()
    {
        _beforeRender?.Invoke(this);
        RenderCount++;
        if (targetTexture is { } target && World.Current is { } world && RenderBackendOf(world) is { } backend) backend.Render(this, target);
    }

    private sealed class BackendHolder
    {
        public ICameraRenderBackend? Backend;
    }

    private static ICameraRenderBackend? RenderBackendOf(World world) => world.GetService(static _ => new BackendHolder()).Backend;

    /// <summary>The current world's on-demand renderer (null: renders into textures leave them as they were).</summary>
    public static ICameraRenderBackend? RenderBackend
    {
        get => RenderBackendOf(World.Require());
        set => World.Require().GetService(static _ => new BackendHolder()).Backend = value;
    }

    /// <summary>A world point in screen pixels (origin bottom-left) and its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Quaternion.Inverse(transform.rotation) * (world - transform.position);
        float w = pixelWidth, h = pixelHeight;
        float nx, ny;
        if (orthographic)
        {
            nx = v.x / (orthographicSize * aspect);
            ny = v.y / orthographicSize;
        }
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float z = MathF.Abs(v.z) < 1e-6f ? 1e-6f : v.z;
            nx = v.x / (z * t * aspect);
            ny = v.y / (z * t);
        }
        Rect px = pixelRect;
        return new Vector3(px.x + (nx + 1f) * 0.5f * w, px.y + (ny + 1f) * 0.5f * h, v.z);
    }

    /// <summary>The screen point (pixels, origin bottom-left; z = distance in front of the camera) in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Rect px = pixelRect;
        float nx = (screen.x - px.x) / pixelWidth * 2f - 1f, ny = (screen.y - px.y) / pixelHeight * 2f - 1f;
        Vector3 local;
        if (orthographic)
        {
            local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, screen.z);
        }
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            local = new Vector3(nx * screen.z * t * aspect, ny * screen.z * t, screen.z);
        }
        return transform.position + transform.rotation * local;
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 near = ScreenToWorldPoint(new Vector3(screen.x, screen.y, nearClipPlane));
        Vector3 far = ScreenToWorldPoint(new Vector3(screen.x, screen.y, nearClipPlane + 1f));
        return orthographic ? new Ray(near, transform.forward) : new Ray(near, far - near);
    }

    /// <summary>The enabled cameras on active objects, in the order they became live.</summary>
    public static int allCamerasCount => World.Require().Cameras.Count;

    public static void GetAllCameras(List<Camera> results)
    {
        results.Clear();
        results.AddRange(World.Require().Cameras);
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            List<Camera> cams = World.Require().Cameras;
            for (int i = 0; i < cams.Count; i++)
            {
                if (cams[i].gameObject.CompareTag(MainCameraTag)) return cams[i];
            }
            return null;
        }
    }

    protected override void OnEnable() => World.Require().Cameras.Add(this);

    protected override void OnDisable() => World.Current?.Cameras.Remove(this);
}
