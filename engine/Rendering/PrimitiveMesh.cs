namespace Engine;

/// <summary>
/// Builds its object's mesh from a shape and its measures (see <see cref="MeshBuilder"/>) and puts it on the
/// object's <see cref="MeshFilter"/>, adding one if there is none. It builds when it wakes and again whenever one of
/// its settings changes, reusing one mesh, whose version moves so the renderer uploads it again. The mesh is this
/// component's own and goes with it.
/// </summary>
public sealed class PrimitiveMesh : Behaviour
{
    private PrimitiveSpec _spec = new()
    {
        Shape = PrimitiveShape.Box,
        Size = Vector3.one,
        Radius = 0.5f,
        TopRadius = -1f,
        Height = 1f,
        TubeRadius = 0.15f,
        Segments = 16,
        Rings = 8,
        Color = Color.white,
    };

    private Mesh? _mesh;

    public PrimitiveShape shape { get => _spec.Shape; set => Change(ref _spec.Shape, value); }

    /// <summary>Box size; a plane uses x and z.</summary>
    public Vector3 size { get => _spec.Size; set => Change(ref _spec.Size, value); }

    public float radius { get => _spec.Radius; set => Change(ref _spec.Radius, value); }

    /// <summary>A cylinder's top radius; negative (the default) makes it the same as <see cref="radius"/>.</summary>
    public float topRadius { get => _spec.TopRadius; set => Change(ref _spec.TopRadius, value); }

    public float height { get => _spec.Height; set => Change(ref _spec.Height, value); }

    public float tubeRadius { get => _spec.TubeRadius; set => Change(ref _spec.TubeRadius, value); }

    /// <summary>Divisions around (round shapes) or along x (plane).</summary>
    public int segments { get => _spec.Segments; set => Change(ref _spec.Segments, value); }

    /// <summary>Divisions pole to pole (sphere), per end (capsule), around the tube (torus) or along z (plane).</summary>
    public int rings { get => _spec.Rings; set => Change(ref _spec.Rings, value); }

    /// <summary>Where the shape's centre sits in the object's space.</summary>
    public Vector3 center { get => _spec.Center; set => Change(ref _spec.Center, value); }

    /// <summary>The vertex colour, multiplied with the material's.</summary>
    public Color color { get => _spec.Color; set => Change(ref _spec.Color, value); }

    public float colorJitter { get => _spec.ColorJitter; set => Change(ref _spec.ColorJitter, value); }
    public float shapeJitter { get => _spec.ShapeJitter; set => Change(ref _spec.ShapeJitter, value); }
    public bool faceted { get => _spec.Faceted; set => Change(ref _spec.Faceted, value); }
    public int seed { get => _spec.Seed; set => Change(ref _spec.Seed, value); }

    /// <summary>All the settings at once.</summary>
    public PrimitiveSpec Spec
    {
        get => _spec;
        set
        {
            if (_spec.Equals(value)) return;
            _spec = value;
            if (Awoken) Rebuild();
        }
    }

    /// <summary>The built mesh; null until the component wakes.</summary>
    public Mesh? mesh => _mesh;

    /// <summary>How many times the mesh was built.</summary>
    public int BuildCount { get; private set; }

    protected override void Awake() => Rebuild();

    protected override void OnDestroy()
    {
        if (_mesh is not null) DestroyImmediate(_mesh);
        _mesh = null;
    }

    /// <summary>Builds the mesh now from the current settings and makes sure the object's filter holds it.</summary>
    /// <remarks>Measures that make no shape (negative or not finite) log an error naming the object and keep the mesh as it was.</remarks>
    public void Rebuild()
    {
        _mesh ??= new Mesh();
        try
        {
            MeshBuilder.Build(_spec, _mesh);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error($"PrimitiveMesh on '{transform.GetPath()}': {e.Message}");
            return;
        }
        BuildCount++;
        MeshFilter filter = gameObject.GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (Awoken && !IsDestroyed) Rebuild();
    }
}
