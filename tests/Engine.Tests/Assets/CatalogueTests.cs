/*
 * Tests the asset catalogue and the binding of sprite atlases by name. CatalogueTests writes files
 * into a temporary catalogue, loads them through handles and checks timing, sharing, release and
 * error reports; a load finishes either in a later Host.RunFrame or at once through
 * WaitForCompletion. AtlasBindingTests uses no files: it raises requests on the static
 * SpriteAtlasManager and supplies the handlers that answer them, at once, later or with null.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Assets;

public class CatalogueTests : HostTest
{
    private readonly TempCatalogue _files = new();

    public override void Dispose()
    {
        // The host goes first, then the files its catalogue reads from.
        base.Dispose();
        _files.Dispose();
    }

    private static AssetCatalogue Catalogue => AssetCatalogue.Current;

    [Fact]
    public void A_load_completes_on_a_later_frame_never_inside_the_call()
    {
        _files.Write("Data/a.bytes", "hello");
        bool done = false;
        AssetHandle h = Catalogue.LoadAssetAsync(AssetCatalogue.Head + "Data/a.bytes", typeof(TextAsset));
        // Subscribing after the call is in time, because completion waits for a frame.
        h.Completed += _ => done = true;
        AssertThat("not done inside the call", !done && !h.IsDone);
        Host.RunFrame();
        AssertThat("done in the next frame", done && h.Status == AsyncOperationStatus.Succeeded);
        Assert.Equal("hello", ((TextAsset)h.Result!).text);
    }

    /// <summary>
    /// Sharing is counted per handle: two handles give a HolderCount of 2, and the texture lives
    /// until both have been released.
    /// </summary>
    [Fact]
    public void Handles_of_one_address_share_the_asset_and_the_last_release_unloads_it()
    {
        _files.Write("UI/t.png", TestFiles.Png(4, 2, 255, 0, 0));
        AssetHandle a = Catalogue.LoadAssetAsync(AssetCatalogue.Head + "UI/t.png", typeof(Texture2D));
        AssetHandle b = Catalogue.LoadAssetAsync(AssetCatalogue.Head + "UI/t.png", typeof(Texture2D));
        var tex = (Texture2D)a.WaitForCompletion()!;
        Assert.Same(tex, b.WaitForCompletion());
        Assert.Equal(2, Catalogue.HolderCount("UI/t.png", typeof(Texture2D)));
        Assert.Equal((4, 2), (tex.width, tex.height));
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel32(0, 0));

        a.Release();
        // The second release of the same handle must count for nothing; otherwise the count would
        // reach 0 while b still holds the texture.
        a.Release();
        AssertThat("one release per handle: still loaded", EngineObject.Alive(tex));
        b.Release();
        AssertThat("unloaded once no handle holds it", !EngineObject.Alive(tex));
        Assert.NotEqual(a.DebugName, b.DebugName);
    }

    [Fact]
    public void A_sprite_load_of_an_image_covers_the_whole_texture_with_its_pivot_at_the_centre()
    {
        _files.Write("UI/s.png", TestFiles.Png(8, 6, 0, 255, 0));
        var s = (Sprite)Catalogue.LoadAssetAsync(AssetCatalogue.Head + "UI/s.png", typeof(Sprite)).WaitForCompletion()!;
        // An image carries no sprite data, so these are defaults: the full 8 × 6 rectangle, a
        // pivot given as a fraction of the size, and 100 pixels per unit.
        Assert.Equal(new Rect(0, 0, 8, 6), s.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.pivot);
        Assert.Equal(100f, s.pixelsPerUnit);
    }

    /// <summary>
    /// Apart from the missing file, addresses are refused for their form. "Data/../Data/text.bytes"
    /// would lead back into Data, yet the ".." alone is reason enough; rooted paths, drive letters
    /// and backslashes do not count as catalogue addresses.
    /// </summary>
    [Theory]
    [InlineData("Data/missing.bytes", "not found")]
    [InlineData("../outside.bytes", "holds \"..\"")]
    [InlineData("Data/../Data/text.bytes", "holds \"..\"")]
    [InlineData("/etc/passwd", "not a catalogue address")]
    [InlineData("C:/Windows/win.ini", "not a catalogue address")]
    [InlineData("c:win.ini", "not a catalogue address")]
    [InlineData("Data\\text.bytes", "not a catalogue address")]
    public void A_bad_address_fails_with_an_error_that_names_it(string address, string expected)
    {
        AssetHandle h = Catalogue.LoadAssetAsync(AssetCatalogue.Head + address, typeof(TextAsset));
        h.WaitForCompletion();
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains(expected, h.Error);
        Assert.Contains(address, h.Error);
    }

    [Fact]
    public void An_unreadable_image_and_a_wrong_type_fail_cleanly()
    {
        _files.Write("UI/broken.png", new byte[] { 1, 2, 3, 4 });
        _files.Write("Data/text.bytes", "x");
        AssetHandle img = Catalogue.LoadAssetAsync(AssetCatalogue.Head + "UI/broken.png", typeof(Texture2D));
        img.WaitForCompletion();
        Assert.Equal(AsyncOperationStatus.Failed, img.Status);
        Assert.Contains("not a readable image", img.Error);

        // The file exists and loads as text elsewhere; here only the requested type does not fit.
        AssetHandle wrong = Catalogue.LoadAssetAsync(AssetCatalogue.Head + "Data/text.bytes", typeof(Sprite));
        wrong.WaitForCompletion();
        Assert.Equal(AsyncOperationStatus.Failed, wrong.Status);
    }

    [Fact]
    public void An_atlas_names_its_sprites_over_one_texture()
    {
        _files.Write("UI/Atlas/A.png", TestFiles.Png(64, 32, 10, 20, 30));
        // The atlas names its texture by address, so loading the atlas loads the picture as well.
        // Border and pivot are optional: bar leaves out the pivot and dot the border.
        _files.Write("UI/Atlas/A.spriteatlas", """
            { "name": "A", "texture": "UI/Atlas/A.png",
              "sprites": [ { "name": "bar", "rect": [0, 0, 32, 8], "border": [4, 2, 4, 2] }, { "name": "dot", "rect": [32, 0, 16, 16], "pivot": [0, 1] } ] }
            """);
        AssetHandle h = Catalogue.LoadAssetAsync(AssetCatalogue.Head + "UI/Atlas/A.spriteatlas", typeof(SpriteAtlas));
        var atlas = (SpriteAtlas)h.WaitForCompletion()!;
        Assert.Equal("A", atlas.name);
        Sprite bar = atlas.GetSprite("bar")!;
        Assert.Equal(new Vector4(4, 2, 4, 2), bar.border);
        Assert.Equal("A", bar.AtlasName);
        Assert.Equal(new Vector2(0, 1), atlas.GetSprite("dot")!.pivot);
        Assert.Null(atlas.GetSprite("nope"));
        h.Release();
        // bar was fetched before the release, so its texture can still be asked whether it is
        // alive.
        AssertThat("the atlas's texture goes with the atlas", !EngineObject.Alive(bar.texture));
    }

    [Fact]
    public void Initialisation_completes_on_a_later_frame()
    {
        AssetHandle h = Catalogue.InitializeAsync();
        AssertThat("not yet", !Catalogue.IsInitialized);
        Host.RunFrame();
        AssertThat("initialised", Catalogue.IsInitialized && h.Status == AsyncOperationStatus.Succeeded);
    }
}

public class AtlasBindingTests : HostTest
{
    [Fact]
    public void Every_handler_is_asked_and_one_answering_nothing_never_blocks_another()
    {
        // The manager is static, so state left by other tests is reset first, and again in the
        // finally even when an assertion fails.
        SpriteAtlasManager.Reset();
        var atlas = new SpriteAtlas("Common", Array.Empty<Sprite>());
        Action<SpriteAtlas?>? later = null;
        int asked = 0;
        // One handler declines inside the call, the other keeps the callback to answer later; the
        // request must stay open for the second.
        Action<string, Action<SpriteAtlas?>> none = (name, cb) => { asked++; cb(null); };
        Action<string, Action<SpriteAtlas?>> slow = (name, cb) => { asked++; later = cb; };
        SpriteAtlasManager.atlasRequested += none;
        SpriteAtlasManager.atlasRequested += slow;
        try
        {
            SpriteAtlas? bound = null;
            SpriteAtlasManager.Request("Common", a => bound = a);
            AssertThat("both handlers were asked, nothing bound yet", asked == 2 && bound is null);
            later!(atlas);
            Assert.Same(atlas, bound);
            Assert.Same(atlas, SpriteAtlasManager.GetBound("Common"));
            // A second answer to a request already bound changes nothing: the first atlas stays.
            later(new SpriteAtlas("Common", Array.Empty<Sprite>()));
            Assert.Same(atlas, bound);
        }
        finally
        {
            SpriteAtlasManager.Reset();
        }
    }

    [Fact]
    public void Requests_for_a_name_already_asked_for_wait_on_that_request_and_a_request_every_handler_declines_closes()
    {
        SpriteAtlasManager.Reset();
        var atlas = new SpriteAtlas("Icons", Array.Empty<Sprite>());
        var answers = new List<Action<SpriteAtlas?>>();
        Action<string, Action<SpriteAtlas?>> handler = (name, cb) => answers.Add(cb);
        SpriteAtlasManager.atlasRequested += handler;
        try
        {
            int bound = 0;
            // The first request reaches the handler; the other four only join it, so one callback
            // later serves five.
            for (int i = 0; i < 5; i++) SpriteAtlasManager.Request("Icons", _ => bound++);
            AssertThat("five images of one atlas asked the handler once", answers.Count == 1 && SpriteAtlasManager.PendingCount == 1);
            answers[0](atlas);
            AssertThat("one answer bound all five", bound == 5 && SpriteAtlasManager.PendingCount == 0);

            SpriteAtlasManager.Request("Missing", _ => bound++);
            // The only handler declines, so the request closes and bound stays at 5. Closing it
            // matters: the next request for the name must ask the handler afresh, which makes the
            // third entry in answers.
            answers[1](null);
            AssertThat("declined by every handler: the request closes, nothing is bound", SpriteAtlasManager.PendingCount == 0 && bound == 5);
            SpriteAtlasManager.Request("Missing", _ => bound++);
            AssertThat("a later request asks again", answers.Count == 3);
        }
        finally
        {
            SpriteAtlasManager.Reset();
        }
    }
}
