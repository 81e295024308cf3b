using Engine;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Desktop;

/// <summary>
/// Paints a camera's skybox clear: for each pixel, the direction of its view ray picks a colour between the sky's
/// horizon and its top (looking up) or its bottom (looking down), so the horizon sits where the camera sees it.
/// </summary>
/// <remarks>
/// The sky is drawn at the far depth after the opaque items, so that only what they left open is shaded.
/// It is one triangle reaching past every edge of the viewport, kept in a buffer of its own that is written once:
/// drawn through Raylib's shared batch, its vertices would sit in the buffer the UI writes again later in the frame,
/// and a software rasteriser has to finish everything drawn so far before a buffer it still reads is rewritten.
/// </remarks>
internal sealed unsafe class SkyShader : IDisposable
{
    private const int GlFloat = 0x1406;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            // On the far plane: it shows only where nothing nearer has been drawn.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 spread;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(camForward + camRight * ndc.x * spread.x + camUp * ndc.y * spread.y);
            float h = dir.y;
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(h, 0.55)) : mix(skyHorizon, skyBottom, pow(-h, 0.35));
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly Raylib_cs.Shader _program;
    private readonly int _top, _horizon, _bottom, _right, _up, _forward, _spread;
    private readonly uint _vao, _vbo;

    public SkyShader()
    {
        _program = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(_program);
        if (!IsValid)
        {
            EngineLog.Warning("The sky shader did not compile: skybox cameras clear to the horizon colour.");
            return;
        }
        _top = Raylib.GetShaderLocation(_program, "skyTop");
        _horizon = Raylib.GetShaderLocation(_program, "skyHorizon");
        _bottom = Raylib.GetShaderLocation(_program, "skyBottom");
        _right = Raylib.GetShaderLocation(_program, "camRight");
        _up = Raylib.GetShaderLocation(_program, "camUp");
        _forward = Raylib.GetShaderLocation(_program, "camForward");
        _spread = Raylib.GetShaderLocation(_program, "spread");
        // Corners in the viewport's own units (-1 to 1 across): one triangle covers it whole with room to spare.
        float* corners = stackalloc float[] { -1f, -1f, 0f, 3f, -1f, 0f, -1f, 3f, 0f };
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(corners, 9 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 3 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    public bool IsValid { get; }

    /// <summary>Fills the current viewport with the camera's sky at the far depth, where the depth test lets it.</summary>
    public void Draw(Camera cam, RenderSettings settings)
    {
        if (!IsValid)
        {
            Raylib.ClearBackground(Renderer.ToRaylib(settings.skyHorizonColor));
            return;
        }
        Engine.Transform t = cam.transform;
        float tanY = cam.orthographic ? 0.05f : MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        Set(_top, settings.skyTopColor);
        Set(_horizon, settings.skyHorizonColor);
        Set(_bottom, settings.skyBottomColor);
        Set(_right, t.right);
        Set(_up, t.up);
        Set(_forward, t.forward);
        Raylib.SetShaderValue(_program, _spread, new NVector2(tanY * cam.aspect, tanY), ShaderUniformDataType.Vec2);
        DrawTriangle();
    }

    /// <summary>
    /// Draws the sky's triangle with everything scissored away, so the GL prepares the program for its draw state
    /// (depth test on, no depth writes, no blending, as <see cref="SceneRenderer"/> sets) without a pixel changing.
    /// </summary>
    public void Warm()
    {
        if (!IsValid) return;
        // Flushed before the scissor goes on, so nothing waiting in the batch is scissored away with the triangle.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 0, 0);
        DrawTriangle();
        Rlgl.DisableScissorTest();
    }

    /// <summary>The sky's one triangle with its program, after whatever waits in Raylib's batch (drawn first, with its own program).</summary>
    private void DrawTriangle()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_program.Id);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    private void Set(int loc, Engine.Color c) => Raylib.SetShaderValue(_program, loc, new NVector3(c.r, c.g, c.b), ShaderUniformDataType.Vec3);

    private void Set(int loc, Engine.Vector3 v) => Raylib.SetShaderValue(_program, loc, new NVector3(v.x, v.y, v.z), ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (!IsValid) return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Raylib.UnloadShader(_program);
    }
}
