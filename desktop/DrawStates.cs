using Raylib_cs;

namespace Desktop;

/// <summary>
/// The combinations of program and draw state the renderers hand the GL. A software GL turns each program into
/// machine code for every such combination the first time a draw uses it (tens of milliseconds on the main thread
/// for a lit program), so the list is what <see cref="DrawWarmup"/> prepares while the launch pages show, before a
/// scene's first frame needs them all at once.
/// </summary>
/// <remarks>
/// What the code depends on: the program, whether the draw blends (blended draws also leave depth writes off), and
/// for programs that read a texture, how it is sampled (point or bilinear, repeated or clamped) and whether its
/// sides are powers of two. Textures go up without mipmaps and in one pixel format, so nothing else of theirs counts.
/// </remarks>
internal static class DrawStates
{
    /// <summary>The programs the 3D view and the UI draw with.</summary>
    public enum Program
    {
        /// <summary>Lit meshes placed by their model matrix (<see cref="LitShader.Kind.Smooth"/>).</summary>
        Smooth,

        /// <summary>Lit joined draws already in world space (<see cref="LitShader.Kind.World"/>).</summary>
        World,

        /// <summary>Flat-shaded merged scenery (<see cref="LitShader.Kind.Flat"/>); it reads no texture.</summary>
        Flat,

        /// <summary>The skybox clear (<see cref="SkyShader"/>); opaque, no texture.</summary>
        Sky,

        /// <summary>The UI's plain textured triangles (Raylib's default program), always blended.</summary>
        Ui,

        /// <summary>The UI's grey program (<see cref="UIShaders.Program.Gray"/>).</summary>
        UiGray,

        /// <summary>The UI's round mask (<see cref="UIShaders.Program.Circle"/>).</summary>
        UiCircle,
    }

    /// <summary>How a texture is read: the sampling the GPU copy was given and whether both sides are powers of two.</summary>
    public readonly record struct Sampling(TextureFilter Filter, TextureWrap Wrap, bool PowerOfTwo);

    /// <summary>One combination a draw can ask for; <see cref="Sampling"/> is null for programs that read no texture.</summary>
    public readonly record struct State(Program Program, bool Blended, Sampling? Sampling);

    /// <summary>
    /// The samplings the game's pictures are drawn with: atlases and pictures bilinear and clamped, with sides that
    /// are powers of two or not, and Raylib's default white picture (1 × 1, point-sampled, repeated) for the
    /// untextured. A picture sampled otherwise still draws; its first draw only pays for its own combination then.
    /// </summary>
    public static readonly Sampling[] Samplings =
    {
        new(TextureFilter.Bilinear, TextureWrap.Clamp, true),
        new(TextureFilter.Bilinear, TextureWrap.Clamp, false),
        new(TextureFilter.Point, TextureWrap.Repeat, true),
    };

    /// <summary>Every combination prepared ahead: the UI's plain program first (the launch pages draw with it), then the scene's programs, then the UI's others.</summary>
    public static readonly State[] All = MakeAll();

    /// <summary>The sampling of a texture as uploaded (Raylib's default white picture is 1 × 1, point-sampled and repeated).</summary>
    public static Sampling SamplingOf(Engine.Texture2D? texture)
    {
        if (texture is null) return new Sampling(TextureFilter.Point, TextureWrap.Repeat, true);
        (TextureFilter filter, TextureWrap wrap) = GpuTextures.SamplingOf(texture.filterMode, texture.wrapMode);
        return new Sampling(filter, wrap, IsPowerOfTwo(texture.width) && IsPowerOfTwo(texture.height));
    }

    /// <summary>Whether programs of this kind read a texture, so that its sampling makes a combination of its own.</summary>
    public static bool Samples(Program program) => program is not (Program.Flat or Program.Sky);

    /// <summary>The combination a scene item is drawn with, alone or joined with others (<see cref="DynamicBatches"/>).</summary>
    public static State Of(in Engine.RenderItem item, bool joined)
    {
        Program p = item.Mesh.flatShaded ? Program.Flat : joined ? Program.World : Program.Smooth;
        return new State(p, item.IsTransparent, Samples(p) ? SamplingOf(item.MainTexture) : null);
    }

    /// <summary>The combination a UI draw is drawn with (when its program compiles).</summary>
    public static State Of(in Engine.UIDrawCommand cmd, Engine.Texture2D? texture)
    {
        Program p = cmd.Gray ? Program.UiGray : string.Equals(cmd.ShaderName, UIShaders.CircleImageShader, StringComparison.Ordinal) ? Program.UiCircle : Program.Ui;
        return new State(p, true, SamplingOf(texture));
    }

    /// <summary>
    /// Draw states met while drawing, kept once <see cref="Recording"/> is on (a run that hunts stalls), so that a
    /// state the warm-up does not prepare can be named.
    /// </summary>
    public static readonly HashSet<State> Seen = new();

    /// <summary>Whether draws keep their states in <see cref="Seen"/>.</summary>
    public static bool Recording { get; set; }

    /// <summary>Keeps <paramref name="state"/> among those seen, while recording; one the warm-up lacks is logged when first met.</summary>
    public static void Note(in State state)
    {
        if (!Recording || !Seen.Add(state) || Array.IndexOf(All, state) >= 0) return;
        Engine.EngineLog.Info($"draw warm-up: the state {state} was not prepared ahead; its first draw built it");
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    private static State[] MakeAll()
    {
        var list = new List<State>();
        // The launch pages are drawn first, with the UI's plain program: copies preparing the states ahead take them
        // in this order, so those come out of the disk cache by the time the window draws them.
        foreach (Sampling s in Samplings) list.Add(new State(Program.Ui, true, s));
        foreach (Program p in new[] { Program.Smooth, Program.World })
        {
            foreach (bool blended in new[] { false, true })
            {
                foreach (Sampling s in Samplings) list.Add(new State(p, blended, s));
            }
        }
        // Merged scenery is opaque; the sky is painted unblended.
        list.Add(new State(Program.Flat, false, null));
        list.Add(new State(Program.Sky, false, null));
        // Greyed and round images are few and come from atlases (round avatars also from pictures of their own):
        // only those samplings are prepared, a first use of another pays for itself.
        list.Add(new State(Program.UiGray, true, Samplings[0]));
        list.Add(new State(Program.UiCircle, true, Samplings[0]));
        list.Add(new State(Program.UiCircle, true, Samplings[1]));
        return list.ToArray();
    }
}
