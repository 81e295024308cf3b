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
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh at the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
}
