namespace Engine;

/// <summary>
/// A soft dark disc on the ground under its object, in place of a real shadow: a child object "BlobShadow" with a
/// flat mesh whose darkness fades to nothing at its rim, drawn blended. Every blob shares one mesh and one material
/// per world; its darkness is a property override, so blobs of different strength still share the material.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>The name of the child object that draws the disc.</summary>
    public const string ChildName = "BlobShadow";

    private GameObject? _blob;
    private MeshRenderer? _renderer;
    private MaterialPropertyBlock? _block;
    private float _radius = 1f;
    private float _opacity = 0.35f;
    private Vector3 _offset = new(0f, 0.03f, 0f);

    /// <summary>The disc's radius in metres.</summary>
    public float radius { get => _radius; set { _radius = value; Place(); } }

    /// <summary>How dark the centre is, 0 to 1.</summary>
    public float opacity { get => _opacity; set { _opacity = value; Place(); } }

    /// <summary>Where the disc's centre sits in the object's space: a little above the object's foot.</summary>
    public Vector3 offset { get => _offset; set { _offset = value; Place(); } }

    protected override void Awake()
    {
        Shared shared = World.Require().GetService(static _ => new Shared());
        _blob = new GameObject(ChildName) { layer = gameObject.layer };
        _blob.transform.SetParent(transform, worldPositionStays: false);
        _blob.AddComponent<MeshFilter>().sharedMesh = shared.Mesh;
        _renderer = _blob.AddComponent<MeshRenderer>();
        _renderer.sharedMaterial = shared.Material;
        _renderer.shadowCastingMode = ShadowCastingMode.Off;
        _block = new MaterialPropertyBlock();
        Place();
    }

    protected override void OnEnable() { if (_blob is not null && _blob.IsAlive) _blob.SetActive(true); }

    protected override void OnDisable() { if (_blob is not null && _blob.IsAlive) _blob.SetActive(false); }

    protected override void OnDestroy()
    {
        if (_blob is not null && _blob.IsAlive) Destroy(_blob);
        _blob = null;
    }

    private void Place()
    {
        if (_blob is null || !_blob.IsAlive || _renderer is null || _block is null) return;
        _blob.transform.localPosition = _offset;
        _blob.transform.localScale = new Vector3(_radius, 1f, _radius);
        _block.SetColor(RenderList.MainColor, new Color(0f, 0f, 0f, Mathf.Clamp01(_opacity)));
        _renderer.SetPropertyBlock(_block);
    }

    /// <summary>The mesh and material every blob of a world uses.</summary>
    private sealed class Shared
    {
        public readonly Mesh Mesh = BuildDisc();
        public readonly Material Material = new(Shader.Find("Unlit/Transparent")!) { name = "Blob Shadow" };

        /// <summary>A unit disc, opaque at the centre and clear at the rim, in three rings so the fade looks soft.</summary>
        private static Mesh BuildDisc()
        {
            const int Seg = 24;
            float[] ringRadius = { 0f, 0.45f, 0.75f, 1f };
            byte[] ringAlpha = { 255, 200, 90, 0 };
            var vertices = new List<Vector3>();
            var colors = new List<Color32>();
            var normals = new List<Vector3>();
            var tris = new List<int>();
            vertices.Add(Vector3.zero);
            colors.Add(new Color32(255, 255, 255, ringAlpha[0]));
            for (int ring = 1; ring < ringRadius.Length; ring++)
            {
                for (int i = 0; i < Seg; i++)
                {
                    float a = i * 2f * MathF.PI / Seg;
                    vertices.Add(new Vector3(MathF.Cos(a) * ringRadius[ring], 0f, MathF.Sin(a) * ringRadius[ring]));
                    colors.Add(new Color32(255, 255, 255, ringAlpha[ring]));
                }
            }
            for (int i = 0; i < Seg; i++) tris.AddRange(new[] { 0, 1 + (i + 1) % Seg, 1 + i });
            for (int ring = 1; ring + 1 < ringRadius.Length; ring++)
            {
                int inner = 1 + (ring - 1) * Seg, outer = inner + Seg;
                for (int i = 0; i < Seg; i++)
                {
                    int j = (i + 1) % Seg;
                    tris.AddRange(new[] { inner + i, inner + j, outer + j, inner + i, outer + j, outer + i });
                }
            }
            foreach (Vector3 _ in vertices) normals.Add(Vector3.up);
            return new Mesh("Blob Shadow") { vertices = vertices.ToArray(), normals = normals.ToArray(), colors32 = colors.ToArray(), triangles = tris.ToArray() };
        }
    }
}
