/*
 * Tests the order and timing of behaviour hooks: waking, enabling, starting, updating, pausing and
 * destruction. Recorder writes each hook it receives into one static list as "id:hook", and the
 * tests compare that list with the exact sequence expected. Many tests run a frame first and clear
 * the list, so that only the calls after the setup are compared. Some hooks fire at once inside
 * AddComponent or SetActive, others only when Host runs a frame, and the sequences pin down which
 * is which.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Scene;

public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders, so calls on different objects appear in one common order. Being
    /// static it outlives a test, which is why the LifecycleTests constructor empties it.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>The id the next recorder takes: awake runs inside AddComponent, before a caller could set one.</summary>
    public static string NextId = "?";
    /// <summary>
    /// Copied while the object is constructed, ahead of Awake, so later changes to NextId do not
    /// touch this recorder.
    /// </summary>
    public string Id = NextId;
    /// <summary>
    /// Runs inside Update after the call is recorded, so a hook that destroys or throws still
    /// leaves its "update" entry behind.
    /// </summary>
    public Action<Recorder>? OnUpdateDo;

    protected override void Awake() => Calls.Add($"{Id}:awake");
    protected override void OnEnable() => Calls.Add($"{Id}:enable");
    protected override void Start() => Calls.Add($"{Id}:start");
    protected override void Update() { Calls.Add($"{Id}:update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Calls.Add($"{Id}:late");
    protected override void OnDisable() => Calls.Add($"{Id}:disable");
    protected override void OnDestroy() => Calls.Add($"{Id}:destroy");
    protected override void OnApplicationPause(bool pauseStatus) => Calls.Add($"{Id}:pause={pauseStatus}");
}

public class LifecycleTests : HostTest
{
    public LifecycleTests() { Recorder.Calls.Clear(); }

    /// <summary>
    /// NextId has to be set before AddComponent, because awake and enable are recorded before that
    /// call returns.
    /// </summary>
    private static Recorder Add(GameObject go, string id)
    {
        Recorder.NextId = id;
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void A_component_wakes_and_enables_at_once_starts_before_its_first_update_and_then_updates_every_frame()
    {
        var go = new GameObject("a");
        Add(go, "a");
        Step("run two frames", () => Host.RunFrames(2));
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:update", "a:late", "a:update", "a:late" }, Recorder.Calls);
    }

    [Fact]
    public void A_component_under_an_inactive_parent_wakes_only_when_the_parent_is_activated()
    {
        var parent = new GameObject("parent");
        // Deactivated before the child is attached, so the recorder is added to an object already
        // inactive in the hierarchy and AddComponent wakes nothing.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        Add(child, "c");
        Host.RunFrames(3);
        AssertThat("nothing ran while the parent was inactive", Recorder.Calls.Count == 0);
        AssertThat("the child keeps its own active flag", child.activeSelf && !child.activeInHierarchy);

        parent.SetActive(true);
        // Awake and enable come from within SetActive; start waits for the next frame.
        Assert.Equal(new[] { "c:awake", "c:enable" }, Recorder.Calls);
        Host.RunFrame();
        Assert.Equal(new[] { "c:awake", "c:enable", "c:start", "c:update", "c:late" }, Recorder.Calls);
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_reactivating_enables_it_without_a_second_awake_or_start()
    {
        var go = new GameObject("a");
        Add(go, "a");
        Host.RunFrame();
        Recorder.Calls.Clear();
        go.SetActive(false);
        Host.RunFrame();
        go.SetActive(true);
        Host.RunFrame();
        // Disable and enable come from the SetActive calls themselves. The frame run while
        // inactive adds nothing, and start is missing because it already ran in the first frame.
        Assert.Equal(new[] { "a:disable", "a:enable", "a:update", "a:late" }, Recorder.Calls);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_neither_enables_nor_updates_until_enabled()
    {
        var go = new GameObject("a");
        // The object is inactive while the recorder is added, which leaves time to clear enabled
        // before the first awake; on an active object enable would already have been recorded.
        go.SetActive(false);
        Recorder r = Add(go, "a");
        r.enabled = false;
        go.SetActive(true);
        Host.RunFrame();
        Assert.Equal(new[] { "a:awake" }, Recorder.Calls);
        r.enabled = true;
        Host.RunFrame();
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:update", "a:late" }, Recorder.Calls);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_the_object_counts_as_missing()
    {
        var go = new GameObject("a");
        Recorder r = Add(go, "a");
        Host.RunFrame();
        Recorder.Calls.Clear();
        r.OnUpdateDo = self => EngineObject.Destroy(self.gameObject);
        Host.RunFrame();
        // Destroy called during update does not cut the frame short: the late update still runs,
        // and disable and destroy follow at its end.
        Assert.Equal(new[] { "a:update", "a:late", "a:disable", "a:destroy" }, Recorder.Calls);
        AssertThat("the object is missing", !EngineObject.Alive(go) && !EngineObject.Alive(r));
        AssertThat("the scene no longer lists it", !World.ActiveScene.GetRootGameObjects().Contains(go));
        Host.RunFrame();
        Assert.Equal(4, Recorder.Calls.Count);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_with_their_hooks()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        Add(parent, "p");
        Add(child, "c");
        Host.RunFrame();
        Recorder.Calls.Clear();
        EngineObject.Destroy(parent);
        AssertThat("still alive until the end of the frame", EngineObject.Alive(child));
        Host.RunFrame();
        // Destroy was called between frames, so both objects still live through a whole frame.
        // Updates run for all objects before any late update, while teardown finishes the parent's
        // two hooks before the child's.
        Assert.Equal(new[] { "p:update", "c:update", "p:late", "c:late", "p:disable", "p:destroy", "c:disable", "c:destroy" }, Recorder.Calls);
        AssertThat("both are missing", !EngineObject.Alive(parent) && !EngineObject.Alive(child));
    }

    [Fact]
    public void Delayed_destruction_counts_game_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // Half a second is 30 frames at 60 a second. 29 frames stay just short at about 0.483
        // seconds, and two more reach about 0.517, so the check does not hang on the exact
        // boundary frame.
        Host.RunFrames(29);
        AssertThat("alive before half a second", EngineObject.Alive(go));
        Host.RunFrames(2);
        AssertThat("gone after half a second", !EngineObject.Alive(go));
    }

    [Fact]
    public void Adding_and_removing_objects_from_inside_updates_keeps_order_and_counts_for_a_hundred_frames()
    {
        var spawner = new GameObject("spawner");
        var made = new Queue<GameObject>();
        int frame = 0;
        Add(spawner, "s").OnUpdateDo = _ =>
        {
            frame++;
            var go = new GameObject("n" + frame);
            Add(go, "n" + frame);
            made.Enqueue(go);
            // From the fourth frame on, each frame destroys the oldest object, so three stay
            // alive. In frame 4 the queue holds n1 to n4 and n1 goes.
            if (made.Count > 3) EngineObject.Destroy(made.Dequeue());
        };
        Step("run a hundred frames", () => Host.RunFrames(100));

        // After 100 frames n1 to n97 are gone. Names starting with '#' belong to the built-in UI
        // roots and are filtered out.
        Assert.Equal(new[] { "spawner", "n98", "n99", "n100" }, World.ActiveScene.GetRootGameObjects().Select(g => g.name).Where(n => !n.StartsWith('#')));
        // An object made during an update starts only in the following frame: n1, made in frame 1,
        // updates in frames 2, 3 and 4 and is destroyed at the end of frame 4, which gives three
        // update and late pairs.
        string[] lifeOfOne = { "awake", "enable", "start", "update", "late", "update", "late", "update", "late", "disable", "destroy" };
        for (int n = 1; n <= 97; n++)
        {
            // The colon keeps "n1:" from also matching the calls of n10 or n11.
            string prefix = $"n{n}:";
            string[] calls = Recorder.Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).Select(c => c[prefix.Length..]).ToArray();
            Assert.Equal(lifeOfOne, calls);
        }
        AssertThat("the update list shrank back: spawner, three live objects, the UI event system, at most one destroyed entry not yet compacted", World.UpdaterCount <= 6);
    }

    [Fact]
    public void Pause_reaches_every_live_behaviour_in_the_next_frame()
    {
        var go = new GameObject("a");
        Add(go, "a");
        Host.RunFrame();
        Recorder.Calls.Clear();
        World.SetPaused(true);
        Host.RunFrame();
        World.SetPaused(false);
        Host.RunFrame();
        // SetPaused itself calls no hook; the message comes at the head of the next frame, before
        // update. Updates go on while paused.
        Assert.Equal(new[] { "a:pause=True", "a:update", "a:late", "a:pause=False", "a:update", "a:late" }, Recorder.Calls);
    }

    [Fact]
    public void Shutdown_disables_and_destroys_every_object_and_saves_the_store()
    {
        string dir = Directory.CreateTempSubdirectory("store").FullName;
        // While this second host is current, new objects and Store writes go to it, so its Dispose
        // is what ends the object and saves the value.
        var host = new HeadlessHost(new HeadlessHostOptions { StoreFile = Path.Combine(dir, "store.json") });
        try
        {
            var go = new GameObject("a");
            Add(go, "a");
            host.RunFrame();
            Store.SetInt("k", 7);
            Recorder.Calls.Clear();
            host.Dispose();
            Assert.Equal(new[] { "a:disable", "a:destroy" }, Recorder.Calls);
            // Read back through a separate store opened on the same file, so the 7 must have
            // reached the disk and not just memory.
            Assert.Equal(7, new KeyValueStore(Path.Combine(dir, "store.json")).GetInt("k"));
        }
        finally
        {
            // Makes the base class's own world current again even if an assertion failed, since
            // the world of the second host is gone.
            Host.World.MakeCurrent();
        }
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_reported_and_the_other_behaviours_still_run()
    {
        // Without this the host would rethrow the exception out of RunFrame, as the last test
        // expects, and the checks below would not be reached.
        Host.RethrowExceptions = false;
        var bad = new GameObject("bad");
        Add(bad, "bad").OnUpdateDo = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("good");
        Add(good, "good");
        Host.RunFrame();
        AssertThat("the good one updated", Recorder.Calls.Contains("good:update"));
        AssertThat("the exception was logged", Log.Errors.Any(e => e.Contains("boom")));
    }

    [Fact]
    public void The_headless_host_rethrows_a_hook_exception_with_its_stack()
    {
        var bad = new GameObject("bad");
        Add(bad, "bad").OnUpdateDo = _ => throw new InvalidOperationException("boom");
        var e = Assert.Throws<InvalidOperationException>(() => Host.RunFrame());
        // Recorder.Update calls the throwing action, so its name is in the trace only if the
        // original stack survives; throwing the caught exception object anew would restart the
        // trace.
        Assert.Contains(nameof(Recorder), e.StackTrace);
    }
}
