using Engine;
using Raylib_cs;
using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;

namespace Desktop;

/// <summary>
/// The scene's GPU programs (meshes with their own normals, and flat-shaded ones whose faces take their plane's
/// normal and their last corner's colour): one directional light with soft (wrapped) diffuse, a sky-and-ground ambient, a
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
            #ifdef WORLD
            // Joined draws are already in world space.
            worldPos = vertexPosition;
            worldNormal = vertexNormal;
            #else
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            #endif
            uv = vertexTexCoord * uvScaleBias.xy + uvScaleBias.zw;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex program of flat-shaded meshes (merged scenery, already in world space): no model transform and no
    /// normal; the colour is the face's, taken from its last corner as the GPU sees it.
    /// </summary>
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 worldPos;
        flat out vec4 tint;
        void main()
        {
            worldPos = vertexPosition;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 worldPos;
        #ifdef FLAT
        flat in vec4 tint;
        #else
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        #endif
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
            #ifdef FLAT
            vec4 base = tint * albedo;
            #else
            vec4 base = texture(texture0, uv) * tint * albedo;
            #endif
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                #ifdef FLAT
                // A flat face's normal is its plane's, turned to the eye (only front faces are drawn).
                vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
                if (dot(n, eye - worldPos) < 0.0) n = -n;
                #else
                vec3 n = normalize(worldNormal);
                if (!gl_FrontFacing) n = -n;
                #endif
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

    /// <summary>One compiled program and where its values go.</summary>
    private sealed class GpuProgram
    {
        public readonly Raylib_cs.Shader Shader;
        public readonly bool IsValid;
        private readonly int _albedo, _uv, _gloss, _unlit, _lightDir, _lightColor, _ambient, _eye, _fogColor, _fogParams;

        public GpuProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            IsValid = Raylib.IsShaderValid(Shader);
            if (!IsValid) return;
            _albedo = Raylib.GetShaderLocation(Shader, "albedo");
            _uv = Raylib.GetShaderLocation(Shader, "uvScaleBias");
            _gloss = Raylib.GetShaderLocation(Shader, "gloss");
            _unlit = Raylib.GetShaderLocation(Shader, "unlit");
            _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambient");
            _eye = Raylib.GetShaderLocation(Shader, "eye");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        }

        public void SetPass(NVector3 dir, NVector3 light, NVector3 ambient, NVector3 eye, NVector4 fogColor, NVector4 fog)
        {
            Raylib.SetShaderValue(Shader, _lightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _eye, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _fogParams, fog, ShaderUniformDataType.Vec4);
        }

        public void SetValues(Engine.Color albedo, Engine.Vector4 uv, float gloss, bool unlit)
        {
            Raylib.SetShaderValue(Shader, _albedo, new NVector4(albedo.r, albedo.g, albedo.b, albedo.a), ShaderUniformDataType.Vec4);
            // The flat program has no texture, so no texture transform.
            if (_uv >= 0) Raylib.SetShaderValue(Shader, _uv, new NVector4(uv.x, uv.y, uv.z, uv.w), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _gloss, Mathf.Clamp01(gloss), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        }

        public void Unload()
        {
            if (IsValid) Raylib.UnloadShader(Shader);
        }

        /// <summary>Sets a uniform array of vec4 (the skinning program's palette).</summary>
        public unsafe void SetVectors(string name, ref int location, System.Numerics.Vector4[] values, int count)
        {
            if (location == -2) location = Raylib.GetShaderLocation(Shader, name);
            if (location < 0 || count <= 0) return;
            fixed (System.Numerics.Vector4* v = values) Raylib.SetShaderValueV(Shader, location, v, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>Which program draws a mesh.</summary>
    public enum Kind
    {
        /// <summary>A mesh with its own normals, placed by its model matrix.</summary>
        Smooth,

        /// <summary>A mesh with its own normals already in world space (a joined draw).</summary>
        World,

        /// <summary>A flat-shaded mesh in world space (<see cref="Engine.Mesh.flatShaded"/>).</summary>
        Flat,

        /// <summary>A body the GPU skins from its bind pose by a bone palette into world space (<see cref="SkinningProgram"/>).</summary>
        Skinned,
    }

    private readonly GpuProgram _smooth;
    private readonly GpuProgram _world;
    private readonly GpuProgram _flat;

    public LitShader()
    {
        _smooth = new GpuProgram(Vertex, Fragment);
        _world = new GpuProgram(Define(Vertex, "WORLD"), Fragment);
        _flat = new GpuProgram(FlatVertex, Define(Fragment, "FLAT"));
        IsValid = _smooth.IsValid && _world.IsValid && _flat.IsValid;
        if (!IsValid) EngineLog.Warning("The scene shader did not compile: the 3D view stays empty.");
    }

    private GpuProgram? _skinned;
    private bool _skinTried;
    private int _paletteLocation = -2;

    /// <summary>
    /// Compiles the skinning program, with the largest palette the GL takes; false (the bodies stay skinned on the
    /// CPU) when none compiles. Made on demand: runs that skin on the CPU never build it.
    /// </summary>
    public bool PrepareSkinning()
    {
        if (_skinTried) return _skinned is not null;
        _skinTried = true;
        foreach (int entries in SkinningProgram.PaletteSizes)
        {
            var p = new GpuProgram(SkinningProgram.Vertex(entries), Fragment);
            if (!p.IsValid) continue;
            _skinned = p;
            SkinPaletteEntries = entries;
            return true;
        }
        EngineLog.Warning("The skinning program did not compile: bodies are skinned on the CPU.");
        return false;
    }

    /// <summary>Palette entries the skinning program holds (0 before <see cref="PrepareSkinning"/> succeeds).</summary>
    public int SkinPaletteEntries { get; private set; }

    /// <summary>The values of one skinned draw with its palette rows; returns the program to draw it with.</summary>
    public Raylib_cs.Shader SetSkinned(Engine.Color albedo, Engine.Vector4 uv, float gloss, bool unlit, System.Numerics.Vector4[] palette, int rows)
    {
        GpuProgram p = _skinned!;
        p.SetValues(albedo, uv, gloss, unlit);
        p.SetVectors("palette", ref _paletteLocation, palette, rows);
        return p.Shader;
    }

    private static string Define(string source, string name) => source.Replace("#version 330\n", $"#version 330\n#define {name}\n", StringComparison.Ordinal);

    /// <summary>The program of meshes with their own normals.</summary>
    public Raylib_cs.Shader Program => _smooth.Shader;

    public bool IsValid { get; }

    /// <summary>The values shared by every draw of one camera: the light, the ambient, the eye and the fog.</summary>
    public void SetPass(Light? light, RenderSettings settings, Engine.Vector3 eye)
    {
        Engine.Vector3 dir = light is null ? new Engine.Vector3(0.3f, -1f, 0.4f) : light.direction;
        Engine.Color lc = light is null ? new Engine.Color(0.2f, 0.2f, 0.2f) : light.color * light.intensity;
        Engine.Color amb = settings.ambientLight;
        Engine.Color fc = settings.fogColor;
        float mode = settings.fog ? (float)settings.fogMode : 0f;
        var d = new NVector3(dir.x, dir.y, dir.z);
        var l = new NVector3(lc.r, lc.g, lc.b);
        var a = new NVector3(amb.r, amb.g, amb.b);
        var e = new NVector3(eye.x, eye.y, eye.z);
        var f = new NVector4(fc.r, fc.g, fc.b, 1f);
        var fog = new NVector4(mode, settings.fogStartDistance, settings.fogEndDistance, settings.fogDensity);
        _smooth.SetPass(d, l, a, e, f, fog);
        _world.SetPass(d, l, a, e, f, fog);
        _flat.SetPass(d, l, a, e, f, fog);
        _skinned?.SetPass(d, l, a, e, f, fog);
    }

    /// <summary>The values of one draw; returns the program to draw it with.</summary>
    public Raylib_cs.Shader SetItem(in RenderItem item, bool unlit)
    {
        Engine.Color a = item.Albedo;
        if (!item.IsTransparent) a.a = 1f;
        return SetValues(a, item.UvScaleBias, item.Glossiness, unlit, item.Mesh.flatShaded ? Kind.Flat : Kind.Smooth);
    }

    /// <summary>The values of one draw, given one by one; returns the program to draw it with.</summary>
    public Raylib_cs.Shader SetValues(Engine.Color albedo, Engine.Vector4 uv, float gloss, bool unlit, Kind kind)
    {
        GpuProgram p = kind switch { Kind.Flat => _flat, Kind.World => _world, _ => _smooth };
        p.SetValues(albedo, uv, gloss, unlit);
        return p.Shader;
    }

    public void Dispose()
    {
        _smooth.Unload();
        _world.Unload();
        _flat.Unload();
        _skinned?.Unload();
    }
}
