namespace Engine;

/// <summary>The shape of a light.</summary>
public enum LightType
{
    /// <summary>Parallel rays from far away (the sun), along the light object's forward axis.</summary>
    Directional = 1,

    /// <summary>Rays in every direction from the light object's position, fading out at <see cref="Light.range"/>.</summary>
    Point = 2,
}

/// <summary>
/// A light. Enabled lights on active objects are the world's lights; the renderer lights surfaces with the brightest
/// directional one plus the ambient light of <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Directional (the sun) or point.</summary>
    public LightType type { get; set; } = LightType.Directional;

    /// <summary>The light's colour, multiplied by <see cref="intensity"/>.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>How bright the light is; 1 is full daylight on a surface facing it.</summary>
    public float intensity { get; set; } = 1f;

    /// <summary>A point light's reach in metres.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Which layers the light lights, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>The direction the light travels (a directional light's forward axis).</summary>
    public Vector3 direction => transform.forward;

    /// <summary>The enabled lights on active objects, in the order they became live.</summary>
    public static void GetLights(List<Light> results)
    {
        results.Clear();
        results.AddRange(World.Require().Lights);
    }

    protected override void OnEnable() => World.Require().Lights.Add(this);

    protected override void OnDisable() => World.Current?.Lights.Remove(this);
}
