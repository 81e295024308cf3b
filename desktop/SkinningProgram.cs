namespace Desktop;

/// <summary>
/// The vertex program of bodies the GPU skins (joined draws of <see cref="GpuSkinBatches"/>): each vertex blends up
/// to four entries of a bone palette (a uniform array, three rows of an affine matrix an entry, already in world
/// space) by its weights and applies the blend to its bind-pose position and normal, then goes on as the lit
/// program's world-space vertices do. It feeds the lit program's fragment stage unchanged.
/// </summary>
internal static class SkinningProgram
{
    /// <summary>Attribute locations of the palette entries (four unsigned shorts) and weights (four floats) of a vertex.</summary>
    public const int EntriesLocation = 6, WeightsLocation = 7;

    /// <summary>
    /// Palette sizes tried, largest first: one joined draw holds as many bodies as its palette has room for, and a
    /// GL that cannot hold the largest array in its vertex uniforms compiles the next. The smallest still holds three
    /// bodies of 25 bones within the uniforms every GL 3.3 offers.
    /// </summary>
    public static readonly int[] PaletteSizes = { 1024, 512, 256, 80 };

    /// <summary>The source with room for <paramref name="entries"/> palette entries.</summary>
    public static string Vertex(int entries) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = {{EntriesLocation}}) in vec4 vertexEntries;
        layout(location = {{WeightsLocation}}) in vec4 vertexWeights;
        uniform mat4 mvp;
        uniform vec4 uvScaleBias;
        uniform vec4 palette[{{entries * 3}}];
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            ivec4 e = ivec4(vertexEntries) * 3;
            vec4 w = vertexWeights;
            vec4 r0 = palette[e.x] * w.x + palette[e.y] * w.y + palette[e.z] * w.z + palette[e.w] * w.w;
            vec4 r1 = palette[e.x + 1] * w.x + palette[e.y + 1] * w.y + palette[e.z + 1] * w.z + palette[e.w + 1] * w.w;
            vec4 r2 = palette[e.x + 2] * w.x + palette[e.y + 2] * w.y + palette[e.z + 2] * w.z + palette[e.w + 2] * w.w;
            vec4 p = vec4(vertexPosition, 1.0);
            worldPos = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            worldNormal = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));
            uv = vertexTexCoord * uvScaleBias.xy + uvScaleBias.zw;
            tint = vertexColor;
            gl_Position = mvp * vec4(worldPos, 1.0);
        }
        """;
}
