using Engine;
using Raylib_cs;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;

namespace Desktop;

/// <summary>
/// The scene's one GPU program: one directional light with soft (wrapped) diffuse, a sky-and-ground ambient, a
/// little specular and rim light, vertex colours times the albedo, an optional main texture with its scale and
/// bias, and distance fog. All of it works in engine world space; only the view matrix mirrors z.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvScaleBias;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            uv = vertexTexCoord * uvScaleBias.xy + uvScaleBias.zw;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 albedo;
        uniform float gloss;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 eye;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, uv) * tint * albedo;
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(worldNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -normalize(lightDir);
                vec3 v = normalize(eye - worldPos);
                float wrap = max((dot(n, l) + 0.2) / 1.2, 0.0);
                vec3 sky = ambient;
                vec3 ground = ambient * vec3(0.62, 0.58, 0.52);
                vec3 hemi = mix(ground, sky, n.y * 0.5 + 0.5);
                vec3 h = normalize(l + v);
                float shine = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss * 0.6;
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
                color = base.rgb * (hemi + lightColor * wrap) + lightColor * shine + (hemi + lightColor) * rim * base.rgb;
            }
            float fog = 0.0;
            if (fogParams.x > 0.5)
            {
                float d = length(eye - worldPos);
                if (fogParams.x < 1.5) fog = clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 0.001), 0.0, 1.0);
                else if (fogParams.x < 2.5) fog = 1.0 - exp(-fogParams.w * d);
                else fog = 1.0 - exp(-(fogParams.w * d) * (fogParams.w * d));
            }
            finalColor = vec4(mix(color, fogColor.rgb, fog), base.a);
        }
        """;

    private readonly int _albedo, _uv, _gloss, _unlit, _lightDir, _lightColor, _ambient, _eye, _fogColor, _fogParams;

    public LitShader()
    {
        Program = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(Program);
        if (!IsValid)
        {
            EngineLog.Warning("The scene shader did not compile: the 3D view stays empty.");
            return;
        }
        _albedo = Raylib.GetShaderLocation(Program, "albedo");
        _uv = Raylib.GetShaderLocation(Program, "uvScaleBias");
        _gloss = Raylib.GetShaderLocation(Program, "gloss");
        _unlit = Raylib.GetShaderLocation(Program, "unlit");
        _lightDir = Raylib.GetShaderLocation(Program, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Program, "lightColor");
        _ambient = Raylib.GetShaderLocation(Program, "ambient");
        _eye = Raylib.GetShaderLocation(Program, "eye");
        _fogColor = Raylib.GetShaderLocation(Program, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Program, "fogParams");
    }

    public Raylib_cs.Shader Program { get; }

    public bool IsValid { get; }

    /// <summary>The values shared by every draw of one camera: the light, the ambient, the eye and the fog.</summary>
    public void SetPass(Light? light, RenderSettings settings, Engine.Vector3 eye)
    {
        Engine.Vector3 dir = light is null ? new Engine.Vector3(0.3f, -1f, 0.4f) : light.direction;
        Engine.Color lc = light is null ? new Engine.Color(0.2f, 0.2f, 0.2f) : light.color * light.intensity;
        Engine.Color amb = settings.ambientLight;
        Raylib.SetShaderValue(Program, _lightDir, new NVector3(dir.x, dir.y, dir.z), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, _lightColor, new NVector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, _ambient, new NVector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Program, _eye, new NVector3(eye.x, eye.y, eye.z), ShaderUniformDataType.Vec3);
        Engine.Color fc = settings.fogColor;
        Raylib.SetShaderValue(Program, _fogColor, new NVector4(fc.r, fc.g, fc.b, 1f), ShaderUniformDataType.Vec4);
        float mode = settings.fog ? (float)settings.fogMode : 0f;
        Raylib.SetShaderValue(Program, _fogParams, new NVector4(mode, settings.fogStartDistance, settings.fogEndDistance, settings.fogDensity), ShaderUniformDataType.Vec4);
    }

    /// <summary>The values of one draw.</summary>
    public void SetItem(in RenderItem item, bool unlit)
    {
        Engine.Color a = item.Albedo;
        if (!item.IsTransparent) a.a = 1f;
        SetValues(a, item.UvScaleBias, item.Glossiness, unlit);
    }

    /// <summary>The values of one draw, given one by one.</summary>
    public void SetValues(Engine.Color albedo, Engine.Vector4 uv, float gloss, bool unlit)
    {
        Raylib.SetShaderValue(Program, _albedo, new NVector4(albedo.r, albedo.g, albedo.b, albedo.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Program, _uv, new NVector4(uv.x, uv.y, uv.z, uv.w), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Program, _gloss, Mathf.Clamp01(gloss), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Program, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Program);
    }
}
