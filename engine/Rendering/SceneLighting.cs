namespace Engine;

/// <summary>
/// A scene's lighting environment as data: while it is live its values are the world's <see cref="RenderSettings"/>.
/// When several are live, the one enabled last wins; when the last goes, the one before it comes back, and with
/// none left the settings return to their defaults.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    public Color ambientLight { get; set; } = RenderSettings.DefaultAmbient;
    public bool fog { get; set; }
    public FogMode fogMode { get; set; } = FogMode.Linear;
    public Color fogColor { get; set; } = RenderSettings.DefaultSkyHorizon;
    public float fogStartDistance { get; set; } = 30f;
    public float fogEndDistance { get; set; } = 120f;
    public float fogDensity { get; set; } = 0.01f;
    public Color skyTopColor { get; set; } = RenderSettings.DefaultSkyTop;
    public Color skyHorizonColor { get; set; } = RenderSettings.DefaultSkyHorizon;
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
