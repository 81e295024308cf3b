/*
 * Examines the list of draw commands that the UI builds in a frame: which graphics are in it, in
 * what order, and with what vertices, colour, material and clip rectangle. A test sets up canvases
 * and images, runs a frame to have the list rebuilt, and then looks up a graphic's command by
 * reference. The position in the list is the drawing order, so a later index lies on top. Sizes
 * are set in canvas units but commands hold screen pixels, at a scale of 0.5 on a screen of 540 by
 * 960.
 */
namespace Engine.Tests.UI;

public class DrawListTests : UITest
{
    /// <summary>
    /// Without a parent the image goes under the root canvas, and without a size it is 100 by 100
    /// canvas units.
    /// </summary>
    private Image NewImage(string name, Transform? parent = null, Vector2? size = null)
    {
        Image img = NewUI<Image>(name, parent);
        img.rectTransform.sizeDelta = size ?? new Vector2(100f, 100f);
        return img;
    }

    private RectTransform NewCanvas(string name, int order, Transform? parent = null)
    {
        RectTransform rt = NewRect(name, parent, typeof(Canvas), typeof(GraphicRaycaster));
        Stretch(rt);
        Canvas c = rt.gameObject.GetComponent<Canvas>()!;
        // The canvas sits under another one, and with this switch it sorts by its own order rather
        // than by its place in the hierarchy.
        c.overrideSorting = true;
        c.sortingOrder = order;
        return rt;
    }

    /// <summary>
    /// Gives the graphic's place in the list last built, or -1 if it is not drawn. Changes only
    /// show after another frame, so run one first.
    /// </summary>
    private int IndexOf(Graphic g)
    {
        ReadOnlySpan<UIDrawCommand> cmds = Canvases.DrawList.Commands;
        // Compared by reference, so the result does not depend on any equality that graphics
        // define.
        for (int i = 0; i < cmds.Length; i++) if (ReferenceEquals(cmds[i].Graphic, g)) return i;
        return -1;
    }

    /// <summary>
    /// Use it only for a graphic known to be drawn: the -1 of a missing one is not a valid index
    /// and throws.
    /// </summary>
    private UIDrawCommand CommandOf(Graphic g) => Canvases.DrawList.Commands[IndexOf(g)];

    [Fact]
    public void A_high_order_launch_view_draws_above_ui_made_later_under_the_root()
    {
        // Made first on purpose: by creation order it would lie at the bottom, so only its sorting
        // order of 1000 can bring it to the top.
        RectTransform launch = NewCanvas("UILoadingView", 1000);
        Image background = NewImage("Background", launch);
        Step("the game starts underneath and builds its own UI", () =>
        {
            RectTransform layer = NewCanvas("Layer_Normal", 10);
            NewImage("lobby", layer);
            NewImage("plain");
            Host.RunFrame();
        });
        // Looked up by name because the images were made inside the step's lambda.
        Image lobby = GameObject.Find("lobby")!.GetComponent<Image>()!;
        Image plain = GameObject.Find("plain")!.GetComponent<Image>()!;
        AssertThat("the root canvas's own image first", IndexOf(plain) < IndexOf(lobby));
        AssertThat("the launch view above everything", IndexOf(lobby) < IndexOf(background));
        Assert.Equal(Canvases.DrawList.Count - 1, IndexOf(background));
    }

    [Fact]
    public void Inside_a_canvas_parents_draw_before_children_and_siblings_in_order()
    {
        Image a = NewImage("a");
        Image child = NewImage("a/child", a.transform);
        Image b = NewImage("b");
        Host.RunFrame();
        Assert.True(IndexOf(a) < IndexOf(child) && IndexOf(child) < IndexOf(b));
        // Moving b ahead of a changes nothing else, so the new order has to come from the
        // hierarchy as it is in the next frame.
        b.transform.SetAsFirstSibling();
        Host.RunFrame();
        Assert.True(IndexOf(b) < IndexOf(a));
    }

    [Fact]
    public void Hidden_things_are_not_drawn()
    {
        Image inactive = NewImage("inactive");
        inactive.gameObject.SetActive(false);
        Image disabled = NewImage("disabled");
        disabled.enabled = false;
        RectTransform off = NewRect("canvas off", null, typeof(Canvas));
        off.gameObject.GetComponent<Canvas>()!.enabled = false;
        Image underDisabledCanvas = NewImage("under", off);
        RectTransform faded = NewRect("faded", null, typeof(CanvasGroup));
        faded.gameObject.GetComponent<CanvasGroup>()!.alpha = 0f;
        Image underInvisibleGroup = NewImage("invisible", faded);
        Image shown = NewImage("shown");
        Host.RunFrame();
        Assert.Equal(-1, IndexOf(inactive));
        Assert.Equal(-1, IndexOf(disabled));
        Assert.Equal(-1, IndexOf(underDisabledCanvas));
        Assert.Equal(-1, IndexOf(underInvisibleGroup));
        // Index 0 although it was made last: none of the four hidden images left a command before
        // it.
        Assert.Equal(0, IndexOf(shown));
    }

    [Fact]
    public void Draws_are_in_screen_pixels_with_the_group_alpha_applied()
    {
        RectTransform group = NewRect("group", null, typeof(CanvasGroup));
        Stretch(group);
        group.gameObject.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        Image full = NewImage("full", group);
        Stretch(full.rectTransform);
        Host.RunFrame();
        UIDrawCommand cmd = CommandOf(full);
        Assert.Equal(4, cmd.VertexCount);
        // A plain image is one quad: four corners and two triangles of three indices.
        Assert.Equal(6, cmd.IndexCount);
        Near(Vector2.zero, new Vector2(cmd.Vertices[0].x, cmd.Vertices[0].y), 0.01f, "lower-left pixel");
        // Corner 2 lies diagonally opposite corner 0, so the two together show that the image
        // fills the screen.
        Near(new Vector2(540f, 960f), new Vector2(cmd.Vertices[2].x, cmd.Vertices[2].y), 0.01f, "upper-right pixel");
        // Half of 255 is 127.5, rounded up to 128.
        Assert.Equal(128, cmd.Vertices[0].color.a);
        Assert.Null(cmd.Texture);
        Assert.Equal("UI/Default", cmd.ShaderName);

        full.rectTransform.anchoredPosition = new Vector2(10f, 0f);
        Host.RunFrame();
        Near(5f, CommandOf(full).Vertices[0].x, 0.01f, "moved 10 canvas units = 5 pixels");
    }

    [Fact]
    public void The_grey_shader_with_its_switch_on_draws_grey()
    {
        Image img = NewImage("grey");
        var mat = new Material(new Shader(CanvasSystem.GrayShaderName));
        // The shader alone is not enough: the command is grey only while this property is on, and
        // it is read again when the next list is built.
        mat.SetInt(CanvasSystem.GrayProperty, 1);
        img.material = mat;
        Host.RunFrame();
        Assert.True(CommandOf(img).Gray);
        mat.SetInt(CanvasSystem.GrayProperty, 0);
        Host.RunFrame();
        Assert.False(CommandOf(img).Gray);
        // Clearing the material falls back to the shared default one instead of leaving the
        // graphic without any.
        img.material = null!;
        Host.RunFrame();
        Assert.Same(Graphic.defaultGraphicMaterial, CommandOf(img).Material);
    }

    [Fact]
    public void A_rect_mask_clips_what_is_below_it_but_not_its_own_graphic()
    {
        Image mask = NewImage("mask", size: new Vector2(200f, 200f));
        mask.gameObject.AddComponent<RectMask2D>();
        // Far larger than the mask, so it would spill over on all sides without clipping.
        Image inner = NewImage("inner", mask.transform, new Vector2(1000f, 1000f));
        Host.RunFrame();
        Assert.False(CommandOf(mask).Clipped);
        UIDrawCommand cmd = CommandOf(inner);
        Assert.True(cmd.Clipped);
        // 200 canvas units at scale 0.5, centred on the screen.
        Assert.Equal(new Rect(220f, 430f, 100f, 100f), cmd.ClipRect);
    }

    [Fact]
    public void A_graphic_whose_texture_was_destroyed_is_skipped()
    {
        Image img = NewImage("img");
        var tex = new Texture2D(4, 4);
        img.sprite = Sprite.Create(tex, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));
        Host.RunFrame();
        Assert.Same(tex, CommandOf(img).Texture);
        // The image and its sprite stay alive; losing the texture alone takes the graphic out of
        // the list.
        EngineObject.Destroy(tex);
        Host.RunFrames(2);
        Assert.Equal(-1, IndexOf(img));
    }

    [Fact]
    public void A_destroyed_graphic_is_gone_from_the_list_of_the_frame_it_was_destroyed_in()
    {
        Image img = NewImage("img");
        Host.RunFrame();
        EngineObject.Destroy(img.gameObject);
        // A single frame has to be enough: the destruction takes effect before that frame's list
        // is built, so no command refers to a dead graphic.
        Host.RunFrame();
        Assert.Equal(-1, IndexOf(img));
    }
}
