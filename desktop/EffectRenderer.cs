using Engine;
using Raylib_cs;
using EMaterial = Engine.Material;
using ERenderer = Engine.Renderer;
using ETransform = Engine.Transform;

namespace Desktop;

/// <summary>
/// Draws a camera's particles and trails after its opaque and blended meshes: every system and trail the camera's
/// culling mask sees, by sorting order and then farthest first, with depth test but no depth writes, added or
/// alpha-blended as the material says, tinted by the material's colour, with its texture or a soft default.
/// Particles are quads built here each frame in the engine's world space (facing the camera, stretched along
/// their motion, flat or upright); trails are ribbons turned to face the camera. The quads of a pass go into one
/// buffer and are drawn in a few calls (<see cref="EffectBatch"/>), so a frame allocates nothing.
/// </summary>
internal sealed partial class EffectRenderer : IDisposable
{
    private readonly GpuTextures _textures;
    private readonly EffectTextures _defaults = new();
    private readonly EffectBatch _batch = new();
    private ERenderer?[] _drawn = new ERenderer?[64];
    private ulong[] _keys = new ulong[64];
    private int _count;

    public EffectRenderer(GpuTextures textures) { _textures = textures; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles { get; private set; }

    /// <summary>Trail segments drawn in the last frame.</summary>
    public int DrawnSegments { get; private set; }

    /// <summary>Draw calls the effects took in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame's counts.</summary>
    public void BeginFrame()
    {
        DrawnParticles = 0;
        DrawnSegments = 0;
        DrawCalls = 0;
        _batch.BeginFrame();
    }

    /// <summary>Draws what <paramref name="cam"/> sees of the world's effects; the camera's matrices are already set.</summary>
    public void Draw(Camera cam, World world, int frame)
    {
        ParticleSystemManager? effects = ParticleSystemManager.TryOf(world);
        if (effects is null) return;
        ETransform ct = cam.transform;
        Vector3 eye = ct.position, forward = ct.forward;
        Gather(effects, cam.cullingMask, eye, forward);
        if (_count == 0) return;
        _keys.AsSpan(0, _count).Sort(_drawn.AsSpan(0, _count));

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        var view = new View(eye, ct.right, ct.up, forward);
        _batch.Begin(cam);
        for (int i = 0; i < _count; i++)
        {
            ERenderer r = _drawn[i]!;
            EMaterial? material = EngineObject.Alive(r.sharedMaterial) ? r.sharedMaterial : null;
            EMaterial[] drawn = r.DrawnMaterials;
            bool added = ParticleSystemRenderer.IsAdditive(material);
            Engine.Color tint = material?.color ?? Engine.Color.white;
            Engine.Texture2D? tex = material?.mainTexture;
            EMaterial? clip = drawn.Length > 0 ? drawn[0] : null;
            float clipDepth = r.transform.position.z;
            if (r is ParticleSystemRenderer pr)
            {
                _batch.Start(EngineObject.Alive(tex) ? _textures.Get(tex, frame) : _defaults.Dot.Id, added, clip, clipDepth);
                DrawParticles(pr, in view, tint);
            }
            else if (r is TrailRenderer tr)
            {
                _batch.Start(EngineObject.Alive(tex) ? _textures.Get(tex, frame) : _defaults.Strip.Id, added, clip, clipDepth);
                DrawTrail(tr, in view, tint);
            }
            _drawn[i] = null;
        }
        _batch.End();
        DrawCalls += _batch.Calls;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Gather(ParticleSystemManager effects, int mask, Vector3 eye, Vector3 forward)
    {
        _count = 0;
        IReadOnlyList<ParticleSystemRenderer> renderers = effects.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            ParticleSystemRenderer r = renderers[i];
            ParticleSystem? ps = r.system;
            if (ps is null || ps.particleCount == 0 || (mask & (1 << r.gameObject.layer)) == 0) continue;
            float depth = Vector3.Dot(r.transform.position - eye, forward) + r.sortingFudge;
            Add(r, r.sortingOrder, depth);
        }
        IReadOnlyList<TrailRenderer> trails = effects.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            TrailRenderer t = trails[i];
            if (t.positionCount == 0 || (mask & (1 << t.gameObject.layer)) == 0) continue;
            Add(t, t.sortingOrder, Vector3.Dot(t.transform.position - eye, forward));
        }
    }

    /// <summary>A key that puts lower sorting orders first and, within one, the farthest first.</summary>
    private void Add(ERenderer r, int order, float depth)
    {
        if (_count == _drawn.Length)
        {
            Array.Resize(ref _drawn, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        uint bits = BitConverter.SingleToUInt32Bits(float.IsNaN(depth) ? 0f : depth);
        uint sortable = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        ulong orderBits = (ulong)(uint)(Math.Clamp(order, short.MinValue, short.MaxValue) + 32768);
        _keys[_count] = orderBits << 32 | ~sortable;
        _drawn[_count] = r;
        _count++;
    }

    public void Dispose()
    {
        _batch.Dispose();
        _defaults.Dispose();
    }
}
