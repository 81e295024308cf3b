/*
 * Checks the geometry that Image and RawImage produce for each way of drawing a sprite, and how an
 * Image gets its sprite from an atlas. NewImage puts an image beside a MeshCapture, the test sets
 * properties, and a frame must run before the captured mesh holds the result. Expected numbers
 * follow from TestSprite's fixed place on its texture and from rectangles centred on their pivot,
 * so a 200 × 100 image spans -100 to 100 and -50 to 50. The atlas tests instead answer requests
 * through the static SpriteAtlasManager and must clean up after themselves.
 */
namespace Engine.Tests.UI;

public class ImageMeshTests : UITest
{
    /// <summary>A 64 × 32 sprite on a 128 × 64 texture, at (32, 16), with a border of 8 / 4 / 8 / 4 pixels when asked.</summary>
    private static Sprite TestSprite(bool border = false, float ppu = 100f)
    {
        var tex = new Texture2D(128, 64);
        // The place on the texture gives coordinates from 32/128 = 0.25 to 96/128 = 0.75 across
        // and from 16/64 = 0.25 to 48/64 = 0.75 up, which the tests below expect.
        return Sprite.Create(tex, new Rect(32f, 16f, 64f, 32f), new Vector2(0.5f, 0.5f), ppu, border ? new Vector4(8f, 4f, 8f, 4f) : Vector4.zero);
    }

    /// <summary>
    /// Without a sprite the image starts unassigned, which the atlas tests need.
    /// </summary>
    private (Image Image, MeshCapture Mesh) NewImage(Vector2 size, Sprite? sprite = null)
    {
        RectTransform rt = NewRect("image", null, typeof(Image), typeof(MeshCapture));
        rt.sizeDelta = size;
        Image img = rt.gameObject.GetComponent<Image>()!;
        img.sprite = sprite;
        return (img, rt.gameObject.GetComponent<MeshCapture>()!);
    }

    [Fact]
    public void A_simple_image_is_one_quad_over_its_rectangle_with_the_sprites_texture_coordinates()
    {
        (Image img, MeshCapture mesh) = NewImage(new Vector2(200f, 100f), TestSprite());
        img.color = new Color(1f, 0f, 0f, 0.5f);
        Host.RunFrame();
        Assert.Equal(4, mesh.Vertices.Count);
        Near(new Vector2(-100f, -50f), mesh.Vertices[0].position, what: "lower-left");
        Near(new Vector2(100f, 50f), mesh.Vertices[2].position, what: "upper-right");
        NearUv(new Vector2(0.25f, 0.25f), mesh.Vertices[0].uv0, what: "lower-left uv");
        NearUv(new Vector2(0.75f, 0.75f), mesh.Vertices[2].uv0, what: "upper-right uv");
        // Half alpha is 127.5 of 255 and rounds up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), mesh.Vertices[0].color);
        Assert.Same(img.sprite!.texture, img.mainTexture);
    }

    [Fact]
    public void Preserving_the_aspect_fits_the_sprite_inside_about_the_pivot()
    {
        (Image img, MeshCapture mesh) = NewImage(new Vector2(100f, 100f), TestSprite());
        img.preserveAspect = true;
        Host.RunFrame();
        // A 2:1 sprite in a square: full width, half height, centred.
        Assert.Equal(new Rect(-50f, -25f, 100f, 50f), mesh.Quad(0));
    }

    [Fact]
    public void Native_size_is_the_sprites_pixel_size_at_the_reference_pixels_per_unit()
    {
        (Image img, _) = NewImage(new Vector2(10f, 10f), TestSprite());
        // The anchors start apart on purpose: with a stretched axis the parent's width would add
        // to the size, so SetNativeSize has to bring them together.
        img.rectTransform.anchorMin = new Vector2(0.5f, 1f);
        img.rectTransform.anchorMax = new Vector2(1f, 1f);
        img.SetNativeSize();
        Assert.Equal(new Vector2(64f, 32f), img.rectTransform.rect.size);
        Assert.Equal(img.rectTransform.anchorMin, img.rectTransform.anchorMax);
        // At 200 pixels per unit against the reference of 100, the 64 × 32 sprite halves to 32 ×
        // 16.
        img.sprite = TestSprite(ppu: 200f);
        img.SetNativeSize();
        Assert.Equal(new Vector2(32f, 16f), img.rectTransform.rect.size);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_its_middle()
    {
        (Image img, MeshCapture mesh) = NewImage(new Vector2(200f, 100f), TestSprite(border: true));
        img.type = Image.Type.Sliced;
        Host.RunFrame();
        // Nine cells of four vertices each, not shared between neighbours.
        Assert.Equal(36, mesh.Vertices.Count);
        // Cells go column by column from the lower-left: 0 is the lower-left corner, 4 the centre, 8 the upper-right corner.
        Assert.Equal(new Rect(-100f, -50f, 8f, 4f), mesh.Quad(0));
        // The middle takes what the borders leave: 200 - 8 - 8 = 184 wide and 100 - 4 - 4 = 92
        // high.
        Assert.Equal(new Rect(-92f, -46f, 184f, 92f), mesh.Quad(4));
        Assert.Equal(new Rect(92f, 46f, 8f, 4f), mesh.Quad(8));
        // Vertex 16 is the first of cell 4; its texel is the sprite's corner plus the border, 32 +
        // 8 = 40 and 16 + 4 = 20.
        NearUv(new Vector2(40f / 128f, 20f / 64f), mesh.Vertices[4 * 4].uv0, what: "centre's lower-left uv is inside the border");

        img.fillCenter = false;
        Host.RunFrame();
        // Without the centre, eight cells remain.
        Assert.Equal(32, mesh.Vertices.Count);
    }

    [Fact]
    public void A_sliced_image_smaller_than_its_borders_shrinks_them_in_proportion()
    {
        (Image img, MeshCapture mesh) = NewImage(new Vector2(8f, 100f), TestSprite(border: true));
        img.type = Image.Type.Sliced;
        Host.RunFrame();
        // Borders of 8 + 8 want 16 units but only 8 exist, so each is scaled by 8/16 to 4.
        Near(4f, mesh.Quad(0).width, what: "left border halved");
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A vertical
    /// fill of 0.1 from the top keeps 10 of 100 units, from 40 to 50.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, -100f, -50f, -50f, 50f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 50f, -50f, 100f, 50f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, -100f, -50f, 100f, 0f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.1f, -100f, 40f, 100f, 50f)]
    public void Bar_fills_cut_the_quad_from_their_origin(Image.FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        (Image img, MeshCapture mesh) = NewImage(new Vector2(200f, 100f), TestSprite());
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        Host.RunFrame();
        Rect q = mesh.Quad(0);
        Near(new Vector2(x0, y0), q.min, what: "min");
        Near(new Vector2(x1, y1), q.max, what: "max");
        // Texture coordinates are cut the same way.
        float u = mesh.Vertices[0].uv0.x;
        // A fill from the right that starts at x0 = 50 must begin at 0.25 + 0.5 × 150/200 = 0.625;
        // an uncut 0.25 would squeeze the whole sprite into the bar.
        Near(0.25f + 0.5f * (x0 + 100f) / 200f, u, what: "uv follows");
    }

    /// <summary>
    /// The last two values give the signs of the covered part's centre. Radial360 from origin 0
    /// starts at the bottom, so a clockwise quarter covers the lower left (-1, -1) and a
    /// counter-clockwise one the lower right (1, -1); origin 2 starts at the top, so a clockwise
    /// half covers the right side.
    /// </summary>
    [Theory]
    // A square: radial fills sweep by angle; at these angles the covered fraction is exact.
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 0.25f, -1f, -1f)]
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.25f, 0.25f, 1f, -1f)]
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.5f, 0.5f, 1f, 0f)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.125f, 0.125f, -1f, -1f)]
    [InlineData(Image.FillMethod.Radial360, 1, true, 0.75f, 0.75f, 0f, 0f)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 0.5f, -1f, 0f)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(Image.FillMethod.Radial90, 0, false, 0.5f, 0.5f, 1f, -1f)]
    public void Radial_fills_cover_the_swept_part(Image.FillMethod method, int origin, bool clockwise, float amount, float areaFraction, float sideX, float sideY)
    {
        (Image img, MeshCapture mesh) = NewImage(new Vector2(100f, 100f), TestSprite());
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        Host.RunFrame();
        // An eighth of the circle ends on the diagonal and leaves a triangle of 50 × 50 / 2 =
        // 1250, which is 0.125 of the square.
        Near(areaFraction * 100f * 100f, mesh.Area(), 0.5f, "covered area");
        // The centroid of the covered part lies on the expected side (0: either side).
        float cx = 0f, cy = 0f;
        // This is a plain mean of the vertices, not weighted by area, so only its sign is
        // compared.
        foreach (UIVertex v in mesh.Stream) { cx += v.position.x; cy += v.position.y; }
        cx /= mesh.Stream.Count;
        cy /= mesh.Stream.Count;
        if (sideX != 0f) Assert.True(MathF.Sign(cx) == MathF.Sign(sideX), $"centroid x {cx}");
        if (sideY != 0f) Assert.True(MathF.Sign(cy) == MathF.Sign(sideY), $"centroid y {cy}");
        // The sweep must be clipped to the square; the extra 0.001 allows for float rounding.
        foreach (UIVertex v in mesh.Vertices) Assert.True(MathF.Abs(v.position.x) <= 50.001f && MathF.Abs(v.position.y) <= 50.001f, "inside the rectangle");
    }

    /// <summary>
    /// A fill of -1 acts as 0 and gives no vertices, while 2 acts as 1 and gives the full quad of
    /// four.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(2f, 4)]
    public void Fill_amounts_are_clamped_and_nothing_is_drawn_at_zero(float amount, int vertices)
    {
        (Image img, MeshCapture mesh) = NewImage(new Vector2(100f, 100f), TestSprite());
        img.type = Image.Type.Filled;
        img.fillAmount = amount;
        Host.RunFrame();
        Assert.InRange(img.fillAmount, 0f, 1f);
        Assert.Equal(vertices, mesh.Vertices.Count);
    }

    [Fact]
    public void A_tiled_image_repeats_the_sprite_and_cuts_the_last_tiles()
    {
        (Image img, MeshCapture mesh) = NewImage(new Vector2(160f, 40f), TestSprite());
        img.type = Image.Type.Tiled;
        Host.RunFrame();
        // 64 × 32 tiles: three columns (the last 32 wide), two rows (the last 8 high).
        Assert.Equal(6 * 4, mesh.Vertices.Count);
        // The last tile starts two tiles across and one up, at -80 + 128 = 48 and -20 + 32 = 12,
        // and keeps the 160 - 128 = 32 by 40 - 32 = 8 that remain.
        Assert.Equal(new Rect(48f, 12f, 32f, 8f), mesh.Quad(5));
    }

    [Fact]
    public void A_late_bound_atlas_sprite_arrives_unless_a_direct_sprite_came_first()
    {
        Sprite icon = Sprite.Create(new Texture2D(4, 4) { name = "icon" }, new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f));
        // The handler only stores the callback, so the test decides when the atlas arrives and can
        // look at the image before that.
        Action<SpriteAtlas?>? answer = null;
        void Handler(string name, Action<SpriteAtlas?> cb) { if (name == "Icons") answer = cb; }
        SpriteAtlasManager.atlasRequested += Handler;
        try
        {
            (Image img, _) = NewImage(new Vector2(10f, 10f));
            img.SetAtlasSprite("Icons", "icon");
            Assert.Null(img.sprite);
            answer!(new SpriteAtlas("Icons", new[] { icon }));
            Assert.Same(icon, img.sprite);

            (Image other, _) = NewImage(new Vector2(10f, 10f));
            // Forgetting the delivered atlas makes the next SetAtlasSprite raise a new request,
            // which replaces the stored callback with one for the second image.
            SpriteAtlasManager.Forget("Icons");
            other.SetAtlasSprite("Icons", "icon");
            Sprite direct = TestSprite();
            other.sprite = direct;
            // The answer arrives after the direct assignment and must not overwrite it.
            answer!(new SpriteAtlas("Icons", new[] { icon }));
            Assert.Same(direct, other.sprite);
        }
        finally
        {
            SpriteAtlasManager.atlasRequested -= Handler;
            // The manager is static: an atlas kept there could answer another test's request for
            // the same name.
            SpriteAtlasManager.Forget("Icons");
        }
    }

    [Fact]
    public void A_missing_atlas_sprite_is_logged_with_both_names()
    {
        (Image img, _) = NewImage(new Vector2(10f, 10f));
        // Answers inside the request itself with an atlas that has no sprites, so the error is
        // already logged when SetAtlasSprite returns and no frame is needed.
        void Handler(string name, Action<SpriteAtlas?> cb) => cb(new SpriteAtlas(name, Array.Empty<Sprite>()));
        SpriteAtlasManager.atlasRequested += Handler;
        try { img.SetAtlasSprite("Empty", "nothing"); }
        finally
        {
            SpriteAtlasManager.atlasRequested -= Handler;
            SpriteAtlasManager.Forget("Empty");
        }
        Assert.Contains(Log.Errors, e => e.Contains("Empty", StringComparison.Ordinal) && e.Contains("nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_raw_image_draws_its_texture_part_and_sizes_to_it()
    {
        RectTransform rt = NewRect("raw", null, typeof(RawImage), typeof(MeshCapture));
        RawImage raw = rt.gameObject.GetComponent<RawImage>()!;
        raw.texture = new Texture2D(200, 100);
        // The right half of a 200 × 100 texture is 100 × 100, which SetNativeSize must give
        // instead of the full texture's size.
        raw.uvRect = new Rect(0.5f, 0f, 0.5f, 1f);
        raw.SetNativeSize();
        Host.RunFrame();
        Assert.Equal(new Vector2(100f, 100f), rt.rect.size);
        MeshCapture mesh = rt.gameObject.GetComponent<MeshCapture>()!;
        NearUv(new Vector2(0.5f, 0f), mesh.Vertices[0].uv0);
        NearUv(new Vector2(1f, 1f), mesh.Vertices[2].uv0);
    }

    [Fact]
    public void An_unchanged_image_is_not_rebuilt_and_a_resized_one_is()
    {
        (Image img, MeshCapture mesh) = NewImage(new Vector2(100f, 100f), TestSprite());
        Host.RunFrames(3);
        // Three frames but one rebuild: the mesh is built again only after a change, such as the
        // new size below.
        Assert.Equal(1, mesh.Rebuilds);
        img.rectTransform.sizeDelta = new Vector2(50f, 50f);
        Host.RunFrame();
        Assert.Equal(2, mesh.Rebuilds);
        Assert.Equal(new Rect(-25f, -25f, 50f, 50f), mesh.Quad(0));
    }
}
