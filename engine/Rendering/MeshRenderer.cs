namespace Engine;

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh at the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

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
