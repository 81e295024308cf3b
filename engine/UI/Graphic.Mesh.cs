namespace Engine;

public abstract partial class Graphic
{
    private readonly UIMesh _mesh = new();
    private int _builtVersion = -1;
    private UIDrawVertex[] _screen = Array.Empty<UIDrawVertex>();
    private int _screenMeshVersion = -1;
    private Vector3 _screenPos;
    private Quaternion _screenRot;
    private Vector3 _screenScale;
    private float _screenAlpha = -1f;

    internal UIMesh Mesh => _mesh;

    /// <summary>Screen pixels per canvas unit of the canvas the element was last built under.</summary>
    internal float CanvasScale { get; private set; } = 1f;
    internal UIDrawVertex[] ScreenVertices => _screen;

    /// <summary>
    /// Fills the builder with the element's mesh in its local space. The default is one quad over the rectangle in
    /// the element's colour: lower-left, upper-left, upper-right, lower-right.
    /// </summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.AddVert(new Vector3(r.x, r.y), c, new Vector4(0f, 0f, 0f, 0f));
        vh.AddVert(new Vector3(r.x, r.y + r.height), c, new Vector4(0f, 1f, 0f, 0f));
        vh.AddVert(new Vector3(r.x + r.width, r.y + r.height), c, new Vector4(1f, 1f, 0f, 0f));
        vh.AddVert(new Vector3(r.x + r.width, r.y), c, new Vector4(1f, 0f, 0f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>True when the mesh must be rebuilt for reasons the dirty version does not see (a text's canvas scale or font atlas).</summary>
    internal virtual bool GeometryIsStale() => false;

    /// <summary>Rebuilds the local mesh when dirty: populate, then every live mesh modifier on the object in component order.</summary>
    internal void EnsureMesh() => EnsureMesh(canvas?.scaleFactor ?? 1f);

    /// <summary>As <see cref="EnsureMesh()"/>, with the canvas scale the caller already knows.</summary>
    internal void EnsureMesh(float canvasScale)
    {
        CanvasScale = canvasScale;
        if (_builtVersion == DirtyVersion && !GeometryIsStale()) return;
        int version = DirtyVersion;
        VertexHelper vh = CanvasSystem.Of(World.Require()).SharedVertexHelper;
        vh.Clear();
        try
        {
            OnPopulateMesh(vh);
            List<Component> list = gameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is IMeshModifier m && (list[i] is not Behaviour b || b.isActiveAndEnabled)) m.ModifyMesh(vh);
            }
        }
        catch (Exception e)
        {
            World.Report(e);
            vh.Clear();
        }
        _mesh.CopyFrom(vh);
        vh.Clear();
        _builtVersion = version;
    }

    /// <summary>
    /// Brings the screen-pixel copy of the mesh up to date with the mesh, the object's world pose and the canvas
    /// group alpha; does nothing when none of them changed.
    /// </summary>
    internal void EnsureScreenVertices(float alpha)
    {
        Transform t = transform;
        Vector3 pos = t.position;
        Quaternion rot = t.rotation;
        Vector3 scale = t.lossyScale;
        if (_screenMeshVersion == _mesh.Version && alpha.Equals(_screenAlpha) && pos.Equals(_screenPos)
            && rot.Equals(_screenRot) && scale.Equals(_screenScale)) return;
        _screenMeshVersion = _mesh.Version;
        _screenAlpha = alpha;
        _screenPos = pos;
        _screenRot = rot;
        _screenScale = scale;
        int n = _mesh.VertexCount;
        if (_screen.Length < n)
        {
            _screen = new UIDrawVertex[Math.Max(n, _screen.Length * 2)];
            UIMesh.Grown++;
        }
        UIVertex[] src = _mesh.Vertices;
        bool fullAlpha = alpha >= 1f;
        for (int i = 0; i < n; i++)
        {
            ref readonly UIVertex v = ref src[i];
            Vector3 p = pos + rot * Vector3.Scale(scale, v.position);
            Color32 c = v.color;
            if (!fullAlpha) c.a = (byte)(c.a * alpha + 0.5f);
            _screen[i] = new UIDrawVertex { x = p.x, y = p.y, u = v.uv0.x, v = v.uv0.y, color = c };
        }
    }
}
