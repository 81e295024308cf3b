using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws the engine's UI draw list: triangles in screen pixels with vertex colours and straight (not
/// premultiplied) alpha, blended source-alpha over one-minus-source-alpha; clip rectangles become scissor boxes,
/// and grey draws go through a small shader that turns the colour into its luminance.
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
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

    private readonly GpuTextures _textures = new();
    private Raylib_cs.Shader _gray;
    private bool _grayTried;
    private bool _grayOk;

    public int TextureCount => _textures.Count;

    public void Draw(World world)
    {
        CanvasSystem? system = CanvasSystem.TryOf(world);
        if (system is null) return;
        int frame = world.FrameCount;
        ReadOnlySpan<UIDrawCommand> commands = system.DrawList.Commands;
        int screenHeight = Raylib.GetScreenHeight();

        Rlgl.DrawRenderBatchActive();
        // The UI's winding is not kept consistent by every effect, and it is flat: no culling, no depth.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scissor = false, gray = false;
        Engine.Rect clip = default;
        uint white = Rlgl.GetTextureIdDefault();
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly UIDrawCommand cmd = ref commands[c];
            if (cmd.Texture is not null && !cmd.Texture.IsAlive) continue;
            if (cmd.Clipped != scissor || (cmd.Clipped && cmd.ClipRect != clip))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = cmd.Clipped;
                clip = cmd.ClipRect;
                if (scissor)
                {
                    int x = (int)MathF.Floor(clip.xMin), top = (int)MathF.Floor(screenHeight - clip.yMax);
                    Raylib.BeginScissorMode(x, top, (int)MathF.Ceiling(clip.xMax) - x, (int)MathF.Ceiling(screenHeight - clip.yMin) - top);
                }
            }
            if (cmd.Gray != gray && (!cmd.Gray || EnsureGray()))
            {
                if (gray) Raylib.EndShaderMode();
                gray = cmd.Gray;
                if (gray) Raylib.BeginShaderMode(_gray);
            }
            uint tex = cmd.Texture is null ? white : _textures.Get(cmd.Texture, frame);
            DrawTriangles(cmd, tex, screenHeight);
        }
        if (gray) Raylib.EndShaderMode();
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.Sweep(frame);
    }

    private static void DrawTriangles(in UIDrawCommand cmd, uint texture, int screenHeight)
    {
        UIDrawVertex[] verts = cmd.Vertices;
        int[] indices = cmd.Indices;
        int count = cmd.IndexCount - cmd.IndexCount % 3;
        // Raylib's batch holds a limited number of vertices: hand it big meshes in slices of whole triangles.
        const int Slice = 3 * 1024;
        for (int start = 0; start < count; start += Slice)
        {
            int end = Math.Min(count, start + Slice);
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            // Raylib's batch draws quads; a triangle goes in as a quad with its second corner twice (as Raylib's own
            // triangles do), so the batch never switches mode and keeps its quad alignment.
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i += 3)
            {
                Vertex(verts[indices[i]], screenHeight);
                Vertex(verts[indices[i + 1]], screenHeight);
                Vertex(verts[indices[i + 1]], screenHeight);
                Vertex(verts[indices[i + 2]], screenHeight);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(in UIDrawVertex v, int screenHeight)
    {
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        Rlgl.TexCoord2f(v.u, v.v);
        // Raylib counts y down from the top; the engine's screen counts up from the bottom.
        Rlgl.Vertex2f(v.x, screenHeight - v.y);
    }

    private bool EnsureGray()
    {
        if (_grayTried) return _grayOk;
        _grayTried = true;
        byte[] source = Encoding.UTF8.GetBytes(GrayFragment + "\0");
        fixed (byte* p = source) _gray = Raylib.LoadShaderFromMemory(null, (sbyte*)p);
        _grayOk = Raylib.IsShaderValid(_gray);
        if (!_grayOk) EngineLog.Warning("The grey UI shader did not compile: grey images draw in colour.");
        return _grayOk;
    }

    public void Dispose()
    {
        _textures.Dispose();
        if (_grayOk) Raylib.UnloadShader(_gray);
    }
}
