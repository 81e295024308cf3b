namespace Engine;

/// <summary>
/// Builds its object's mesh from a shape and its measures (see <see cref="MeshBuilder"/>) and puts it on the
/// object's <see cref="MeshFilter"/>, adding one if there is none. It builds when it wakes and again whenever one of
/// its settings changes, reusing one mesh, whose version moves so the renderer uploads it again. The mesh is this
/// component's own and goes with it.
/// </summary>
public sealed class PrimitiveMesh : Behaviour
{
    private PrimitiveSettings _settings = DefaultSettings;
    private PrimitiveGeometry? _prepared;
    private bool _preparedOwned;

    private static readonly PrimitiveSettings DefaultSettings = new()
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
    private Texture2D? _texture;

    /// <summary>The shape built.</summary>
    public PrimitiveShape shape { get => _settings.Shape; set => Change(ref _settings.Shape, value); }

    /// <summary>Box size; a plane uses x and z.</summary>
    public Vector3 size { get => _settings.Size; set => Change(ref _settings.Size, value); }

    /// <summary>Sphere, capsule, disc and torus ring radius; cylinder and cone bottom radius.</summary>
    public float radius { get => _settings.Radius; set => Change(ref _settings.Radius, value); }

    /// <summary>A cylinder's top radius; negative (the default) makes it the same as <see cref="radius"/>.</summary>
    public float topRadius { get => _settings.TopRadius; set => Change(ref _settings.TopRadius, value); }

    /// <summary>Capsule (ends included), cylinder and cone height.</summary>
    public float height { get => _settings.Height; set => Change(ref _settings.Height, value); }

    /// <summary>A torus's tube radius.</summary>
    public float tubeRadius { get => _settings.TubeRadius; set => Change(ref _settings.TubeRadius, value); }

    /// <summary>Divisions around (round shapes) or along x (plane).</summary>
    public int segments { get => _settings.Segments; set => Change(ref _settings.Segments, value); }

    /// <summary>Divisions pole to pole (sphere), per end (capsule), around the tube (torus) or along z (plane).</summary>
    public int rings { get => _settings.Rings; set => Change(ref _settings.Rings, value); }

    /// <summary>Where the shape's centre sits in the object's space.</summary>
    public Vector3 center { get => _settings.Center; set => Change(ref _settings.Center, value); }

    /// <summary>The vertex colour, multiplied with the material's.</summary>
    public Color color { get => _settings.Color; set => Change(ref _settings.Color, value); }

    /// <summary>Each vertex up to this much brighter or darker, repeatably (0 to 1).</summary>
    public float colorJitter { get => _settings.ColorJitter; set => Change(ref _settings.ColorJitter, value); }

    /// <summary>Each vertex moved up to this many metres along its normal, repeatably.</summary>
    public float shapeJitter { get => _settings.ShapeJitter; set => Change(ref _settings.ShapeJitter, value); }

    /// <summary>One normal per face: a low-polygon look.</summary>
    public bool faceted { get => _settings.Faceted; set => Change(ref _settings.Faceted, value); }

    /// <summary>The seed of both jitters.</summary>
    public int seed { get => _settings.Seed; set => Change(ref _settings.Seed, value); }

    /// <summary>Leaves out the bottom cap (cylinder, cone) or face (box), which nothing above it sees.</summary>
    public bool openBottom { get => _settings.OpenBottom; set => Change(ref _settings.OpenBottom, value); }

    /// <summary>Leaves out the top cap (cylinder) or face (box), for an end hidden inside another shape.</summary>
    public bool openTop { get => _settings.OpenTop; set => Change(ref _settings.OpenTop, value); }

    /// <summary>
    /// A smooth plane keeps its colours in a small picture on its renderer (the renderer's "_MainTex" and texture
    /// transform overrides) and is built as one quad; see <see cref="PrimitiveSettings.ColorTexture"/>.
    /// </summary>
    public bool colorTexture { get => _settings.ColorTexture; set => Change(ref _settings.ColorTexture, value); }

    /// <summary>The picture of a colour-textured plane; null for every other shape.</summary>
    public Texture2D? texture => _texture;

    /// <summary>All the settings at once.</summary>
    public PrimitiveSettings Settings
    {
        get => _settings;
        set
        {
            if (_settings.Equals(value)) return;
            _settings = value;
            if (Awoken) Rebuild();
        }
    }

    /// <summary>The built mesh; null until the component wakes.</summary>
    public Mesh? mesh => _mesh;

    /// <summary>How many times the mesh was built.</summary>
    public int BuildCount { get; private set; }

    protected override void Awake() => Rebuild();

    // A renderer added after this component gets the picture here.
    protected override void Start() => ShowTexture();

    protected override void OnDestroy()
    {
        if (_mesh is not null) DestroyImmediate(_mesh);
        _mesh = null;
        if (_texture is not null) DestroyImmediate(_texture);
        _texture = null;
    }

    /// <summary>Builds the mesh now from the current settings and makes sure the object's filter holds it.</summary>
    /// <remarks>Measures that make no shape (negative or not finite) log an error naming the object and keep the mesh as it was.</remarks>
    public void Rebuild()
    {
        _mesh ??= new Mesh();
        PrimitiveGeometry? prepared = _prepared;
        _prepared = null;
        try
        {
            // Geometry built ahead from the same settings (while its template was read) is only copied in.
            if (prepared is not null && prepared.Settings.Equals(_settings)) prepared.ApplyTo(_mesh, copy: !_preparedOwned);
            else MeshBuilder.Build(_settings, _mesh);
        }
        catch (ArgumentException e)
        {
            EngineLog.Error($"PrimitiveMesh on '{transform.GetPath()}': {e.Message}");
            return;
        }
        BuildCount++;
        MeshFilter filter = gameObject.GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
        if (MeshBuilder.PaintsTexture(_settings))
        {
            _texture = MeshBuilder.PaintPlaneTexture(_settings, _texture);
            ShowTexture();
        }
        else if (_texture is not null)
        {
            // The renderer's overrides still name it, but a destroyed texture draws as none.
            DestroyImmediate(_texture);
            _texture = null;
        }
    }

    /// <summary>
    /// Hands over geometry built ahead for this component's template; it is used when the component wakes with the same
    /// settings. <paramref name="owned"/>: the geometry serves this component alone (a scene file's object, built
    /// once), so the mesh takes its arrays instead of copies.
    /// </summary>
    internal void UsePrepared(PrimitiveGeometry geometry, bool owned = false)
    {
        if (Awoken) return;
        _prepared = geometry;
        _preparedOwned = owned;
    }

    /// <summary>
    /// The geometry a template's component will build, from its fields as the file writes them (any thread); null
    /// when a field is not one of the shape's settings or the settings make no shape, and the component builds as
    /// usual when it wakes.
    /// </summary>
    internal static PrimitiveGeometry? Prepare(Newtonsoft.Json.Linq.JObject fields, string file)
    {
        PrimitiveSettings s = DefaultSettings;
        var reader = new ValueReader(file, null!, null!);
        try
        {
            foreach (Newtonsoft.Json.Linq.JProperty p in fields.Properties())
            {
                switch (p.Name)
                {
                    case "shape": s.Shape = (PrimitiveShape)reader.Read(p.Value, typeof(PrimitiveShape))!; break;
                    case "size": s.Size = (Vector3)reader.Read(p.Value, typeof(Vector3))!; break;
                    case "radius": s.Radius = (float)reader.Read(p.Value, typeof(float))!; break;
                    case "topRadius": s.TopRadius = (float)reader.Read(p.Value, typeof(float))!; break;
                    case "height": s.Height = (float)reader.Read(p.Value, typeof(float))!; break;
                    case "tubeRadius": s.TubeRadius = (float)reader.Read(p.Value, typeof(float))!; break;
                    case "segments": s.Segments = (int)reader.Read(p.Value, typeof(int))!; break;
                    case "rings": s.Rings = (int)reader.Read(p.Value, typeof(int))!; break;
                    case "center": s.Center = (Vector3)reader.Read(p.Value, typeof(Vector3))!; break;
                    case "color": s.Color = (Color)reader.Read(p.Value, typeof(Color))!; break;
                    case "colorJitter": s.ColorJitter = (float)reader.Read(p.Value, typeof(float))!; break;
                    case "shapeJitter": s.ShapeJitter = (float)reader.Read(p.Value, typeof(float))!; break;
                    case "faceted": s.Faceted = (bool)reader.Read(p.Value, typeof(bool))!; break;
                    case "seed": s.Seed = (int)reader.Read(p.Value, typeof(int))!; break;
                    case "openBottom": s.OpenBottom = (bool)reader.Read(p.Value, typeof(bool))!; break;
                    case "openTop": s.OpenTop = (bool)reader.Read(p.Value, typeof(bool))!; break;
                    case "colorTexture": s.ColorTexture = (bool)reader.Read(p.Value, typeof(bool))!; break;
                    default: return null;
                }
            }
            return MeshBuilder.Prebuild(s);
        }
        catch (Exception e) when (e is TemplateException or ArgumentException or InvalidCastException or NullReferenceException)
        {
            return null;
        }
    }

    /// <summary>Puts the picture and its texture transform into the renderer's overrides, keeping its others.</summary>
    private void ShowTexture()
    {
        if (_texture is null || gameObject.GetComponent<Renderer>() is not Renderer renderer) return;
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Vector4 uv = MeshBuilder.PlaneTextureTransform(_settings);
        block.SetTexture(RenderList.MainTexture, _texture);
        block.SetFloat(RenderList.UScale, uv.x);
        block.SetFloat(RenderList.VScale, uv.y);
        block.SetFloat(RenderList.UBias, uv.z);
        block.SetFloat(RenderList.VBias, uv.w);
        renderer.SetPropertyBlock(block);
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (Awoken && !IsDestroyed) Rebuild();
    }
}
