namespace Engine;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads with its material: facing the
/// camera, stretched along their motion, lying flat or standing upright. The material's texture is the particle's
/// picture (a soft dot without one); a shader whose name holds "Additive" adds light, any other blends by alpha.
/// Systems draw after the opaque scene, farthest first (by <see cref="Renderer.sortingOrder"/>, then distance), and
/// inside a system in the order of <see cref="sortMode"/>.
/// </summary>
/// <remarks>The particles are not meshes: the render list leaves this renderer out and the desktop draws it on its own.</remarks>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;
    private int[] _order = Array.Empty<int>();
    private float[] _keys = Array.Empty<float>();

    /// <summary>How the quads face the camera.</summary>
    public ParticleSystemRenderMode renderMode { get; set; } = ParticleSystemRenderMode.Billboard;

    /// <summary>The order the system's particles are drawn in.</summary>
    public ParticleSystemSortMode sortMode { get; set; } = ParticleSystemSortMode.None;

    /// <summary>Stretched quads: length as a multiple of the particle's size.</summary>
    public float lengthScale { get; set; } = 2f;

    /// <summary>Stretched quads: extra length per unit of speed.</summary>
    public float velocityScale { get; set; }

    /// <summary>Moves the whole system nearer (negative) or farther (positive) when systems are sorted by distance.</summary>
    public float sortingFudge { get; set; }

    /// <summary>The particle system this renderer draws: the one on its object, or null.</summary>
    public ParticleSystem? system
    {
        get
        {
            if (!Alive(_system)) _system = gameObject.GetComponent<ParticleSystem>();
            return _system;
        }
    }

    /// <summary>True when the material adds light rather than blending by alpha.</summary>
    public static bool IsAdditive(Material? material) =>
        material is not null && material.shader.name.Contains("Additive", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The indices of the system's live particles in drawing order (first drawn first) for a camera at
    /// <paramref name="eye"/>; valid until the next call or the next simulation step.
    /// </summary>
    public ReadOnlySpan<int> DrawOrder(Vector3 eye)
    {
        ParticleSystem? ps = system;
        if (ps is null) return ReadOnlySpan<int>.Empty;
        ReadOnlySpan<Particle> particles = ps.LiveParticles;
        int n = particles.Length;
        if (_order.Length < n)
        {
            int size = Math.Max(n, _order.Length * 2);
            _order = new int[size];
            _keys = new float[size];
        }
        for (int i = 0; i < n; i++) _order[i] = i;
        if (sortMode == ParticleSystemSortMode.None || n < 2) return _order.AsSpan(0, n);
        ps.GetSimulationFrame(out Vector3 origin, out Quaternion rotation);
        for (int i = 0; i < n; i++)
        {
            ref readonly Particle p = ref particles[i];
            // Ascending keys draw first: the farthest first; the youngest first (oldest in front); the oldest first.
            float age = p.startLifetime - p.remainingLifetime;
            _keys[i] = sortMode switch
            {
                ParticleSystemSortMode.Distance => -(origin + rotation * p.position - eye).sqrMagnitude,
                ParticleSystemSortMode.OldestInFront => age,
                _ => -age,
            };
        }
        _keys.AsSpan(0, n).Sort(_order.AsSpan(0, n));
        return _order.AsSpan(0, n);
    }

    internal override Mesh? DrawnMesh => null;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        ParticleSystemManager.Of(World.Require()).Add(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        ParticleSystemManager.TryOf(World.Current)?.Remove(this);
    }
}
