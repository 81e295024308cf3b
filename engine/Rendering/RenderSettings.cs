namespace Engine;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    /// <summary>From none at the start distance to full at the end distance.</summary>
    Linear = 1,

    /// <summary>1 - e^(-density · distance).</summary>
    Exponential = 2,

    /// <summary>1 - e^(-(density · distance)²).</summary>
    ExponentialSquared = 3,
}

/// <summary>
/// The world's lighting environment: ambient light, distance fog, and the three sky colours a camera that clears to
/// its skybox paints as a vertical gradient (top overhead, horizon level with the eye, bottom straight down). Scenes
/// set it through their <see cref="SceneLighting"/> component.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>A cool grey: what surfaces get from all sides until a scene says otherwise.</summary>
    public static readonly Color DefaultAmbient = new(0.42f, 0.45f, 0.50f, 1f);

    /// <summary>A clear blue overhead.</summary>
    public static readonly Color DefaultSkyTop = new(0.30f, 0.55f, 0.90f, 1f);

    /// <summary>A pale blue at the horizon.</summary>
    public static readonly Color DefaultSkyHorizon = new(0.75f, 0.86f, 0.95f, 1f);

    /// <summary>A muted green below the horizon.</summary>
    public static readonly Color DefaultSkyBottom = new(0.45f, 0.50f, 0.45f, 1f);

    /// <summary>The running world's settings.</summary>
    public static RenderSettings Current => World.Require().RenderSettings;

    /// <summary>The light that reaches every surface from all sides, added to the lights'.</summary>
    public Color ambientLight { get; set; } = DefaultAmbient;

    /// <summary>Whether distance fog is on.</summary>
    public bool fog { get; set; }

    /// <summary>How the fog thickens with distance.</summary>
    public FogMode fogMode { get; set; } = FogMode.Linear;

    /// <summary>The colour far things fade into.</summary>
    public Color fogColor { get; set; } = DefaultSkyHorizon;

    /// <summary>Linear fog: the distance where fog starts and where it is full.</summary>
    public float fogStartDistance { get; set; } = 30f;

    /// <summary>Linear fog: where it hides everything.</summary>
    public float fogEndDistance { get; set; } = 120f;

    /// <summary>Exponential fog: how fast it thickens, per metre.</summary>
    public float fogDensity { get; set; } = 0.01f;

    /// <summary>The sky overhead.</summary>
    public Color skyTopColor { get; set; } = DefaultSkyTop;

    /// <summary>The sky level with the eye.</summary>
    public Color skyHorizonColor { get; set; } = DefaultSkyHorizon;

    /// <summary>The sky straight down.</summary>
    public Color skyBottomColor { get; set; } = DefaultSkyBottom;

    /// <summary>How much fog hides a surface at this distance, 0 (clear) to 1 (only fog).</summary>
    public float FogAmount(float distance)
    {
        if (!fog) return 0f;
        distance = MathF.Max(0f, distance);
        return fogMode switch
        {
            FogMode.Linear => fogEndDistance <= fogStartDistance
                ? (distance >= fogEndDistance ? 1f : 0f)
                : Mathf.Clamp01((distance - fogStartDistance) / (fogEndDistance - fogStartDistance)),
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }

    /// <summary>The live scene lighting components, latest last: the latest one's values are in force.</summary>
    internal readonly List<SceneLighting> Sources = new();

    /// <summary>Back to the defaults: default ambient and sky, no fog.</summary>
    public void Reset()
    {
        ambientLight = DefaultAmbient;
        fog = false;
        fogMode = FogMode.Linear;
        fogColor = DefaultSkyHorizon;
        fogStartDistance = 30f;
        fogEndDistance = 120f;
        fogDensity = 0.01f;
        skyTopColor = DefaultSkyTop;
        skyHorizonColor = DefaultSkyHorizon;
        skyBottomColor = DefaultSkyBottom;
    }
}
