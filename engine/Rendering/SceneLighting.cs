namespace Engine;

/// <summary>
/// A scene's lighting environment as data: while it is live its values are the world's <see cref="RenderSettings"/>.
/// When several are live, the one enabled last wins; when the last goes, the one before it comes back, and with
/// none left the settings return to their defaults.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    /// <summary>The light from all sides (see <see cref="RenderSettings.ambientLight"/>).</summary>
    public Color ambientLight { get; set; } = RenderSettings.DefaultAmbient;

    /// <summary>Whether distance fog is on.</summary>
    public bool fog { get; set; }

    /// <summary>How the fog thickens with distance.</summary>
    public FogMode fogMode { get; set; } = FogMode.Linear;

    /// <summary>The colour far things fade into; best near the sky's horizon colour.</summary>
    public Color fogColor { get; set; } = RenderSettings.DefaultSkyHorizon;

    /// <summary>Linear fog: where it starts, in metres from the camera.</summary>
    public float fogStartDistance { get; set; } = 30f;

    /// <summary>Linear fog: where it hides everything.</summary>
    public float fogEndDistance { get; set; } = 120f;

    /// <summary>Exponential fog: how fast it thickens, per metre.</summary>
    public float fogDensity { get; set; } = 0.01f;

    /// <summary>The sky overhead.</summary>
    public Color skyTopColor { get; set; } = RenderSettings.DefaultSkyTop;

    /// <summary>The sky level with the eye.</summary>
    public Color skyHorizonColor { get; set; } = RenderSettings.DefaultSkyHorizon;

    /// <summary>The sky straight down (seen below the horizon where no ground covers it).</summary>
    public Color skyBottomColor { get; set; } = RenderSettings.DefaultSkyBottom;

    protected override void OnEnable()
    {
        RenderSettings settings = World.Require().RenderSettings;
        settings.Sources.Remove(this);
        settings.Sources.Add(this);
        Apply();
    }

    protected override void OnDisable()
    {
        RenderSettings? settings = World.Current?.RenderSettings;
        if (settings is null) return;
        bool wasInForce = settings.Sources.Count > 0 && ReferenceEquals(settings.Sources[^1], this);
        settings.Sources.Remove(this);
        if (!wasInForce) return;
        if (settings.Sources.Count > 0) settings.Sources[^1].Apply();
        else settings.Reset();
    }

    /// <summary>Writes this component's values into the world's settings (again, after a change made at run time).</summary>
    public void Apply()
    {
        RenderSettings s = World.Require().RenderSettings;
        s.ambientLight = ambientLight;
        s.fog = fog;
        s.fogMode = fogMode;
        s.fogColor = fogColor;
        s.fogStartDistance = fogStartDistance;
        s.fogEndDistance = fogEndDistance;
        s.fogDensity = fogDensity;
        s.skyTopColor = skyTopColor;
        s.skyHorizonColor = skyHorizonColor;
        s.skyBottomColor = skyBottomColor;
    }
}
