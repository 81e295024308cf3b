using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The vertices of a camera pass's particles and trails, gathered in one buffer and drawn with few calls: quads are
/// written here as the effects are walked in their drawing order, sent to the GPU once, and drawn in runs. A run
/// holds up to <see cref="Slots"/> pictures (each vertex names its own) and both blendings: colours leave the
/// program premultiplied by their alpha, an added one with alpha 0, so one blend (source plus destination times one
/// minus source alpha) gives alpha blending and adding alike, and the effects keep their order. A run ends at a
/// ninth picture and around an effect clipped to an area.
/// </summary>
/// <remarks>Main thread only. The buffers are made once; nothing is allocated a frame once the runs a scene needs exist.</remarks>
internal sealed unsafe class EffectBatch : IDisposable
{
    /// <summary>Pictures one run can draw from.</summary>
    public const int Slots = EffectRuns.Slots;

    /// <summary>Quads one buffer holds (four vertices each, sixteen-bit indices).</summary>
    public const int Capacity = 16384;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int GlOne = 1, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float X, Y, Z, U, V;
        public byte R, G, B, A;
        public byte Slot, Added, Pad0, Pad1;
    }

    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 tint;
        flat out int slot;
        out float added;
        void main()
        {
            uv = vertexTexCoord;
            tint = vertexColor;
            slot = int(vertexTexCoord2.x + 0.5);
            added = vertexTexCoord2.y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        flat in int slot;
        in float added;
        uniform sampler2D picture0;
        uniform sampler2D picture1;
        uniform sampler2D picture2;
        uniform sampler2D picture3;
        uniform sampler2D picture4;
        uniform sampler2D picture5;
        uniform sampler2D picture6;
        uniform sampler2D picture7;
        out vec4 finalColor;
        void main()
        {
            vec4 t;
            if (slot == 0) t = texture(picture0, uv);
            else if (slot == 1) t = texture(picture1, uv);
            else if (slot == 2) t = texture(picture2, uv);
            else if (slot == 3) t = texture(picture3, uv);
            else if (slot == 4) t = texture(picture4, uv);
            else if (slot == 5) t = texture(picture5, uv);
            else if (slot == 6) t = texture(picture6, uv);
            else t = texture(picture7, uv);
            vec4 c = t * tint;
            finalColor = vec4(c.rgb * c.a, added > 0.5 ? 0.0 : c.a);
        }
        """;

    private readonly Raylib_cs.Shader _program;
    private readonly int _mvp;
    private readonly uint _vao, _vbo, _ebo;
    private readonly Vertex* _vertices;
    // The vertex buffer's mapped store (null: written with uploads).
    private readonly byte* _store;
    private readonly EffectRuns _runs = new();
    private Camera? _cam;
    private AreaClip _area;
    // The open effect: its picture, its slot in the last run, added or blended, and its clip.
    private uint _picture;
    private byte _slot;
    private byte _added;
    private Engine.Material? _clip;
    private float _clipDepth;

    public EffectBatch()
    {
        _program = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        IsValid = Raylib.IsShaderValid(_program);
        if (!IsValid)
        {
            EngineLog.Warning("The effects' program did not compile: particles and trails are not drawn.");
            return;
        }
        _mvp = Raylib.GetShaderLocation(_program, "mvp");
        for (int i = 0; i < Slots; i++) Raylib.SetShaderValue(_program, Raylib.GetShaderLocation(_program, "picture" + i), i, ShaderUniformDataType.Int);
        _vertices = (Vertex*)NativeMemory.AllocZeroed((nuint)(Capacity * 4 * sizeof(Vertex)));
        ushort* indices = (ushort*)NativeMemory.Alloc((nuint)(Capacity * 6 * sizeof(ushort)));
        for (int q = 0; q < Capacity; q++)
        {
            // Each quad's corners go round it; its two triangles share the first corner.
            ushort at = (ushort)(q * 4);
            indices[q * 6] = at;
            indices[q * 6 + 1] = (ushort)(at + 1);
            indices[q * 6 + 2] = (ushort)(at + 2);
            indices[q * 6 + 3] = at;
            indices[q * 6 + 4] = (ushort)(at + 2);
            indices[q * 6 + 5] = (ushort)(at + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(_vertices, Capacity * 4 * sizeof(Vertex), true);
        _store = MappedBuffers.Map(_vbo, Capacity * 4 * sizeof(Vertex), _vertices);
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(5, 2, GlUnsignedByte, false, stride, 24);
        Rlgl.EnableVertexAttribute(5);
        _ebo = Rlgl.LoadVertexBufferElement(indices, Capacity * 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        NativeMemory.Free(indices);
    }

    /// <summary>Whether the program compiled; without it nothing is drawn.</summary>
    public bool IsValid { get; }

    /// <summary>Draw calls since <see cref="Begin"/>.</summary>
    public int Calls { get; private set; }

    /// <summary>Starts a frame: its first pass writes from the beginning of the buffer.</summary>
    public void BeginFrame() => _runs.NewFrame();

    /// <summary>Starts a camera pass; the camera's matrices are set.</summary>
    public void Begin(Camera cam)
    {
        _cam = cam;
        _area = new AreaClip();
        _area.Begin(cam);
        _runs.Clear();
        Calls = 0;
    }

    /// <summary>Draws what is left of the pass and puts the camera's own clip back.</summary>
    public void End()
    {
        Flush();
        _area.End();
        _cam = null;
    }

    /// <summary>
    /// Starts an effect's quads: drawn with <paramref name="picture"/>, added or blended, and clipped to the area of
    /// <paramref name="clip"/> (at depth <paramref name="clipDepth"/>) when it has one.
    /// </summary>
    public void Start(uint picture, bool added, Engine.Material? clip, float clipDepth)
    {
        _picture = picture;
        _added = added ? (byte)255 : (byte)0;
        _clip = _cam is not null && AreaClip.TryScreenRect(clip, _cam, clipDepth, out _) ? clip : null;
        _clipDepth = clipDepth;
        Open();
    }

    /// <summary>Puts the open effect in a run and takes the slot of its picture there.</summary>
    private void Open() => _slot = (byte)_runs.Place(_picture, _clip, _clipDepth);

    /// <summary>One quad whose first two corners take <paramref name="first"/> and last two <paramref name="second"/> as their colours.</summary>
    public void Quad(Engine.Color32 first, Engine.Color32 second, Engine.Vector3 a, Engine.Vector2 ta, Engine.Vector3 b, Engine.Vector2 tb, Engine.Vector3 c, Engine.Vector2 tc, Engine.Vector3 d, Engine.Vector2 td)
    {
        if (_runs.IsFull(Capacity))
        {
            // A full buffer draws what it has and goes on with the same effect, from its beginning when nothing fits after.
            Flush();
            if (_runs.IsFull(Capacity))
            {
                // The quads at the beginning are this frame's too: their draws must have read them first.
                _runs.Restart();
                MappedBuffers.DrainQueued();
            }
            Open();
        }
        Vertex* v = _vertices + (_runs.Base + _runs.Quads) * 4;
        Corner(v, a, ta, first);
        Corner(v + 1, b, tb, first);
        Corner(v + 2, c, tc, second);
        Corner(v + 3, d, td, second);
        _runs.AddQuad();
    }

    private void Corner(Vertex* v, Engine.Vector3 p, Engine.Vector2 t, Engine.Color32 c)
    {
        v->X = p.x;
        v->Y = p.y;
        v->Z = p.z;
        v->U = t.x;
        v->V = t.y;
        v->R = c.r;
        v->G = c.g;
        v->B = c.b;
        v->A = c.a;
        v->Slot = _slot;
        v->Added = _added;
    }

    /// <summary>Sends the gathered quads to the GPU and draws them run by run with the camera's matrices as set.</summary>
    private void Flush()
    {
        if (_runs.Quads == 0 || !IsValid || _cam is null)
        {
            _runs.Clear();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        int at = _runs.Base;
        MappedBuffers.Write(_store, _vbo, _vertices + at * 4, _runs.Quads * 4 * sizeof(Vertex), at * 4 * sizeof(Vertex));
        // The particles are in world space already: the camera's view and projection are all there is.
        System.Numerics.Matrix4x4 mvp = System.Numerics.Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        // The blend first: changing it draws Raylib's own batch, which leaves its program unbound.
        Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcAlpha, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.EnableShader(_program.Id);
        Rlgl.SetUniformMatrix(_mvp, mvp);
        Rlgl.EnableVertexArray(_vao);
        for (int r = 0; r < _runs.Count; r++)
        {
            ref readonly EffectRuns.Run run = ref _runs[r];
            if (run.Count == 0) continue;
            _area.Apply(run.Clip, _cam, run.ClipDepth);
            for (int s = 0; s < run.Pictures; s++)
            {
                Rlgl.ActiveTextureSlot(s);
                Rlgl.EnableTexture(_runs.Picture(r, s));
            }
            Rlgl.DrawVertexArrayElements((at + run.First) * 6, run.Count * 6, null);
            Calls++;
        }
        Rlgl.DisableVertexArray();
        for (int s = Slots - 1; s >= 0; s--)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _runs.Clear();
    }

    public void Dispose()
    {
        if (!IsValid) return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        NativeMemory.Free(_vertices);
        Raylib.UnloadShader(_program);
    }
}
