/*
 * Tests the two-stage loading of catalogue files: a preparer runs on the import worker, then an
 * importer runs on the main thread and receives the preparer's result as ctx.Prepared. The static
 * constructor registers both for a test-only file kind, and both report to Seen, from which tests
 * read the order, thread and prepared value of the steps. _hold lets a test keep the preparer
 * waiting. The tests end by checking that PreparedCount is 0, which shows that no prepared result
 * is left over.
 */
using System.Text;
using TestSupport;

namespace Engine.Tests.Assets;

/// <summary>
/// Files are read and decoded on the import worker while their loads wait for their frame, so a large picture or
/// document never stalls the frame that completes it; the loads complete on the same frame as before.
/// </summary>
public class CataloguePreparationTests : HostTest
{
    private const string Kind = ".preptest";
    /// <summary>
    /// Guards Seen, which the worker and the main thread both add to.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Static, because the callbacks are registered once for the class and have no test instance to
    /// write to.
    /// </summary>
    private static readonly List<(string Step, string Name, int Thread, object? Prepared)> Seen = new();
    /// <summary>
    /// Null lets preparers run straight through; an unset event blocks them.
    /// </summary>
    private static ManualResetEventSlim? _hold;

    private readonly TempCatalogue _files = new();
    /// <summary>
    /// The thread that builds the test also runs its frames, so imports are expected on it.
    /// </summary>
    private readonly int _main = Environment.CurrentManagedThreadId;

    static CataloguePreparationTests()
    {
        // A file of this kind holds a text; "needs:ADDRESS" makes it load another file of the kind as a dependency.
        AssetImporters.RegisterPreparer(Kind, ctx =>
        {
            // Waits before recording anything; the 30 s limit keeps a failed test from blocking
            // the worker for good.
            _hold?.Wait(TimeSpan.FromSeconds(30));
            string text = Encoding.UTF8.GetString(ctx.Bytes);
            if (text == "unpreparable") throw new InvalidDataException("the preparer cannot read it");
            // Recorded before the dependency is asked for, so a file comes ahead of what it needs
            // in Seen.
            Record("prepare", ctx.Name, null);
            if (text.StartsWith("needs:", StringComparison.Ordinal)) ctx.PrepareDependency(text["needs:".Length..]);
            return "prepared " + text;
        });
        AssetImporters.Register(Kind, ctx =>
        {
            Record("import", ctx.Name, ctx.Prepared);
            string text = Encoding.UTF8.GetString(ctx.Bytes);
            // Loads for real what the preparer only announced; the dependency's own import then
            // takes up its prepared value.
            if (text.StartsWith("needs:", StringComparison.Ordinal)) ctx.LoadDependency<TextAsset>(text["needs:".Length..]);
            return new TextAsset(ctx.Name, ctx.Bytes);
        });
    }

    public CataloguePreparationTests()
    {
        // Seen outlives a test instance, so entries from an earlier test must go first.
        lock (Gate) Seen.Clear();
    }

    public override void Dispose()
    {
        // Releases a preparer that is still waiting before the host is torn down; the files go
        // last, after the host that loads from them.
        _hold?.Set();
        _hold = null;
        base.Dispose();
        _files.Dispose();
    }

    private static void Record(string step, string name, object? prepared)
    {
        lock (Gate) Seen.Add((step, name, Environment.CurrentManagedThreadId, prepared));
    }

    private static (string Step, string Name, int Thread, object? Prepared)[] Steps()
    {
        lock (Gate) return Seen.ToArray();
    }

    private static AssetHandle Load(string address) => AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + address, typeof(TextAsset));

    [Fact]
    public void A_file_and_what_it_needs_are_prepared_off_the_main_thread_and_the_load_completes_on_the_next_frame()
    {
        _files.Write("Data/atlas" + Kind, "needs:Data/picture" + Kind);
        _files.Write("Data/picture" + Kind, "pixels");

        AssetHandle h = Load("Data/atlas" + Kind);
        Host.RunFrame();

        AssertThat("done on the next frame, as a load always was", h.Status == AsyncOperationStatus.Succeeded);
        var steps = Steps();
        Assert.Equal(new[] { ("prepare", "atlas"), ("prepare", "picture"), ("import", "atlas"), ("import", "picture") },
            steps.Select(s => (s.Step, s.Name)).ToArray());
        AssertThat("both were prepared on another thread", steps.Where(s => s.Step == "prepare").All(s => s.Thread != _main));
        AssertThat("both were imported on the main thread", steps.Where(s => s.Step == "import").All(s => s.Thread == _main));
        Assert.Equal(new object?[] { "prepared needs:Data/picture" + Kind, "prepared pixels" }, steps.Where(s => s.Step == "import").Select(s => s.Prepared).ToArray());
        Assert.Equal(0, AssetCatalogue.Current.PreparedCount);
    }

    [Fact]
    public void The_assets_a_scene_names_are_prepared_while_the_scene_is_read_and_imported_as_it_is_built()
    {
        _files.Write("Data/notes" + Kind, "notes");
        // The component's Notes field names the asset by address, so the address can be found in
        // the scene's text before any object is built.
        _files.Write("Scenes/Yard/Yard.scene", "{ \"roots\": [ { \"name\": \"Board\", \"components\": [ { \"type\": \"Engine.Tests.Assets.FieldKinds\", \"Notes\": \"Data/notes" + Kind + "\" } ] } ] }");

        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync("Yard");
        Host.RunFrame();

        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        var steps = Steps();
        Assert.Equal(new[] { ("prepare", "notes"), ("import", "notes") }, steps.Select(s => (s.Step, s.Name)).ToArray());
        AssertThat("prepared on another thread, imported on the main one", steps[0].Thread != _main && steps[1].Thread == _main);
        Assert.Equal("prepared notes", steps[1].Prepared);
        Assert.Equal("notes", h.Scene!.GetRootGameObjects().Single(g => g.name == "Board").GetComponent<FieldKinds>()!.Notes!.text);
        Assert.Equal(0, AssetCatalogue.Current.PreparedCount);
    }

    [Fact]
    public void A_font_a_template_names_is_read_with_the_template_and_taken_when_an_instance_is_built()
    {
        byte[] font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "DejaVuSans.ttf"));
        _files.Write("UI/Font/Body.TTF", font);
        _files.Write("UI/Label.prefab", "{ \"components\": [ { \"type\": \"Text\", \"font\": \"UI/Font/Body.TTF\" } ] }");

        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "UI/Label.prefab", typeof(Prefab));
        Host.RunFrame();
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        // Loading the template does not use up the font: it stays prepared until an instance asks
        // for it.
        Assert.Equal(1, AssetCatalogue.Current.PreparedCount);

        Text label = Instantiator.Instantiate((Prefab)h.Result!, null).GetComponent<Text>()!;
        Assert.Equal(font, label.font!.Data);
        Assert.Equal(0, AssetCatalogue.Current.PreparedCount);
    }

    [Fact]
    public void In_the_window_a_load_waits_for_the_worker_a_frame_longer_and_a_blocking_wait_does_not_wait_for_it()
    {
        World.Background.FreeRunning = true;
        // With these two settings a frame no longer waits for the worker, so the held preparer
        // leaves slow unfinished instead of stalling RunFrames.
        Host.SettleBackgroundWork = false;
        _files.Write("Data/slow" + Kind, "big");
        _files.Write("Data/urgent" + Kind, "needed now");
        // Must be set before the loads start, because the preparer reads _hold as it begins.
        _hold = new ManualResetEventSlim(false);

        AssetHandle slow = Load("Data/slow" + Kind);
        AssetHandle urgent = Load("Data/urgent" + Kind);
        Host.RunFrames(3);
        AssertThat("the load waits while its file is still being read", !slow.IsDone);

        TextAsset? asset = null;
        Step("a blocking wait imports the file itself", () => asset = (TextAsset)urgent.WaitForCompletion()!);
        Assert.Equal("needed now", asset!.text);

        _hold.Set();
        AssertThat("the worker finishes", World.Background.Settle(TimeSpan.FromSeconds(30)));
        Host.RunFrame();
        AssertThat("the load completes once its file is prepared", slow.Status == AsyncOperationStatus.Succeeded);
        var imports = Steps().Where(s => s.Step == "import").ToArray();
        // urgent was imported while the preparer was held, hence null and first; slow waited and
        // got its value. The zero below shows that nothing prepared for urgent is kept.
        Assert.Equal(new object?[] { null, "prepared big" }, imports.Select(s => s.Prepared).ToArray());
        Assert.Equal(new[] { "urgent", "slow" }, imports.Select(s => s.Name).ToArray());
        Assert.Equal(0, AssetCatalogue.Current.PreparedCount);
    }

    /// <summary>
    /// A failed preparation does not by itself fail the load. The odd text is imported from its
    /// bytes with Prepared null and succeeds, while the broken picture fails with the reason in
    /// Error.
    /// </summary>
    [Theory]
    [InlineData("Data/odd" + Kind, "unpreparable", null)]
    [InlineData("UI/broken.png", "not a png at all", "not a readable image")]
    public void A_file_the_worker_cannot_prepare_is_imported_on_the_main_thread_which_reports_what_is_wrong(string address, string contents, string? error)
    {
        _files.Write(address, contents);
        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + address, address.EndsWith(".png") ? typeof(Texture2D) : typeof(TextAsset));
        Host.RunFrame();
        AssertThat("done on the next frame", h.IsDone);
        if (error is null)
        {
            Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
            Assert.Null(Assert.Single(Steps(), s => s.Step == "import").Prepared);
        }
        else
        {
            Assert.Equal(AsyncOperationStatus.Failed, h.Status);
            Assert.Contains(error, h.Error);
        }
        Assert.Equal(0, AssetCatalogue.Current.PreparedCount);
    }
}
