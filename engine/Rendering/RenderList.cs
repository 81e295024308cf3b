namespace Engine;

/// <summary>
/// What the cameras would draw, built on demand: for each enabled camera in order of depth (lowest first; equal
/// depths in the order they became live), the live renderers with a mesh whose layer is in the camera's culling
/// mask and whose bounds reach into the camera's view, one item per material, opaque queues first front to back,
/// then blended queues back to front. The desktop renderer only draws it; headless tests read it.
/// </summary>
/// <remarks>Main thread only. Building allocates only while the lists grow to their working size.</remarks>
public sealed partial class RenderList
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private CameraPass[] _passes = new CameraPass[4];
    private RenderItem[] _items = new RenderItem[64];
    private ulong[] _keys = new ulong[64];
    private int _passCount;
    private int _itemCount;

    private RenderList(World world) { _world = world; }

    /// <summary>The world's render list, made on first use.</summary>
    public static RenderList Of(World world) => world.GetService(static w => new RenderList(w));

    /// <summary>The camera passes of the last build, in drawing order.</summary>
    public ReadOnlySpan<CameraPass> Passes => _passes.AsSpan(0, _passCount);

    /// <summary>Every item of the last build; a pass's items are a range of these.</summary>
    public ReadOnlySpan<RenderItem> Items => _items.AsSpan(0, _itemCount);

    /// <summary>The items of one pass.</summary>
    public ReadOnlySpan<RenderItem> ItemsOf(in CameraPass pass) => _items.AsSpan(pass.Start, pass.Count);

    /// <summary>The light that lights the scene: the brightest enabled directional light, or null.</summary>
    public Light? MainLight { get; private set; }

    /// <summary>Renderers left out of the last build because a camera could not see them (counted per camera).</summary>
    public int Culled { get; private set; }

    /// <summary>How many builds ran.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Real seconds the last <see cref="Build"/> took, skinning included (0 under a clock that stands still).</summary>
    public double LastBuildSeconds { get; private set; }

    /// <summary>Real seconds of the last build spent skinning the meshes of skinned renderers.</summary>
    public double LastSkinSeconds { get; private set; }

    /// <summary>Skinned renderers whose mesh the last build asked for.</summary>
    public int LastSkinned { get; private set; }

    /// <summary>
    /// Whether skinned renderers hand their meshes to a GPU that skins: their items then carry the chosen mesh in its
    /// bind pose with the blend shapes added (<c>SkinnedMeshRenderer.WriteGpuPalette</c> gives the bones that move it)
    /// instead of a mesh skinned here. Off by default: headless runs and tests read skinned vertices.
    /// </summary>
    public bool SkinOnGpu { get; set; }

    /// <summary>Gathers this frame's passes and items.</summary>
    public void Build()
    {
        double start = _world.Clock.RealSeconds;
        Begin();
        SortCameras();
        for (int c = 0; c < _cameras.Count; c++) AddPass(_cameras[c]);
        _cameras.Clear();
        LastBuildSeconds = _world.Clock.RealSeconds - start;
    }

    /// <summary>
    /// Replaces the list with one pass of <paramref name="camera"/> alone, for a render asked for in the middle of a
    /// frame; the frame's own build comes after and gathers every camera again.
    /// </summary>
    public CameraPass BuildSingle(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Begin();
        return AddPass(camera);
    }

    private void Begin()
    {
        BuildCount++;
        Culled = 0;
        LastSkinSeconds = 0;
        LastSkinned = 0;
        _passCount = 0;
        _itemCount = 0;
        MainLight = FindMainLight(_world.Lights);
    }

    private CameraPass AddPass(Camera cam)
    {
        int start = _itemCount;
        Gather(cam);
        int count = _itemCount - start;
        if (count > 1) Sort(start, count);
        if (_passCount == _passes.Length) Array.Resize(ref _passes, _passes.Length * 2);
        var pass = new CameraPass(cam, start, count);
        _passes[_passCount++] = pass;
        return pass;
    }

    private void SortCameras()
    {
        _cameras.Clear();
        List<Camera> live = _world.Cameras;
        for (int i = 0; i < live.Count; i++)
        {
            // Insertion keeps cameras of equal depth in the order they became live.
            Camera cam = live[i];
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].depth > cam.depth) at--;
            _cameras.Insert(at, cam);
        }
    }

    private void Gather(Camera cam)
    {
        int mask = cam.cullingMask;
        Transform ct = cam.transform;
        Vector3 eye = ct.position, forward = ct.forward;
        Frustum frustum = Frustum.Of(cam);
        float pixelSpan = PixelSpan(cam);
        List<Renderer> renderers = _world.Renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            Renderer renderer = renderers[r];
            GameObject go = renderer.gameObject;
            if ((mask & (1 << go.layer)) == 0 || !go.activeInHierarchy) continue;
            Material[] materials = renderer.DrawnMaterials;
            if (materials.Length == 0 || !renderer.TryGetCullBounds(out Vector3 localCentre, out Vector3 extents)) continue;
            Matrix4x4 world = go.transform.localToWorldMatrix;
            Vector3 centre = world.MultiplyPoint3x4(localCentre);
            float radius = BoundingRadius(extents, world);
            // Culled first: a renderer nobody sees is never skinned.
            if (!frustum.Intersects(centre, radius))
            {
                Culled++;
                continue;
            }
            float depth = Vector3.Dot(centre - eye, forward);
            Mesh? mesh = DrawnMeshOf(renderer, ScreenShare(cam, radius, depth), PixelSize(cam, pixelSpan, depth - HalfDepth(extents, world, forward)));
            if (mesh is null || mesh.triangles.Length == 0) continue;
            MaterialPropertyBlock? block = renderer.DrawnPropertyBlock;
            for (int m = 0; m < materials.Length; m++)
            {
                Material? material = materials[m];
                if (!EngineObject.Alive(material)) continue;
                EnsureItemCapacity(_itemCount + 1);
                ref RenderItem item = ref _items[_itemCount++];
                item.Renderer = renderer;
                item.Mesh = mesh;
                item.Material = material;
                item.MaterialIndex = m;
                item.PropertyBlock = block;
                item.LocalToWorld = world;
                item.Queue = QueueOf(material);
                item.Depth = depth;
                ResolveValues(ref item, material, block);
            }
        }
    }

    /// <summary>The renderer's mesh at that size on screen; a skinned one is skinned now (or its bones made ready for the GPU), and the time it takes is counted apart.</summary>
    private Mesh? DrawnMeshOf(Renderer renderer, float screenShare, float pixelSize)
    {
        if (renderer is not SkinnedMeshRenderer skin) return renderer.DrawnMeshAt(screenShare, pixelSize);
        double start = _world.Clock.RealSeconds;
        Mesh? mesh = SkinOnGpu ? skin.DrawnBaseAt(screenShare) : renderer.DrawnMeshAt(screenShare);
        LastSkinSeconds += _world.Clock.RealSeconds - start;
        LastSkinned++;
        return mesh;
    }

    /// <summary>How much of the view's height a sphere of <paramref name="radius"/> spans at <paramref name="depth"/> in front of the camera.</summary>
    private static float ScreenShare(Camera cam, float radius, float depth)
    {
        float span = cam.orthographic
            ? 2f * cam.orthographicSize
            : 2f * MathF.Max(depth, 1e-3f) * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        return span > 0f ? 2f * radius / span : float.PositiveInfinity;
    }

    /// <summary>
    /// What one pixel of the camera's picture spans: in metres for an orthographic camera, else in metres per metre of
    /// depth; 0 when the picture has no size.
    /// </summary>
    private static float PixelSpan(Camera cam)
    {
        int height = cam.pixelHeight;
        if (height <= 0) return 0f;
        return cam.orthographic
            ? 2f * cam.orthographicSize / height
            : 2f * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad) / height;
    }

    /// <summary>The metres one pixel spans at <paramref name="nearest"/> metres in front of the camera.</summary>
    private static float PixelSize(Camera cam, float pixelSpan, float nearest) =>
        cam.orthographic ? pixelSpan : pixelSpan * MathF.Max(nearest, cam.nearClipPlane);

    /// <summary>How far a box of half sizes <paramref name="extents"/>, placed by <paramref name="world"/>, reaches along <paramref name="forward"/> either side of its centre.</summary>
    private static float HalfDepth(Vector3 extents, in Matrix4x4 world, Vector3 forward) =>
        MathF.Abs(extents.x * (world.m00 * forward.x + world.m10 * forward.y + world.m20 * forward.z)) +
        MathF.Abs(extents.y * (world.m01 * forward.x + world.m11 * forward.y + world.m21 * forward.z)) +
        MathF.Abs(extents.z * (world.m02 * forward.x + world.m12 * forward.y + world.m22 * forward.z));

    /// <summary>The radius of a sphere round a box of half sizes <paramref name="extents"/> once the world matrix has scaled it.</summary>
    private static float BoundingRadius(Vector3 extents, in Matrix4x4 world)
    {
        float half = extents.magnitude;
        float sx = new Vector3(world.m00, world.m10, world.m20).sqrMagnitude;
        float sy = new Vector3(world.m01, world.m11, world.m21).sqrMagnitude;
        float sz = new Vector3(world.m02, world.m12, world.m22).sqrMagnitude;
        return half * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    /// <summary>The queue a material draws in: its own when set, else its shader's.</summary>
    public static int QueueOf(Material material) => material.renderQueue >= 0 ? material.renderQueue : material.shader.renderQueue;

    private void Sort(int start, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref RenderItem item = ref _items[start + i];
            uint depth = SortableBits(item.Depth);
            // Opaque: near first, so hidden surfaces fail the depth test early; blended: far first, so blending is right.
            if (item.IsTransparent) depth = ~depth;
            ulong queue = (ulong)Math.Clamp(item.Queue, 0, 8191);
            _keys[start + i] = queue << 51 | (ulong)depth << 19 | (uint)(i & 0x7FFFF);
        }
        _keys.AsSpan(start, count).Sort(_items.AsSpan(start, count));
    }

    /// <summary>The float's bits turned so that unsigned order is numeric order.</summary>
    private static uint SortableBits(float f)
    {
        uint bits = BitConverter.SingleToUInt32Bits(float.IsNaN(f) ? 0f : f);
        return (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
    }

    private void EnsureItemCapacity(int n)
    {
        if (n <= _items.Length) return;
        int size = Math.Max(n, _items.Length * 2);
        Array.Resize(ref _items, size);
        Array.Resize(ref _keys, size);
    }

    private static Light? FindMainLight(List<Light> lights)
    {
        Light? best = null;
        float bestPower = float.NegativeInfinity;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.type != LightType.Directional) continue;
            Color c = l.color;
            float power = l.intensity * (0.299f * c.r + 0.587f * c.g + 0.114f * c.b);
            if (power > bestPower)
            {
                best = l;
                bestPower = power;
            }
        }
        return best;
    }
}
