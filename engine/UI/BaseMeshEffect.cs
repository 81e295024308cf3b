namespace Engine;

/// <summary>
/// The base of mesh effects: a component next to a graphic that rewrites the graphic's mesh on every rebuild.
/// Enabling, disabling or destroying the effect rebuilds the graphic.
/// </summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    /// <summary>The graphic on the same object, or null.</summary>
    protected Graphic? graphic => IsAttached ? GetComponent<Graphic>() : null;

    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnable() => graphic?.SetVerticesDirty();

    protected override void OnDisable() => graphic?.SetVerticesDirty();
}
