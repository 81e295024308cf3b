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
public sealed class Camera : Behaviour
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
