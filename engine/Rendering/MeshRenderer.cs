namespace Engine;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh at the object's transform, or one of its coarser
/// <see cref="Levels"/> where the view's pixels are large enough there.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>Coarser versions of the filter's mesh, or null (the filter's mesh at every size).</summary>
    public MeshLevels? Levels { get; set; }

    internal override Mesh? DrawnMeshAt(float screenShare, float pixelSize)
    {
        Mesh? full = DrawnMesh;
        if (Levels is null) return full;
        Mesh? mesh = Levels.MeshOf(Levels.Choose(pixelSize), full);
        return EngineObject.Alive(mesh) ? mesh : null;
    }

    internal override Mesh? DrawnMesh
    {
        get
        {
            // The filter is looked up once and again only after it went, so drawing does not search components.
            if (_filter is null || _filter.IsDestroyed) _filter = gameObject.GetComponent<MeshFilter>();
            Mesh? m = _filter?.sharedMesh;
            return EngineObject.Alive(m) ? m : null;
        }
    }
}
