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

    protected override void OnEnable() { if (EngineObject.Alive(_blob)) _blob.SetActive(true); }

    protected override void OnDisable() { if (EngineObject.Alive(_blob)) _blob.SetActive(false); }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_blob)) Destroy(_blob);
        _blob = null;
    }

    private void Place()
    {
        if (!EngineObject.Alive(_blob) || _renderer is null || _block is null) return;
        _blob.transform.localPosition = _offset;
        _blob.transform.localScale = new Vector3(_radius, 1f, _radius);
        _block.SetColor(RenderList.MainColor, new Color(0f, 0f, 0f, Mathf.Clamp01(_opacity)));
        _renderer.SetPropertyBlock(_block);
    }

    /// <summary>The mesh and material every blob of a world uses.</summary>
    private sealed class Shared
    {
        /// <summary>The side of the fade picture in pixels.</summary>
        private const int FadeSize = 64;

        public readonly Mesh Mesh = BuildQuad();
        public readonly Texture2D Fade = BuildFade();
        public readonly Material Material;

        public Shared()
        {
            Material = new Material(Shader.Find("Unlit/Transparent")!) { name = "Blob Shadow", mainTexture = Fade };
        }

        /// <summary>A flat square over the unit disc, two triangles: the fade picture draws the disc on it.</summary>
        private static Mesh BuildQuad()
        {
            var mesh = new Mesh("Blob Shadow")
            {
                vertices = new[] { new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(1f, 0f, 1f), new Vector3(-1f, 0f, 1f) },
                normals = new[] { Vector3.up, Vector3.up, Vector3.up, Vector3.up },
                uv = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) },
                colors32 = new[] { new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255) },
            };
            mesh.triangles = new[] { 0, 3, 2, 0, 2, 1 };
            return mesh;
        }

        /// <summary>
        /// White with the disc's darkness in alpha: opaque at the centre and clear from the rim out, fading through
        /// 200 at 0.45 and 90 at 0.75 of the radius, so it looks as soft as a finely ringed disc.
        /// </summary>
        private static Texture2D BuildFade()
        {
            float[] radius = { 0f, 0.45f, 0.75f, 1f };
            float[] alpha = { 255f, 200f, 90f, 0f };
            var rgba = new byte[FadeSize * FadeSize * 4];
            for (int y = 0; y < FadeSize; y++)
            {
                for (int x = 0; x < FadeSize; x++)
                {
                    float dx = (x + 0.5f) / FadeSize * 2f - 1f, dy = (y + 0.5f) / FadeSize * 2f - 1f;
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float a = 0f;
                    for (int k = 0; k + 1 < radius.Length; k++)
                    {
                        if (r > radius[k + 1]) continue;
                        a = alpha[k] + (alpha[k + 1] - alpha[k]) * (r - radius[k]) / (radius[k + 1] - radius[k]);
                        break;
                    }
                    int i = (y * FadeSize + x) * 4;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                    rgba[i + 3] = (byte)Math.Clamp((int)MathF.Round(a), 0, 255);
                }
            }
            return new Texture2D(FadeSize, FadeSize, rgba) { name = "Blob Shadow Fade" };
        }
    }
}
