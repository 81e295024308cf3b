using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The GPU programs of the UI beside Raylib's default one: grey (the colour turned into its luminance) and the
/// round mask of "R/UI/UICircleImage", which reads each vertex's place in its rectangle (the draw list's second
/// texture coordinate) from the vertex normal and fades out past the material's "Radius" with a one-pixel soft edge.
/// Raylib makes every normal unit length, so the place goes in as its offset from the rectangle's centre with a z
/// that makes the vector unit length already: x and y arrive untouched and interpolate linearly.
/// Each is compiled on first use; one that does not compile is logged once and its draws go through the default.
/// </summary>
internal sealed unsafe class UIShaders : IDisposable
{
    /// <summary>The programs a UI draw can go through.</summary>
    public enum Program { Default, Gray, Circle }

    private const string GrayFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private const string CircleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPlace;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPlace = vertexNormal.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CircleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPlace;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float d = length(fragPlace);
            float edge = max(fwidth(d), 1e-4);
            finalColor = vec4(c.rgb, c.a * (1.0 - smoothstep(radius - edge, radius, d)));
        }
        """;

    private readonly Entry _gray = new(null, GrayFragment, "grey");
    private readonly Entry _circle = new(CircleVertex, CircleFragment, "circle");
    private int _radiusLocation = -1;
    private float _radius = float.NaN;

    private sealed class Entry
    {
        public Entry(string? vertex, string fragment, string what)
        {
            Vertex = vertex;
            Fragment = fragment;
            What = what;
        }

        public readonly string? Vertex;
        public readonly string Fragment;
        public readonly string What;
        public Raylib_cs.Shader Shader;
        public bool Tried;
        public bool Ok;
    }

    /// <summary>The program for a draw: grey, circle, or the default (also when the wanted one does not compile).</summary>
    public Program For(in UIDrawCommand cmd)
    {
        if (cmd.Gray) return Ensure(_gray) ? Program.Gray : Program.Default;
        if (string.Equals(cmd.ShaderName, CircleImageShader, StringComparison.Ordinal)) return Ensure(_circle) ? Program.Circle : Program.Default;
        return Program.Default;
    }

    /// <summary>Compiles the program now if it is not yet; false when it does not compile (its draws go through the default).</summary>
    public bool Prepare(Program program) => program switch
    {
        Program.Gray => Ensure(_gray),
        Program.Circle => Ensure(_circle),
        _ => true,
    };

    /// <summary>The normal that carries a place in the rectangle (0 to 1 on each axis) through Raylib's normalisation.</summary>
    public static (float X, float Y, float Z) PlaceAsNormal(float u, float v)
    {
        float x = u - 0.5f, y = v - 0.5f;
        float zz = 1f - x * x - y * y;
        if (zz < 0f)
        {
            // Beyond the unit circle the direction is kept and the mask reads it as far outside.
            float k = 1f / MathF.Sqrt(x * x + y * y);
            return (x * k, y * k, 0f);
        }
        return (x, y, MathF.Sqrt(zz));
    }

    /// <summary>The shader name of circle images.</summary>
    public const string CircleImageShader = "R/UI/UICircleImage";

    /// <summary>The material's "Radius" (0.5 when it has none).</summary>
    public static float RadiusOf(Engine.Material m) => m.HasProperty("Radius") ? m.GetFloat("Radius") : 0.5f;

    /// <summary>Switches from one program to another; the batch is flushed by Raylib on the switch.</summary>
    public void Switch(Program from, Program to)
    {
        if (from == to) return;
        if (from != Program.Default) Raylib.EndShaderMode();
        if (to == Program.Gray) Raylib.BeginShaderMode(_gray.Shader);
        else if (to == Program.Circle) Raylib.BeginShaderMode(_circle.Shader);
        if (to == Program.Circle) _radius = float.NaN;
    }

    /// <summary>Sets the circle's radius for the draws that follow, flushing what was drawn with the old one.</summary>
    public void SetRadius(float radius)
    {
        if (radius.Equals(_radius)) return;
        Rlgl.DrawRenderBatchActive();
        _radius = radius;
        float r = radius;
        Raylib.SetShaderValue(_circle.Shader, _radiusLocation, &r, ShaderUniformDataType.Float);
    }

    private bool Ensure(Entry e)
    {
        if (e.Tried) return e.Ok;
        e.Tried = true;
        byte[] fragment = Encoding.UTF8.GetBytes(e.Fragment + "\0");
        byte[]? vertex = e.Vertex is null ? null : Encoding.UTF8.GetBytes(e.Vertex + "\0");
        fixed (byte* f = fragment)
        fixed (byte* v = vertex)
        {
            e.Shader = Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        }
        e.Ok = Raylib.IsShaderValid(e.Shader);
        if (!e.Ok) EngineLog.Warning($"The {e.What} UI shader did not compile: its images draw plainly.");
        if (e.Ok && ReferenceEquals(e, _circle))
        {
            byte[] name = Encoding.UTF8.GetBytes("radius\0");
            fixed (byte* n = name) _radiusLocation = Raylib.GetShaderLocation(e.Shader, (sbyte*)n);
        }
        return e.Ok;
    }

    public void Dispose()
    {
        if (_gray.Ok) Raylib.UnloadShader(_gray.Shader);
        if (_circle.Ok) Raylib.UnloadShader(_circle.Shader);
    }
}
