using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws the engine's UI draw list: triangles in screen pixels with vertex colours and straight (not
/// premultiplied) alpha, blended source-alpha over one-minus-source-alpha; clip rectangles become scissor boxes,
/// grey draws go through a program that turns the colour into its luminance, and circle images through one that
/// masks them round (<see cref="UIShaders"/>).
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    private readonly GpuTextures _textures;
    private readonly UIShaders _shaders = new();

    /// <param name="budget">What a frame may upload for the first time (shared with the 3D view); null: everything at once.</param>
    public UIRenderer(UploadBudget? budget = null) { _textures = new GpuTextures(budget); }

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
        bool scissor = false;
        UIShaders.Program program = UIShaders.Program.Default;
        Engine.Rect clip = default;
        uint white = Rlgl.GetTextureIdDefault();
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly UIDrawCommand cmd = ref commands[c];
            if (cmd.Texture is not null && !EngineObject.Alive(cmd.Texture)) continue;
            // A picture whose first upload waits for a later frame leaves its draws out until then.
            if (cmd.Texture is not null && !_textures.IsUp(cmd.Texture, frame)) continue;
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
            UIShaders.Program wanted = _shaders.For(cmd);
            _shaders.Switch(program, wanted);
            program = wanted;
            if (program == UIShaders.Program.Circle) _shaders.SetRadius(UIShaders.RadiusOf(cmd.Material));
            uint tex = cmd.Texture is null ? white : _textures.Get(cmd.Texture, frame);
            if (DrawStates.Recording) DrawStates.Note(DrawStates.Of(cmd, cmd.Texture));
            DrawTriangles(cmd, tex, screenHeight, withPlace: program == UIShaders.Program.Circle);
        }
        _shaders.Switch(program, UIShaders.Program.Default);
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.Sweep(frame);
    }

    /// <summary>
    /// Draws one triangle off the screen with <paramref name="program"/> and the picture <paramref name="texture"/>,
    /// in the UI's draw state, so the GL prepares that combination before a screen first needs it.
    /// </summary>
    internal void Warm(DrawStates.Program program, uint texture)
    {
        UIShaders.Program p = program switch
        {
            DrawStates.Program.UiGray => UIShaders.Program.Gray,
            DrawStates.Program.UiCircle => UIShaders.Program.Circle,
            _ => UIShaders.Program.Default,
        };
        if (!_shaders.Prepare(p)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _shaders.Switch(UIShaders.Program.Default, p);
        if (p == UIShaders.Program.Circle) _shaders.SetRadius(0.5f);
        Rlgl.CheckRenderBatchLimit(7);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        // Left of and above the screen: no pixel is touched.
        for (int i = 0; i < 3; i++)
        {
            Rlgl.Normal3f(0f, 0f, 1f);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(i == 1 ? 1f : 0f, i == 2 ? 1f : 0f);
            Rlgl.Vertex2f(-16f + (i == 1 ? 8f : 0f), -16f + (i == 2 ? 8f : 0f));
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        _shaders.Switch(p, UIShaders.Program.Default);
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTriangles(in UIDrawCommand cmd, uint texture, int screenHeight, bool withPlace)
    {
        UIDrawVertex[] verts = cmd.Vertices;
        UIVertex[] mesh = cmd.MeshVertices;
        int[] indices = cmd.Indices;
        int count = cmd.IndexCount - cmd.IndexCount % 3;
        // Raylib's batch holds a limited number of vertices: hand it big meshes in slices of whole triangles.
        const int Slice = 3 * 1024;
        for (int start = 0; start < count; start += Slice)
        {
            int end = Math.Min(count, start + Slice);
            // Room for the slice and for the few vertices the batch pads with when its picture changes.
            Rlgl.CheckRenderBatchLimit(end - start + 4);
            // Three corners a triangle: a software rasteriser shades every vertex and sets up every triangle it is
            // given, so a triangle handed over as a quad (a corner twice, one empty triangle more) costs a third more.
            // The picture goes in before and after the mode: a new picture starts a draw of the batch whose mode is
            // left from an earlier frame, and a change of mode sets the draw's picture back to the default one.
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texture);
            for (int i = start; i < end; i += 3)
            {
                int a = indices[i], b = indices[i + 1], d = indices[i + 2];
                Vertex(verts[a], mesh, a, screenHeight, withPlace);
                Vertex(verts[b], mesh, b, screenHeight, withPlace);
                Vertex(verts[d], mesh, d, screenHeight, withPlace);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(in UIDrawVertex v, UIVertex[] mesh, int index, int screenHeight, bool withPlace)
    {
        // The circle program reads the vertex's place in its rectangle (the second texture coordinate) as its normal.
        if (withPlace)
        {
            (float x, float y, float z) = UIShaders.PlaceAsNormal(mesh[index].uv1.x, mesh[index].uv1.y);
            Rlgl.Normal3f(x, y, z);
        }
        Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
        Rlgl.TexCoord2f(v.u, v.v);
        // Raylib counts y down from the top; the engine's screen counts up from the bottom.
        Rlgl.Vertex2f(v.x, screenHeight - v.y);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _shaders.Dispose();
    }
}
