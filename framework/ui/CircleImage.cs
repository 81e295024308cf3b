using Engine;

namespace Tessara;

/// <summary>
/// An image drawn through a round mask: every circle image shares one material of the shader "R/UI/UICircleImage"
/// (its float "Radius", 0.5 by default, is the mask's radius as a share of the image's size), so setting the
/// material on one changes them all. The mesh carries each vertex's place in the rectangle (0 to 1) in its second
/// texture coordinate for the mask.
/// </summary>
public class CircleImage : Image
{
    public const string ShaderName = "R/UI/UICircleImage";

    /// <summary>The material every circle image draws with.</summary>
    public static Material? CircleMat { get; set; }

    public override Material material
    {
        get => EngineObject.Alive(CircleMat) ? CircleMat : base.material;
        set
        {
            CircleMat = value;
            SetMaterialDirty();
        }
    }

    protected override void Awake()
    {
        if (EngineObject.Alive(CircleMat)) return;
        Material? shared = ShareMaterials.Get(ShaderName);
        if (shared is null) return;
        CircleMat = new Material(shared);
        CircleMat.SetFloat("Radius", 0.5f);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        Rect r = GetPixelAdjustedRect();
        var v = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            v.uv1 = new Vector4(r.width == 0f ? 0f : (v.position.x - r.x) / r.width, r.height == 0f ? 0f : (v.position.y - r.y) / r.height, 0f, 0f);
            vh.SetUIVertex(v, i);
        }
    }
}
