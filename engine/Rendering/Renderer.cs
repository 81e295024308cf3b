namespace Engine;

public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}

/// <summary>
/// Draws geometry with materials. <see cref="sharedMaterials"/> are the assets themselves; <see cref="materials"/>
/// are this renderer's own copies, made on first read, so changing them changes only this renderer.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] _shared = Array.Empty<Material>();
    private Material[]? _own;

    public bool enabled
    {
        get => EnabledCore;
        set => EnabledCore = value;
    }

    public Material[] sharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? Array.Empty<Material>();
            _own = null;
        }
    }

    public Material? sharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => sharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own material instances (copies of the shared ones, made on first read).</summary>
    public Material[] materials
    {
        get
        {
            if (_own is null)
            {
                _own = new Material[_shared.Length];
                for (int i = 0; i < _shared.Length; i++) _own[i] = new Material(_shared[i]);
            }
            return _own;
        }
        set
        {
            _own = value ?? Array.Empty<Material>();
            _shared = _own;
        }
    }

    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>The materials drawn this frame: the own copies when any were made, else the shared ones.</summary>
    public Material[] DrawnMaterials => _own ?? _shared;

    public bool receiveShadows { get; set; } = true;
    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public int sortingOrder { get; set; }

    private MaterialPropertyBlock? _block;

    /// <summary>Where the renderer sits in the world's list of live renderers; -1 while it is not live.</summary>
    internal int RegistryIndex = -1;

    /// <summary>Whether property overrides are set on this renderer.</summary>
    public bool HasPropertyBlock() => _block is { isEmpty: false };

    /// <summary>Copies this renderer's property overrides into <paramref name="properties"/> (empty when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (_block is null) properties.Clear();
        else properties.CopyFrom(_block);
    }

    /// <summary>Copies <paramref name="properties"/> in as this renderer's overrides; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty)
        {
            _block?.Clear();
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>The overrides the renderer draws with, or null when it has none.</summary>
    internal MaterialPropertyBlock? DrawnPropertyBlock => _block is { isEmpty: false } ? _block : null;

    /// <summary>The mesh this renderer draws, or null.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>The mesh drawn where the renderer's bounding sphere spans <paramref name="screenShare"/> of the view's height.</summary>
    internal virtual Mesh? DrawnMeshAt(float screenShare) => DrawnMesh;

    /// <summary>
    /// The mesh drawn where the renderer's bounding sphere spans <paramref name="screenShare"/> of the view's height
    /// and one pixel spans <paramref name="pixelSize"/> metres at the sphere's nearest point (0: no pixel size known).
    /// </summary>
    internal virtual Mesh? DrawnMeshAt(float screenShare, float pixelSize) => DrawnMeshAt(screenShare);

    /// <summary>The box the renderer is culled by, in its own space, without making its mesh; false when it has none.</summary>
    internal virtual bool TryGetCullBounds(out Vector3 center, out Vector3 extents)
    {
        Mesh? mesh = DrawnMesh;
        if (mesh is null)
        {
            center = extents = default;
            return false;
        }
        (Vector3 min, Vector3 max) = mesh.bounds;
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
        return true;
    }

    internal override void EngineEnable() => World.Require().AddRenderer(this);

    internal override void EngineDisable() => World.Current?.RemoveRenderer(this);
}
