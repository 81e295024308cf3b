/*
 * Checks that DynamicImage and DynamicRawImage hold a loader reference only for the picture they
 * show, whether a load succeeds, fails, is replaced or loses its widget. A test makes a widget,
 * loads by address with a callback that receives a code (0 for success), steps frames until it
 * reports, and compares the reference counts. Loads on one widget run in turn, a later one waiting
 * for the earlier.
 */
using Engine;

namespace Tessara.Tests.ui;

public class DynamicImageTests : ImageWidgetTest
{
    private DynamicImage Image() => NewUI<DynamicImage>("picture");

    [Fact]
    public void A_loaded_picture_holds_one_reference_and_loading_it_again_answers_at_once()
    {
        DynamicImage image = Image();
        Assert.Equal(0, LoadAndWait(cb => image.LoadTexture(PictureA, cb)));
        AssertThat("shown", image.sprite is not null && image.path == PictureA);
        Assert.Equal(1u, References(PictureA));
        AssertThat("the colour is back", image.color.a == 1f);

        int? again = null;
        image.LoadTexture(PictureA, c => again = c);
        // No frame is stepped after the call, so the callback must have run inside LoadTexture;
        // the count below shows that the repeat took no second reference.
        Assert.Equal(0, again);
        Assert.Equal(1u, References(PictureA));
    }

    [Fact]
    public void A_second_load_waits_for_the_first_and_only_the_second_picture_stays()
    {
        DynamicImage image = Image();
        var codes = new List<string>();
        image.LoadTexture(PictureA, c => codes.Add($"a:{c}"));
        // Asked for before a frame runs, so the first load is still open. That one reports success
        // too, and its reference goes back once the second picture replaces it.
        image.LoadTexture(PictureB, c => codes.Add($"b:{c}"));
        Host.RunUntil(() => codes.Count == 2, 30, "both loads report");
        Assert.Equal(new[] { "a:0", "b:0" }, codes);
        Assert.Equal(PictureB, image.path);
        Assert.Equal(0u, References(PictureA));
        Assert.Equal(1u, References(PictureB));
    }

    [Theory]
    [InlineData(Missing)]
    [InlineData(NotAPicture)]
    public void A_failed_load_releases_the_picture_shown_and_leaves_a_magenta_empty_image(string address)
    {
        DynamicImage image = Image();
        // A picture is shown first so the failure has a reference to give back; both addresses
        // must end at 0.
        LoadAndWait(cb => image.LoadTexture(PictureA, cb));
        int code = LoadAndWait(cb => image.LoadTexture(address, cb));
        Assert.NotEqual(0, code);
        AssertThat("no picture", image.sprite is null && image.path is null);
        Assert.Equal(DynamicImage.Magenta, image.color);
        Assert.Equal(0u, References(PictureA));
        Assert.Equal(0u, References(address));
        Assert.Contains(Log.Errors, e => e.StartsWith($"Load UI Texture[{address}] failed:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_image_destroyed_while_loading_hears_canceled_and_keeps_no_reference()
    {
        DynamicImage image = Image();
        int? code = null;
        image.LoadTexture(PictureA, c => code = c);
        // The callback still runs after the image is gone, with CANCELED, so a caller waiting for
        // the report is not left hanging.
        EngineObject.Destroy(image.gameObject);
        Host.RunUntil(() => code is not null, 30, "the load reports");
        Assert.Equal((int)LocalCode.CANCELED, code);
        Assert.Equal(0u, References(PictureA));
    }

    [Fact]
    public void A_sprite_given_from_outside_is_let_go_of_but_never_destroyed()
    {
        var atlasTexture = new Texture2D(16, 16);
        Sprite shared = Sprite.Create(atlasTexture, new Rect(0f, 0f, 8f, 8f), new Vector2(0.5f, 0.5f));
        DynamicImage image = Image();
        // Set directly, this sprite did not come from the loader. The load replaces it, then
        // Release and Destroy clear the image; the two passes give any destruction time to take
        // effect.
        image.sprite = shared;
        LoadAndWait(cb => image.LoadTexture(PictureA, cb));
        image.Release();
        EngineObject.Destroy(image.gameObject);
        Passes(2);
        AssertThat("the shared sprite and its texture survive", EngineObject.Alive(shared) && EngineObject.Alive(atlasTexture));
        Assert.Equal(0u, References(PictureA));
    }

    [Fact]
    public void A_raw_image_loads_a_texture_and_one_destroyed_while_its_load_waits_loads_nothing()
    {
        DynamicRawImage raw = NewUI<DynamicRawImage>("raw");
        Assert.Equal(0, LoadAndWait(cb => raw.LoadTexture(PictureA, cb)));
        AssertThat("a texture shows", raw.texture is not null);
        Assert.Equal(1u, References(PictureA));

        var codes = new List<int>();
        raw.LoadTexture(PictureB, codes.Add);
        // Waits behind the load of PictureB. It reports CANCELED rather than a load failure, which
        // shows that it was never started. PictureA, still shown at that point, is given back as
        // well.
        raw.LoadTexture(Missing, codes.Add);
        EngineObject.Destroy(raw.gameObject);
        Host.RunUntil(() => codes.Count == 2, 30, "both loads report");
        Assert.Equal(new[] { (int)LocalCode.CANCELED, (int)LocalCode.CANCELED }, codes);
        Assert.Equal(0u, References(PictureA));
        Assert.Equal(0u, References(PictureB));
    }

    [Fact]
    public void A_raw_image_gives_a_temporary_render_texture_back_to_its_pool()
    {
        DynamicRawImage raw = NewUI<DynamicRawImage>("raw");
        RenderTexture rt = RenderTexture.GetTemporary(32, 32, 0);
        raw.texture = rt;
        raw.Release();
        Assert.Null(raw.texture);
        // Asking for the same size and depth gets the same instance only if Release put it back in
        // the pool.
        Assert.Same(rt, RenderTexture.GetTemporary(32, 32, 0));
    }
}
