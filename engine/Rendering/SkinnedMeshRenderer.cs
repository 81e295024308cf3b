namespace Engine;

/// <summary>
/// Draws a mesh deformed by a skeleton of bone transforms. Until skinning joins the renderer, the mesh is drawn in
/// its bind pose at the renderer's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }
    public Transform?[] bones { get; set; } = Array.Empty<Transform?>();
    public Transform? rootBone { get; set; }

    internal override Mesh? DrawnMesh => sharedMesh is not null && sharedMesh.IsAlive ? sharedMesh : null;
}
