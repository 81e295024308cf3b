/*
 * Checks the asset loader from the queueing of a request to the unloading of the asset, and then
 * its initialisation. LoadAsync puts a request into a queue chosen by channel and priority, a
 * frame pass starts it, and the callback normally comes one frame later. Tests therefore drive
 * time with Pass and Passes and compare the frame numbers that Note records. Each successful load
 * holds a reference that ReleaseAsset gives back, and the asset is unloaded with the last one.
 * LoaderMgrTests works on a small temporary asset folder, while most of LoaderMgrInitTests does
 * not set one up.
 */
using Engine;
using TestSupport;

namespace Tessara.Tests.core;

public class LoaderMgrTests : FrameworkTest
{
    private readonly TempAssetRoot _root = new();
    private readonly List<string> _log = new();

    public LoaderMgrTests()
    {
        // Two 60 fps frames of budget, as shipped, so only a real hitch defers loads.
        _root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        // Each data file holds its own letter, so a test can tell from the text which one arrived.
        _root.Write("Data/a.bytes", "A");
        _root.Write("Data/b.bytes", "B");
        _root.Write("Data/c.bytes", "C");
        File.WriteAllBytes(Path.Combine(_root.Root, "Data", "i.png"), TestFiles.Png(4, 4, 9, 9, 9));
        _root.Write("UI/T.prefab", "{ \"name\": \"T\", \"components\": [ { \"type\": \"Camera\" } ] }");
        OpenLoaderChannels();
    }

    public override void Dispose()
    {
        // The base teardown comes first, so the asset folder still exists while the host shuts
        // down.
        base.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Writes what:code@frame; "a:0@4" means that request a succeeded in frame 4.
    /// </summary>
    private Action<int, EngineObject?> Note(string what) => (code, asset) => _log.Add($"{what}:{code}@{Time.frameCount}");

    [Fact]
    public void The_pass_is_channel_major_and_first_come_first_served_within_a_queue()
    {
        LoaderMgr.LoadAsync("Data/c.bytes", LoaderMgr.Channel.Data, LoaderMgr.Priority.CODE, Note("data-code"));
        LoaderMgr.LoadAsync("Data/a.bytes", LoaderMgr.Channel.Generic, LoaderMgr.Priority.EFFECT, Note("generic-effect-1"));
        LoaderMgr.LoadAsync("Data/b.bytes", LoaderMgr.Channel.Generic, LoaderMgr.Priority.EFFECT, Note("generic-effect-2"));
        Passes(3);
        // The Data request was made first, yet both Generic ones are answered before it, so
        // channel order outranks the order of the calls. The two in the same queue keep their
        // order. All start in frame 1 and report in frame 2.
        Assert.Equal(new[] { "generic-effect-1:0@2", "generic-effect-2:0@2", "data-code:0@2" }, _log);
    }

    [Fact]
    public void After_an_over_long_frame_nothing_starts_and_no_late_request_is_reported()
    {
        Pass();
        LoaderMgr.LoadAsync("Data/a.bytes", LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE, Note("a"));
        LoaderMgr.LoadAsync("Data/b.bytes", LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE, Note("late"), timeout: 0f);
        // 0.1 s is well above the 0.034 s budget, so the next pass counts as following a hitch.
        Host.Clock.Advance(0.1);
        Pass();
        AssertThat("a frame after a hitch touches no queue", _log.Count == 0 && LoaderMgr.WaitingCount(LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE) == 2);
        Passes(2);
        // Frame 2 is skipped, even for the request that is already overdue. Frame 3 reports that
        // one as timed out and starts a, which reports in frame 4.
        Assert.Equal(new[] { $"late:{(int)LocalCode.TIMEOUT}@3", "a:0@4" }, _log);
    }

    [Fact]
    public void A_cached_address_is_served_inside_the_call_and_counts_as_a_reference()
    {
        EngineObject? first = null;
        LoaderMgr.LoadAsync("Data/a.bytes", LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE, (c, a) => first = a);
        Passes(2);
        EngineObject? second = null;
        LoaderMgr.LoadAsync("Data/a.bytes", LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE, (c, a) => second = a);
        // No pass lies between the second request and this check, so the callback must have run
        // inside the call.
        Assert.Same(first, second);
        Assert.Equal(2u, LoaderMgr.GetAssetInfo("Data/a.bytes")!.reference);

        LoaderMgr.ReleaseAsset("Data/a.bytes");
        AssertThat("one release leaves it cached and alive", LoaderMgr.IsCached("Data/a.bytes") && EngineObject.Alive(first));
        LoaderMgr.ReleaseAsset("Data/a.bytes");
        AssertThat("the last release unloads it", !LoaderMgr.IsCached("Data/a.bytes") && !EngineObject.Alive(first));
        // One release more than there were loads: it logs an error instead of taking the count
        // below zero.
        LoaderMgr.ReleaseAsset("Data/a.bytes");
        Assert.Contains(Log.Errors, e => e.Contains("every reference was already given back"));
    }

    [Fact]
    public void The_same_address_queued_twice_starts_two_loads_with_two_references_and_both_go_on_release()
    {
        var got = new List<EngineObject?>();
        // Both requests are queued before either has loaded, so the cache can serve neither. Each
        // gets its own handle and reference, yet both callbacks receive the same sprite.
        LoaderMgr.LoadAsync("Data/i.png", LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (c, a) => got.Add(a), typeof(Sprite));
        LoaderMgr.LoadAsync("Data/i.png", LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (c, a) => got.Add(a), typeof(Sprite));
        Passes(3);
        LoaderMgr.AssetInfo info = LoaderMgr.GetAssetInfo("Data/i.png")!;
        Assert.Equal((2u, 2), (info.reference, info.loadedHandles.Count));
        Assert.Same(got[0], got[1]);
        LoaderMgr.ReleaseAsset("Data/i.png");
        LoaderMgr.ReleaseAsset("Data/i.png");
        // info was fetched before the releases, so the record can still be examined after them.
        Assert.Empty(info.loadedHandles);
        AssertThat("the sprite is unloaded", !EngineObject.Alive(got[0]));
    }

    [Fact]
    public void A_batch_with_a_missing_address_reports_success_with_that_slot_empty()
    {
        EngineObject?[]? slots = null;
        int code = -1;
        // The result array follows the order of the addresses, so a missing one leaves null in its
        // own slot and does not shift the others. Callers have to check each slot, since the code
        // is 0 all the same.
        LoaderMgr.LoadAsync(new[] { "Data/a.bytes", "Data/none.bytes", "Data/b.bytes" }, LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE, (c, r) => { code = c; slots = r; });
        Passes(3);
        Assert.Equal(0, code);
        Assert.Equal("A", ((TextAsset)slots![0]!).text);
        Assert.Null(slots[1]);
        Assert.Equal("B", ((TextAsset)slots[2]!).text);
        AssertThat("the found ones are cached", LoaderMgr.IsCached("Data/a.bytes") && LoaderMgr.IsCached("Data/b.bytes") && !LoaderMgr.IsCached("Data/none.bytes"));
        // A failed address still gets a record, but with no reference to release.
        Assert.Equal(0u, LoaderMgr.GetAssetInfo("Data/none.bytes")!.reference);
    }

    [Theory]
    [InlineData("", (int)LocalCode.PATH_NOT_FOUND)]
    [InlineData("Data/none.bytes", (int)LocalCode.FAILED)]
    public void Bad_addresses_report_their_code_and_a_failure_holds_no_reference(string address, int expected)
    {
        // Starts at a value none of the cases expects, so a callback that never comes fails the
        // test.
        int code = -1;
        LoaderMgr.LoadAsync(address, LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE, (c, _) => code = c);
        Passes(3);
        Assert.Equal(expected, code);
        if (address.Length > 0)
        {
            Assert.Equal(0u, LoaderMgr.GetAssetInfo(address)!.reference);
            Assert.Contains(Log.Errors, e => e.Contains(address));
        }
    }

    [Fact]
    public void An_unsupported_type_is_refused_with_an_answer_not_silence()
    {
        int code = -1;
        LoaderMgr.LoadAsync("Data/a.bytes", LoaderMgr.Channel.Data, LoaderMgr.Priority.TABLE, (c, _) => code = c, typeof(Font));
        Passes(2);
        Assert.Equal((int)LocalCode.INVALID_ARG, code);
        Assert.Contains(Log.Errors, e => e.Contains("not support"));
        // The refused request must not go on occupying a slot of its channel.
        Assert.Equal(0, LoaderMgr.GetParallel(LoaderMgr.Channel.Data));
    }

    [Fact]
    public void A_full_channel_keeps_its_requests_waiting_in_order_but_lets_a_late_one_leave()
    {
        // A limit of 0 makes the channel count as full from the start, so nothing in it can begin.
        LoaderMgr.SetParallelLimit(0, LoaderMgr.Channel.Sound);
        LoaderMgr.LoadAsync("Data/a.bytes", LoaderMgr.Channel.Sound, LoaderMgr.Priority.MUSIC, Note("a"));
        LoaderMgr.LoadAsync("Data/b.bytes", LoaderMgr.Channel.Sound, LoaderMgr.Priority.MUSIC, Note("late"), timeout: 0.05f);
        Passes(5);
        // 0.05 s after it was made: frame 3 at 60 frames a second.
        Assert.Equal(new[] { $"late:{(int)LocalCode.TIMEOUT}@3" }, _log);
        // Raised after frame 5: a starts in frame 6 and reports in frame 7. Its long wait has cost
        // it nothing, as it set no timeout of its own.
        LoaderMgr.SetParallelLimit(1, LoaderMgr.Channel.Sound);
        Passes(2);
        Assert.Equal("a:0@7", _log[^1]);
    }

    [Fact]
    public void A_blocking_load_counts_each_call_and_never_fills_the_cache()
    {
        TextAsset? a = LoaderMgr.LoadSync<TextAsset>("Data/a.bytes");
        LoaderMgr.LoadSync<TextAsset>("Data/a.bytes");
        Assert.Equal("A", a!.text);
        LoaderMgr.AssetInfo info = LoaderMgr.GetAssetInfo("Data/a.bytes")!;
        // Unlike a queued load of a cached address, each blocking call adds a handle as well as a
        // reference.
        Assert.Equal((2u, 2), (info.reference, info.loadedHandles.Count));
        // Since blocking loads stay out of the cache, IsCached says nothing about whether such an
        // asset is loaded.
        Assert.False(LoaderMgr.IsCached("Data/a.bytes"));
        Assert.Null(LoaderMgr.LoadSync<TextAsset>("Data/none.bytes"));
    }

    [Fact]
    public void Instances_of_an_asynchronously_loaded_template_are_tracked_and_give_back_their_reference()
    {
        EngineObject? template = null;
        LoaderMgr.LoadAsync("UI/T.prefab", LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (c, a) => template = a);
        Passes(2);
        LoaderMgr.AssetInfo info = LoaderMgr.GetAssetInfo("UI/T.prefab")!;
        var parent = new GameObject("parent");
        GameObject a = LoaderMgr.InstanceSync(template!, parent.transform)!;
        GameObject b = LoaderMgr.InstanceSync(template!, parent.transform)!;
        info.reference += 2; // the two instances' owners each hold the template, as views do
        Assert.Equal(2u, info.insRefence);

        // The load holds one reference and the line above added two, making 3. DestorySync lowers
        // insRefence from 2 to 1 and leaves reference at 3, so here the owner's own reference is
        // not given back with the instance.
        LoaderMgr.DestorySync(a, 0f);
        Pass();
        Assert.Equal((1u, 3u), (info.insRefence, info.reference));

        // b is never handed to DestorySync. Going down with its parent, it lowers insRefence to 0
        // and also gives back one reference, 3 to 2.
        EngineObject.Destroy(parent);
        Pass();
        AssertThat("an instance that went with its parent gave back one reference", info.insRefence == 0 && info.reference == 2 && !EngineObject.Alive(b));
    }

    [Fact]
    public void A_template_loaded_twice_outlives_one_release_and_goes_with_the_last()
    {
        var got = new List<EngineObject?>();
        LoaderMgr.LoadAsync("UI/T.prefab", LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (c, a) => got.Add(a));
        Passes(2);
        // The template is cached by now, so this callback runs inside the call and got holds two
        // entries without another pass. The count is then 2.
        LoaderMgr.LoadAsync("UI/T.prefab", LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (c, a) => got.Add(a));
        Assert.Same(got[0], got[1]);
        LoaderMgr.ReleaseAsset("UI/T.prefab");
        // Making an instance proves that the template still works after the first release, not
        // merely that its record exists.
        GameObject still = LoaderMgr.InstanceSync(got[0]!, null)!;
        AssertThat("the template still makes instances after one release", EngineObject.Alive(still) && EngineObject.Alive(got[0]));
        LoaderMgr.DestorySync(still, 0f);
        LoaderMgr.ReleaseAsset("UI/T.prefab");
        AssertThat("the last release unloads it", !EngineObject.Alive(got[0]) && !LoaderMgr.IsCached("UI/T.prefab"));
    }

    [Fact]
    public void An_instance_of_a_blocking_loaded_template_is_not_tracked()
    {
        Prefab p = LoaderMgr.LoadSync<Prefab>("UI/T.prefab")!;
        GameObject a = LoaderMgr.InstanceSync(p, null)!;
        // Only instances of templates loaded through LoadAsync carry the monitor, so insRefence
        // stays 0 here however many instances are made.
        Assert.Null(a.GetComponent<LoaderMgr.InstanceRefenceMonitor>());
        Assert.Equal(0u, LoaderMgr.GetAssetInfo("UI/T.prefab")!.insRefence);
    }

    [Fact]
    public void External_textures_arrive_on_a_later_frame_or_as_nothing()
    {
        string png = Path.Combine(_root.Root, "Data", "i.png");
        Texture2D? got = null;
        bool called = false;
        LoaderMgr.LoadExternalTextureAsync(png, t => { called = true; got = t; });
        // Checked before any frame runs: callers can rely on the callback not interrupting the
        // code that asked.
        AssertThat("not inside the call", !called);
        // The picture is read and decoded on a worker, which takes real time: frames are cheap.
        Host.RunUntil(() => called, 100000, "the decoded picture comes back");
        Assert.Equal(4, got!.width);
        AssertThat("a runtime texture", got.IsRuntime);

        bool missingCalled = false;
        // Starts as a real texture, so the null found later can only have come from the callback.
        Texture2D? missing = new Texture2D(1, 1);
        LoaderMgr.LoadExternalTextureAsync(Path.Combine(_root.Root, "none.png"), t => { missingCalled = true; missing = t; });
        Host.RunUntil(() => missingCalled, 100000, "the missing picture is reported");
        AssertThat("a missing file calls back with nothing", missingCalled && missing is null);

        string bad = Path.Combine(_root.Root, "Data", "bad.png");
        // These five bytes are no PNG signature, so the file is found and read but cannot be
        // decoded.
        File.WriteAllBytes(bad, new byte[] { 1, 2, 3, 4, 5 });
        bool badCalled = false;
        Texture2D? damaged = new Texture2D(1, 1);
        LoaderMgr.LoadExternalTextureAsync(bad, t => { badCalled = true; damaged = t; });
        Host.RunUntil(() => badCalled, 100000, "the damaged picture is reported");
        AssertThat("a damaged picture calls back with nothing", damaged is null);
    }

    [Fact]
    public void The_queue_pass_allocates_nothing_when_nothing_waits()
    {
        // Runs the loader a few frames first, so one-time allocations are over before the
        // measurement.
        Passes(10);
        Assert.Equal(0, Allocations.Of(static () =>
        {
            // Many calls make even a small allocation per call visible, and the static lambda
            // captures nothing that would itself need memory.
            for (int i = 0; i < 200; i++) LoaderMgr.CheckWaitingQueues();
        }));
    }
}

public class LoaderMgrInitTests : FrameworkTest
{
    [Fact]
    public void Init_loads_the_shipped_shader_map_and_variants_and_reports_success()
    {
        // Doubles as the signal that nothing has been reported yet; RunUntil waits for it to
        // change.
        int code = -1;
        LoaderMgr.Init(c => code = c);
        Host.RunUntil(() => code != -1, 30, "the loader's initialisation reports");
        Assert.Equal(0, code);
        Assert.Equal("Shader/UI/NemboDefault.shader", LoaderMgr.Shaders["UI/Nembo/Default"]);
        Assert.Equal("UI/Nembo/Default", LoaderMgr.FindShader("UI/Nembo/Default")!.name);
        // A shader that the engine already knows comes back as the very object that Shader.Find
        // gives.
        Assert.Same(Shader.Find("UI/Default"), LoaderMgr.FindShader("UI/Default"));
        // Asking twice must give one shared material and not a new one each time.
        Assert.Same(ShareMaterials.Get("UI/Nembo/Default"), ShareMaterials.Get("UI/Nembo/Default"));
        Assert.Null(LoaderMgr.FindShader("No/Such"));
        Assert.Contains(Log.Errors, e => e == "FindShader No/Such Failed,Because shader name is not record in shadermap");
    }

    /// <summary>
    /// Each line reads name|path. A line without a bar is skipped and named by its number, and so
    /// is an empty line in the middle, while the newline at the end of the text adds no line. For a
    /// repeated name the first path wins: A|a.shader, then A|b.shader leaves A=a.shader. The last
    /// case shows that a carriage return and a third field are dropped without an error.
    /// </summary>
    [Theory]
    [InlineData("UI/Nembo/Default\nB|b.shader\n", "B=b.shader", "着色器映射文件第1行格式错误,该行已跳过 (\"UI/Nembo/Default\"): Shader/MapVariants/ShaderMap.bytes")]
    [InlineData("A|a.shader\n\nB|b.shader\n", "A=a.shader B=b.shader", "着色器映射文件第2行格式错误,该行已跳过 (\"\"): Shader/MapVariants/ShaderMap.bytes")]
    [InlineData("A|a.shader\nA|b.shader\n", "A=a.shader", "着色器映射文件第2行重复的着色器 A,该行已跳过: Shader/MapVariants/ShaderMap.bytes")]
    [InlineData("A|a.shader\r\nB|b.shader|ignored\n", "A=a.shader B=b.shader", null)]
    public void A_bad_shader_map_line_is_named_and_left_out_and_the_others_load(string text, string map, string? error)
    {
        // Skipped lines do not make the parse fail; the result is 0 in all four cases.
        Assert.Equal(0, LoaderMgr.ParseShaderMap(text));
        // Sorted by name so that the expected string does not depend on the dictionary's order.
        Assert.Equal(map, string.Join(" ", LoaderMgr.Shaders.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}")));
        if (error is null) Assert.Empty(Log.Errors);
        else Assert.Equal(error, Assert.Single(Log.Errors));
    }

    [Fact]
    public void Init_with_a_missing_shader_map_reports_the_failure()
    {
        using var root = new TempAssetRoot();
        root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        // The variants file is supplied, so the missing shader map is the only thing that can make
        // Init fail.
        root.Write("Shader/MapVariants/ShaderVariants.shadervariants", "{ \"shaders\": [] }");
        int code = -1;
        LoaderMgr.Init(c => code = c);
        Host.RunUntil(() => code != -1, 30, "the loader's initialisation reports");
        Assert.Equal((int)LocalCode.FAILED, code);
        Assert.Contains(Log.Errors, e => e == "着色器映射文件 [Shader/MapVariants/ShaderMap.bytes] 加载失败！");
    }
}
