using System.Diagnostics;
using Engine;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Desktop;

/// <summary>
/// Pays, a little each frame while the launch pages show, what the first frames of a scene would otherwise pay at
/// once: every program in every draw state the renderers use (<see cref="DrawStates.All"/>) draws one triangle that
/// lies wholly outside the view, so the software GL builds its machine code for that combination then, and the
/// joined draws get their spare buffers made. Nothing reaches the screen: the triangles are clipped away and the
/// sky's is scissored to nothing.
/// </summary>
/// <remarks>
/// Runs at the end of a frame's drawing, only in frames whose engine step was light, and stops for the frame once
/// it has spent its share, so no launch frame grows long on its account. Once every step has run it does nothing.
/// With copies of the program building the states ahead (<see cref="ProgramCopies"/>), a state is drawn only once
/// they allow it (<see cref="IPreparedAhead"/>), so the window's own build is a load from the GL's disk cache; the
/// spare buffers are made while it waits.
/// </remarks>
internal sealed unsafe class DrawWarmup : IDisposable
{
    /// <summary>Steps are taken only after this frame of the run: the first frames start the game.</summary>
    public const int FirstFrame = 3;

    /// <summary>A frame whose step took longer than this is left alone.</summary>
    public const double StepLimitSeconds = 0.010;

    /// <summary>A frame takes no further step once its warm-up has taken this long.</summary>
    public const double FrameShareSeconds = 0.004;

    /// <summary>
    /// At most this many steps a frame: with the driver on a thread of its own a step only queues its draw, and the
    /// building happens there, so the time a step takes here says nothing about what it costs the frame.
    /// </summary>
    public const int MaxStepsPerFrame = 2;

    /// <summary>Spare joined-draw buffers made ahead: a scene's first frame opens about this many at once.</summary>
    public const int SpareBatches = 8;

    private readonly Dictionary<DrawStates.Sampling, Raylib_cs.Texture2D> _textures = new();
    private static readonly string[] Names = Array.ConvertAll(DrawStates.All, s => s.ToString());
    private readonly IPreparedAhead? _ahead;
    private readonly bool[] _taken = new bool[DrawStates.All.Length];
    private RMesh _triangle;
    private bool _started;
    private int _states;
    private int _spares;

    /// <param name="ahead">Copies of the program building the states ahead: a state is drawn once they allow it; null: at once.</param>
    public DrawWarmup(IPreparedAhead? ahead = null) { _ahead = ahead; }

    /// <summary>Steps taken so far; <see cref="Steps"/> in all.</summary>
    public int Taken => _states + _spares;

    /// <summary>Every step: a draw for each state, then the spare buffers.</summary>
    public static int Steps => DrawStates.All.Length + SpareBatches;

    public bool Done => Taken >= Steps;

    /// <summary>Takes the next steps if this frame has room for them; the scene's drawing state is left as it was.</summary>
    public void Run(SceneRenderer scene, UIRenderer ui, int frame, double stepSeconds)
    {
        if (Done || frame < FirstFrame || stepSeconds > StepLimitSeconds) return;
        using WorkProbe.Scope probe = WorkProbe.Enter("draw warm-up");
        if (!_started)
        {
            // Making the pictures and the triangle is a frame's share of its own.
            Start();
            return;
        }
        long start = Stopwatch.GetTimestamp();
        int taken = 0;
        do
        {
            int k = NextState(_taken, _ahead, frame);
            if (k >= 0)
            {
                using WorkProbe.Scope one = WorkProbe.Enter("warm", Names[k]);
                Take(k, scene, ui);
            }
            else if (_spares < SpareBatches)
            {
                // While the copies still build the states, the buffers are made.
                _spares++;
                scene.AddSpareBatch();
            }
            else
            {
                break;
            }
            taken++;
        }
        while (!Done && taken < MaxStepsPerFrame && Stopwatch.GetElapsedTime(start).TotalSeconds < FrameShareSeconds);
        if (Done) EngineLog.Info($"draw warm-up: {Steps} programs, states and buffers prepared by frame {frame}");
    }

    /// <summary>
    /// The first state of <see cref="DrawStates.All"/> not yet <paramref name="taken"/> that may be drawn at
    /// <paramref name="frame"/> (any, without copies building ahead), or -1 when the rest still wait for them.
    /// </summary>
    internal static int NextState(bool[] taken, IPreparedAhead? ahead, int frame)
    {
        for (int k = 0; k < taken.Length; k++)
        {
            if (!taken[k] && (ahead is null || ahead.MayTake(k, frame))) return k;
        }
        return -1;
    }

    /// <summary>
    /// A copy's run: every state of share <paramref name="copy"/> of <paramref name="copies"/> drawn at once, in
    /// order, <paramref name="finished"/> called with each one's index after it.
    /// </summary>
    public void PrepareShare(SceneRenderer scene, UIRenderer ui, int copy, int copies, Action<int> finished)
    {
        if (!_started) Start();
        for (int k = 0; k < DrawStates.All.Length; k++)
        {
            if (!ProgramCopies.InShare(k, copy, copies)) continue;
            Take(k, scene, ui);
            finished(k);
        }
    }

    // Draws state k once and counts it taken.
    private void Take(int k, SceneRenderer scene, UIRenderer ui)
    {
        _taken[k] = true;
        _states++;
        DrawStates.State state = DrawStates.All[k];
        uint texture = state.Sampling is { } s ? _textures[s].Id : Rlgl.GetTextureIdDefault();
        if (state.Program is DrawStates.Program.Ui or DrawStates.Program.UiGray or DrawStates.Program.UiCircle) ui.Warm(state.Program, texture);
        else scene.Warm(state, _triangle, texture);
    }

    private void Start()
    {
        _started = true;
        foreach (DrawStates.Sampling s in DrawStates.Samplings)
        {
            // Power-of-two pictures of 4 × 4, the others 3 × 3: only the kind counts.
            int side = s.PowerOfTwo ? 4 : 3;
            Raylib_cs.Image image = Raylib.GenImageColor(side, side, Raylib_cs.Color.White);
            Raylib_cs.Texture2D t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(t, s.Filter);
            Raylib.SetTextureWrap(t, s.Wrap);
            _textures[s] = t;
        }
        _triangle = UploadTriangle();
    }

    /// <summary>One triangle with every attribute a scene mesh has (see <see cref="GpuMeshes"/>), indexed as they are.</summary>
    private static RMesh UploadTriangle()
    {
        var mesh = new RMesh
        {
            VertexCount = 3,
            TriangleCount = 1,
            Vertices = (float*)Raylib.MemAlloc(3 * 3 * sizeof(float)),
            Normals = (float*)Raylib.MemAlloc(3 * 3 * sizeof(float)),
            TexCoords = (float*)Raylib.MemAlloc(3 * 2 * sizeof(float)),
            Colors = (byte*)Raylib.MemAlloc(3 * 4),
            Indices = (ushort*)Raylib.MemAlloc(3 * sizeof(ushort)),
        };
        float[] corners = { 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f };
        for (int i = 0; i < 9; i++)
        {
            mesh.Vertices[i] = corners[i];
            mesh.Normals[i] = i % 3 == 1 ? 1f : 0f;
        }
        for (int i = 0; i < 6; i++) mesh.TexCoords[i] = corners[i / 2 * 3 + i % 2];
        for (int i = 0; i < 12; i++) mesh.Colors[i] = 255;
        for (int i = 0; i < 3; i++) mesh.Indices[i] = (ushort)i;
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        return mesh;
    }

    public void Dispose()
    {
        foreach (Raylib_cs.Texture2D t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_started) Raylib.UnloadMesh(_triangle);
    }
}
