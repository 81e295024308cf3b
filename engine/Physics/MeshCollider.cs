namespace Engine;

/// <summary>
/// A collider shaped by a mesh. The stand-in uses the box around the mesh's vertices (in the object's space, moved
/// by <see cref="Collider.center"/>), turned and scaled with its object: right for the convex, roughly box-like
/// animal bodies it is given, generous for concave meshes. Without a mesh it is a point at its centre.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _meshVersion = -1;
    private Vector3 _localCentre;
    private Vector3 _localSize;

    /// <summary>Whether the collider stands for the mesh's convex hull. Kept for the callers; the shape is the mesh's box either way.</summary>
    public bool convex { get; set; }

    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; _meshVersion = -1; ShapeChanged(); }
    }

    private protected override bool SourceChanged() => _mesh is not null && _mesh.Version != _meshVersion;

    internal override WorldShape ComputeShape(Transform t)
    {
        Mesh? mesh = EngineObject.Alive(_mesh) ? _mesh : null;
        if (mesh is null)
        {
            _localCentre = Vector3.zero;
            _localSize = Vector3.zero;
        }
        else if (mesh.Version != _meshVersion)
        {
            (Vector3 min, Vector3 max) = mesh.bounds;
            _localCentre = (min + max) * 0.5f;
            _localSize = max - min;
            _meshVersion = mesh.Version;
        }
        return WorldShape.Box(t.TransformPoint(center + _localCentre), t.rotation, Vector3.Scale(_localSize, Abs(t.lossyScale)) * 0.5f);
    }
}
