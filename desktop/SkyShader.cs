using Engine;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Desktop;

/// <summary>
/// Paints a camera's skybox clear: for each pixel, the direction of its view ray picks a colour between the sky's
/// horizon and its top (looking up) or its bottom (looking down), so the horizon sits where the camera sees it.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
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
            vec2 ndc = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
            vec3 dir = normalize(camForward + camRight * ndc.x * spread.x + camUp * ndc.y * spread.y);
            float h = dir.y;
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(h, 0.55)) : mix(skyHorizon, skyBottom, pow(-h, 0.35));
            finalColor = vec4(c, 1.0);
        }
        """;

    private readonly Raylib_cs.Shader _program;
    private readonly int _top, _horizon, _bottom, _right, _up, _forward, _spread;

    public SkyShader()
    {
        _program = Raylib.LoadShaderFromMemory(null, Fragment);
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
    }

    public bool IsValid { get; }

    /// <summary>Fills the current viewport (the whole screen in screen pixels maps onto it) with the camera's sky.</summary>
    public void Draw(Camera cam, RenderSettings settings, int screenWidth, int screenHeight)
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
        Raylib.BeginShaderMode(_program);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(0f, screenHeight);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(screenWidth, screenHeight);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(screenWidth, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
    }

    private void Set(int loc, Engine.Color c) => Raylib.SetShaderValue(_program, loc, new NVector3(c.r, c.g, c.b), ShaderUniformDataType.Vec3);

    private void Set(int loc, Engine.Vector3 v) => Raylib.SetShaderValue(_program, loc, new NVector3(v.x, v.y, v.z), ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(_program);
    }
}
