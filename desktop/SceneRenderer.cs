using System.Diagnostics;
using Engine;
using Raylib_cs;
using NMatrix = System.Numerics.Matrix4x4;
using RMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace Desktop;

/// <summary>
/// Draws the engine's render list: for each camera pass, the camera's viewport, its clear (a sky gradient for
/// skybox cameras), then its items with the lit shader, opaque ones unblended and blended ones without depth writes,
/// then the particles and trails it sees.
/// The engine's camera supplies the view (z mirrored into the GPU's right-handed eye space) and the projection.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Shaders the renderer has no program for yet; their materials are skipped rather than drawn wrongly.</summary>
    private static readonly string[] Undrawn = { "R/Outline" };

    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures;
    private readonly LitShader _lit = new();
    private readonly SkyShader _sky = new();
    private readonly EffectRenderer _effects;
    private readonly DynamicBatches _joined = new();
    private readonly Action<RMesh, Engine.Material, Engine.Texture2D?, Engine.Vector4, float, bool, bool> _drawJoined;
    private GpuSkinBatches? _skinned;
    private readonly GpuSkinBatches.Draw _drawSkinned;
    private int _frame;
    // The list built ahead by Prepare, and the frame it was built for.
    private RenderList? _prepared;
    private int _preparedFrame = -1;
    private readonly List<(Engine.Vector3 From, Engine.Vector3 To, Engine.Color Color)> _lines = new();
    private Raylib_cs.Material _material;
    private Camera? _skyOf;
    private RenderSettings? _skySettings;
    private bool _warnedTarget;

    /// <param name="budget">What a frame may upload for the first time (shared with the UI); null: everything at once.</param>
    public SceneRenderer(UploadBudget? budget = null)
    {
        _meshes = new GpuMeshes(budget);
        _textures = new GpuTextures(budget);
        _effects = new EffectRenderer(_textures);
        _drawJoined = DrawJoined;
        _drawSkinned = DrawSkinned;
        _material = Raylib.LoadMaterialDefault();
        if (_lit.IsValid) _material.Shader = _lit.Program;
    }

    /// <summary>Items drawn in the last frame.</summary>
    public int DrawnItems { get; private set; }

    public int MeshCount => _meshes.Count;

    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles => _effects.DrawnParticles;

    /// <summary>Triangles of the items drawn in the last frame.</summary>
    public long DrawnTriangles { get; private set; }

    /// <summary>Seconds of the last frame spent copying meshes to the GPU (and writing the palettes of bodies the GPU skins).</summary>
    public double UploadSeconds => _meshes.UploadSeconds + _joined.UploadSeconds + (_skinned?.UploadSeconds ?? 0);

    /// <summary>
    /// Whether bodies are to be skinned by the vertex program rather than on the CPU; they are once the program
    /// compiles (<see cref="SkinsOnGpu"/>), else they stay on the CPU.
    /// </summary>
    public bool GpuSkinning { get; set; }

    /// <summary>Whether the last frame's bodies were skinned on the GPU.</summary>
    public bool SkinsOnGpu { get; private set; }

    /// <summary>Seconds of the last frame spent drawing particles and trails.</summary>
    public double EffectSeconds { get; private set; }

    /// <summary>The render list the last frame drew.</summary>
    public RenderList? LastList { get; private set; }

    /// <summary>Whether the last <see cref="Draw"/> built its render list itself rather than taking one from <see cref="Prepare"/>.</summary>
    public bool BuiltInDraw { get; private set; }

    /// <summary>
    /// Builds the render list of the frame about to be drawn (skinning its bodies) ahead of the drawing: the next
    /// <see cref="Draw"/> of the same world and frame draws it. The window builds it while the GL driver's thread still
    /// works through the frame before.
    /// </summary>
    public void Prepare(World world)
    {
        RenderList list = RenderList.Of(world);
        SkinsOnGpu = GpuSkinning && _lit.IsValid && _lit.PrepareSkinning();
        if (SkinsOnGpu) _skinned ??= new GpuSkinBatches(_lit.SkinPaletteEntries);
        list.SkinOnGpu = SkinsOnGpu;
        list.Build();
        _prepared = list;
        _preparedFrame = world.FrameCount;
    }

    public void Draw(World world)
    {
        int frame = world.FrameCount;
        RenderList list = RenderList.Of(world);
        _meshes.ResetTimes();
        _joined.ResetTimes();
        _joined.BeginFrame();
        BuiltInDraw = !ReferenceEquals(_prepared, list) || _preparedFrame != frame;
        if (BuiltInDraw)
        {
            using (WorkProbe.Enter("render list")) Prepare(world);
        }
        _prepared = null;
        _skinned?.ResetTimes();
        _skinned?.BeginFrame();
        _frame = frame;
        LastList = list;
        DrawnItems = 0;
        DrawnTriangles = 0;
        EffectSeconds = 0;
        _effects.BeginFrame();
        int screenW = Raylib.GetScreenWidth(), screenH = Raylib.GetScreenHeight();
        float scaleX = screenW == 0 ? 1f : (float)Raylib.GetRenderWidth() / screenW;
        float scaleY = screenH == 0 ? 1f : (float)Raylib.GetRenderHeight() / screenH;
        Rlgl.DrawRenderBatchActive();
        // A frame starts from black, whatever the first camera clears.
        Raylib.ClearBackground(RColor.Black);
        NMatrix savedProjection = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
        ReadOnlySpan<CameraPass> passes = list.Passes;
        for (int p = 0; p < passes.Length; p++)
        {
            CameraPass pass = passes[p];
            Camera cam = pass.Camera;
            if (cam.targetTexture is not null)
            {
                if (!_warnedTarget) EngineLog.Warning($"Camera '{cam.name}' draws into a texture, which the desktop renderer does not do yet; it is skipped.");
                _warnedTarget = true;
                continue;
            }
            Engine.Rect px = cam.pixelRect;
            if (px.width < 1f || px.height < 1f) continue;
            Rlgl.Viewport((int)(px.x * scaleX), (int)(px.y * scaleY), (int)(px.width * scaleX), (int)(px.height * scaleY));
            bool partial = px.x > 0f || px.y > 0f || px.width < screenW || px.height < screenH;
            if (partial) Raylib.BeginScissorMode((int)px.x, (int)(screenH - px.yMax), (int)px.width, (int)px.height);
            Clear(cam, world.RenderSettings);
            if (pass.Count > 0 || DebugDraw.Count > 0) DrawPass(list, pass, world, frame);
            DrawSky();
            if (partial) Raylib.EndScissorMode();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
        }
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _meshes.Sweep(frame);
        _textures.Sweep(frame);
    }

    private void Clear(Camera cam, RenderSettings settings)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(Renderer.ToRaylib(cam.backgroundColor));
                break;
            case CameraClearFlags.Skybox:
                // The sky itself is painted once the opaque items are in, only where they left the far depth.
                Raylib.ClearBackground(Renderer.ToRaylib(settings.skyHorizonColor));
                _skyOf = cam;
                _skySettings = settings;
                break;
            case CameraClearFlags.Depth:
                // Depth only: the colour planes are masked while the buffers clear.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawPass(RenderList list, in CameraPass pass, World world, int frame)
    {
        Camera cam = pass.Camera;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(ToNumerics(cam.projectionMatrix));
        Rlgl.SetMatrixModelView(ToNumerics(cam.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        if (_lit.IsValid)
        {
            _lit.SetPass(list.MainLight, world.RenderSettings, cam.transform.position);
            uint white = Rlgl.GetTextureIdDefault();
            bool blending = true;
            ReadOnlySpan<RenderItem> items = list.ItemsOf(pass);
            var clip = new AreaClip();
            clip.Begin(cam);
            for (int i = 0; i < items.Length; i++)
            {
                scoped ref readonly RenderItem item = ref items[i];
                if (item.IsTransparent && _skyOf is not null)
                {
                    // The sky goes in behind every opaque item, joined ones included, unclipped, before the first blended one.
                    if (_joined.HasOpen) _joined.Flush(_drawJoined);
                    if (_skinned is { HasOpen: true }) _skinned.Flush(_drawSkinned);
                    clip.End();
                    DrawSky();
                }
                // A clipped item never joins others, and what was joined so far draws before its clip is set.
                bool clipped = item.Material.HasProperty(AreaClip.AreaProperty);
                if (clipped && _joined.HasOpen) _joined.Flush(_drawJoined);
                if (clipped && _skinned is { HasOpen: true }) _skinned.Flush(_drawSkinned);
                clip.Apply(item.Material, cam, item.LocalToWorld.m23);
                string shader = item.Material.shader.name;
                if (Array.IndexOf(Undrawn, shader) >= 0) continue;
                // A picture whose first upload waits for a later frame leaves its items out until then.
                if (item.MainTexture is not null && !_textures.IsUp(item.MainTexture, frame)) continue;
                bool blend = item.IsTransparent;
                if (blend != blending)
                {
                    // The opaque items joined so far draw before blending starts.
                    if (blend && _joined.HasOpen) _joined.Flush(_drawJoined);
                    if (blend && _skinned is { HasOpen: true }) _skinned.Flush(_drawSkinned);
                    blending = blend;
                    if (blend)
                    {
                        Rlgl.EnableColorBlend();
                        Rlgl.DisableDepthMask();
                    }
                    else
                    {
                        Rlgl.DisableColorBlend();
                        Rlgl.EnableDepthMask();
                    }
                }
                bool unlit = shader.StartsWith("Unlit/", StringComparison.Ordinal) || shader.StartsWith("R/Unlit/", StringComparison.Ordinal) || shader.StartsWith("Sprites/", StringComparison.Ordinal) || shader.StartsWith("UI/", StringComparison.Ordinal);
                RenderItem skinnedHere;
                if (list.SkinOnGpu && item.Renderer is SkinnedMeshRenderer body)
                {
                    // The item holds the bind pose: opaque bodies go to the vertex program, the others are skinned here.
                    if (!blend && !clipped && _skinned is not null && _skinned.CanTake(item))
                    {
                        _skinned.Add(item, unlit);
                        continue;
                    }
                    if (body.SkinnedOfBase(item.Mesh) is not Engine.Mesh onCpu) continue;
                    skinnedHere = item;
                    skinnedHere.Mesh = onCpu;
                    item = ref skinnedHere;
                }
                if (!clipped && DynamicBatches.CanJoin(item))
                {
                    // Blended items keep their back-to-front order: they join only the run they follow.
                    if (blend && _joined.HasOpen && !_joined.Continues(item, unlit)) _joined.Flush(_drawJoined);
                    if (DrawStates.Recording) DrawStates.Note(DrawStates.Of(item, joined: true));
                    _joined.Add(item, unlit);
                    continue;
                }
                if (blend && _joined.HasOpen) _joined.Flush(_drawJoined);
                // So does a mesh whose first upload waits.
                if (!_meshes.IsUp(item.Mesh, frame)) continue;
                _material.Shader = _lit.SetItem(item, unlit);
                uint tex = item.MainTexture is null ? white : _textures.Get(item.MainTexture, frame);
                _material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                ref RMesh gpuMesh = ref _meshes.Get(item.Mesh, frame);
                if (DrawStates.Recording) DrawStates.Note(DrawStates.Of(item, joined: false));
                using (WorkProbe.Enter("draw mesh", item.Mesh.name)) Raylib.DrawMesh(gpuMesh, _material, ToNumerics(item.LocalToWorld));
                DrawnItems++;
                DrawnTriangles += item.Mesh.triangles.Length / 3;
            }
            clip.End();
            if (_joined.HasOpen) _joined.Flush(_drawJoined);
            if (_skinned is { HasOpen: true }) _skinned.Flush(_drawSkinned);
            DrawSky();
            _material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = white, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
        }
        DrawSky();
        long effectsStart = Stopwatch.GetTimestamp();
        using (WorkProbe.Enter("effects")) _effects.Draw(cam, world, frame);
        EffectSeconds += Stopwatch.GetElapsedTime(effectsStart).TotalSeconds;
        DrawLines();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The sky of the camera being drawn, if it clears to one and it is not painted yet: after the opaque items, so
    /// only the pixels they left at the far depth are shaded (with the whole view covered, none are), and before
    /// the blended ones, which lie over it.
    /// </summary>
    private void DrawSky()
    {
        if (_skyOf is not { } cam || _skySettings is not { } settings) return;
        _skyOf = null;
        _skySettings = null;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        if (DrawStates.Recording) DrawStates.Note(new DrawStates.State(DrawStates.Program.Sky, false, null));
        using (WorkProbe.Enter("sky")) _sky.Draw(cam, settings);
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    /// <summary>One joined draw: its vertices are in world space and carry their items' colours.</summary>
    private void DrawJoined(RMesh mesh, Engine.Material material, Engine.Texture2D? texture, Engine.Vector4 uv, float gloss, bool unlit, bool blended)
    {
        DrawInWorld(mesh, _lit.SetValues(Engine.Color.white, uv, gloss, unlit, LitShader.Kind.World), texture, material.name);
    }

    /// <summary>Draws a mesh already in world space (or put there by its program) with its program and texture.</summary>
    private void DrawInWorld(RMesh mesh, Raylib_cs.Shader program, Engine.Texture2D? texture, string what)
    {
        _material.Shader = program;
        uint tex = texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(texture, _frame);
        _material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        using (WorkProbe.Enter("draw joined", what)) Raylib.DrawMesh(mesh, _material, NMatrix.Identity);
        DrawnItems++;
        DrawnTriangles += mesh.TriangleCount;
    }

    /// <summary>One joined draw of bodies the vertex program skins from their bind poses by the palette.</summary>
    private void DrawSkinned(RMesh mesh, Engine.Material material, Engine.Texture2D? texture, Engine.Vector4 uv, float gloss, bool unlit, System.Numerics.Vector4[] palette, int rows)
    {
        DrawInWorld(mesh, _lit.SetSkinned(Engine.Color.white, uv, gloss, unlit, palette, rows), texture, material.name);
    }

    /// <summary>
    /// Draws <paramref name="triangle"/> beyond the far plane with the program and draw state of <paramref name="state"/>
    /// and the picture <paramref name="texture"/>, so the GL prepares that combination before a scene first needs it;
    /// the clipper drops the triangle whole. The matrices and states of a frame's drawing are put back.
    /// </summary>
    internal void Warm(DrawStates.State state, in RMesh triangle, uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (state.Program == DrawStates.Program.Sky)
        {
            Rlgl.DisableColorBlend();
            Rlgl.DisableDepthMask();
            _sky.Warm();
        }
        else if (_lit.IsValid)
        {
            if (state.Blended)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
            }
            else
            {
                Rlgl.DisableColorBlend();
                Rlgl.EnableDepthMask();
            }
            Rlgl.EnableBackfaceCulling();
            LitShader.Kind kind = state.Program switch
            {
                DrawStates.Program.Flat => LitShader.Kind.Flat,
                DrawStates.Program.World => LitShader.Kind.World,
                _ => LitShader.Kind.Smooth,
            };
            NMatrix savedProjection = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(NMatrix.Identity);
            Rlgl.SetMatrixModelView(NMatrix.Identity);
            _material.Shader = _lit.SetValues(Engine.Color.white, new Engine.Vector4(1f, 1f, 0f, 0f), 0f, false, kind);
            _material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Moved ten units along the clip depth, whose visible range is -1 to 1.
            var beyondFar = new NMatrix(1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, 10f, 0f, 0f, 0f, 1f);
            Raylib.DrawMesh(triangle, _material, beyondFar);
            _material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
        }
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Makes one more spare buffer set for the joined draws.</summary>
    internal void AddSpareBatch() => _joined.AddSpare();

    /// <summary>The frame's debug lines, in world space over the scene.</summary>
    private void DrawLines()
    {
        _lines.Clear();
        DebugDraw.TakeLines(_lines);
        for (int i = 0; i < _lines.Count; i++)
        {
            (Engine.Vector3 a, Engine.Vector3 b, Engine.Color c) = _lines[i];
            Raylib.DrawLine3D(new System.Numerics.Vector3(a.x, a.y, a.z), new System.Numerics.Vector3(b.x, b.y, b.z), Renderer.ToRaylib(c));
        }
    }

    /// <summary>The engine's matrix (row r, column c, acting on column vectors) in the layout Raylib reads.</summary>
    private static NMatrix ToNumerics(in Engine.Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public void Dispose()
    {
        _meshes.Dispose();
        _joined.Dispose();
        _skinned?.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        _sky.Dispose();
        _effects.Dispose();
        // The material's maps are Raylib's; its shader and textures belong to the objects above.
        Raylib.MemFree(_material.Maps);
    }
}
