/*
 * Tests the adaptor components that turn engine hooks into C# events, along with the singletons,
 * custom yield and scene roots used beside them. Most event tests follow one path: subscribe
 * callbacks that write to the shared _calls log, drive the headless host by hand or by frames,
 * then compare what Take returns. Take also empties the log, so each assertion covers just the
 * steps since the previous one. Frame timing matters throughout, because some effects happen
 * inside the call and others wait for the next Pass.
 */
using System.Collections;
using Engine;

namespace Tessara.Tests.core;

public class AdaptorTests : FrameworkTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case its own store
    /// file and saved settings cannot leak between them.
    /// </summary>
    public AdaptorTests() : base(new HeadlessHostOptions { StoreFile = Path.Combine(Path.GetTempPath(), $"tessara-store-{Guid.NewGuid():N}.json") })
    {
    }

    public override void Dispose()
    {
        // The path is read while the host is still up, and the file is deleted after the base has
        // disposed it, so a save made during teardown does not leave a file behind.
        string? file = Host.World.Store.FilePath;
        base.Dispose();
        if (file is not null && File.Exists(file)) File.Delete(file);
    }

    /// <summary>
    /// Shared log of raised events in order. Callbacks append to it and Take drains it.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>An adaptor whose hooks a test can raise by hand, to see what is still subscribed.</summary>
    private sealed class ProbeAdaptor : KelvoAdaptor
    {
        /// <summary>
        /// Calls the hooks directly, without the engine, so it also works on a component that is
        /// already destroyed. A callback still subscribed then shows up in the log. OnDestroy is
        /// left out, so the destroy path has to be driven through the engine.
        /// </summary>
        public void RaiseEveryHookButDestroy()
        {
            Awake();
            Start();
            OnEnable();
            Update();
            LateUpdate();
            OnDisable();
            OnApplicationPause(true);
            OnApplicationFocus(false);
        }
    }

    /// <summary>
    /// Gives each lifecycle event one recording callback. The awake entry also records whether the
    /// event passes the adaptor itself. To catch awake, this has to run before the object is first
    /// activated.
    /// </summary>
    private void SubscribeAll(KelvoAdaptor k)
    {
        k.awake += a => _calls.Add($"awake:{a == k}");
        k.start += _ => _calls.Add("start");
        k.update += _ => _calls.Add("update");
        k.lateUpdate += _ => _calls.Add("lateUpdate");
        k.onEnable += _ => _calls.Add("onEnable");
        k.onDisable += _ => _calls.Add("onDisable");
        k.onDestroy += _ => _calls.Add("onDestroy");
        k.onApplicationPause += p => _calls.Add($"pause:{p}");
        k.onApplicationFocus += f => _calls.Add($"focus:{f}");
    }

    private List<string> Take()
    {
        // Copies before clearing, because the same list instance goes on collecting.
        var taken = new List<string>(_calls);
        _calls.Clear();
        return taken;
    }

    // ---- KelvoAdaptor ----

    [Fact]
    public void The_lifecycle_hooks_raise_their_events_in_engine_order_and_destroy_leaves_nothing_subscribed()
    {
        var go = new GameObject("adaptor");
        // Deactivated first, so that adding the component does not run Awake before the callbacks
        // are in place.
        go.SetActive(false);
        var k = go.AddComponent<ProbeAdaptor>();
        SubscribeAll(k);

        go.SetActive(true);
        // Activation raises these two inside the SetActive call, with no frame run yet; start
        // waits for the first pass.
        Assert.Equal(new[] { "awake:True", "onEnable" }, Take());
        Pass();
        Assert.Equal(new[] { "start", "update", "lateUpdate" }, Take());
        Pass();
        Assert.Equal(new[] { "update", "lateUpdate" }, Take());

        k.enabled = false;
        Pass();
        // onDisable comes once from the setter, and the pass adds no update while the component is
        // disabled.
        Assert.Equal(new[] { "onDisable" }, Take());
        k.enabled = true;
        World.SetPaused(true);
        Pass();
        // Start is not repeated after enabling again. The pause notice comes ahead of that frame's
        // update, and pausing the world does not stop the updates.
        Assert.Equal(new[] { "onEnable", "pause:True", "update", "lateUpdate" }, Take());
        World.SetPaused(false);
        Pass();
        Assert.Equal(new[] { "pause:False", "update", "lateUpdate" }, Take());
        World.SetFocused(false);
        Pass();
        Assert.Equal(new[] { "focus:False", "update", "lateUpdate" }, Take());
        World.SetFocused(true);
        Pass();
        Assert.Equal(new[] { "focus:True", "update", "lateUpdate" }, Take());

        EngineObject.Destroy(go);
        Pass();
        // Destroy is deferred: the object still gets its update and late update in this pass, and
        // is disabled and destroyed after them.
        Assert.Equal(new[] { "update", "lateUpdate", "onDisable", "onDestroy" }, Take());

        // The component object can still be called after destruction; an empty log shows that
        // destroying it dropped the callbacks.
        k.RaiseEveryHookButDestroy();
        Assert.Empty(Take());
    }

    [Fact]
    public void A_callback_added_twice_runs_twice_and_one_removal_takes_one_away()
    {
        var k = new GameObject("adaptor").AddComponent<KelvoAdaptor>();
        Action<KelvoAdaptor> tick = _ => _calls.Add("tick");
        k.update += tick;
        k.update += tick;
        Pass();
        Assert.Equal(2, Take().Count);

        // Removing from a delegate takes out one matching entry, so the calls per frame go from
        // two to one here and to none after the second removal.
        k.update -= tick;
        Pass();
        Assert.Single(Take());
        k.update -= tick;
        Pass();
        Assert.Empty(Take());
    }

    [Fact]
    public void A_throwing_destroy_subscriber_still_leaves_every_event_cleared()
    {
        var k = new GameObject("adaptor").AddComponent<ProbeAdaptor>();
        SubscribeAll(k);
        // Added after the recording callbacks, so it throws at the end of the onDestroy list. The
        // clearing has to happen despite the exception.
        k.onDestroy += _ => throw new InvalidOperationException("destroy subscriber failed");
        Pass();
        Take();

        EngineObject.DestroyImmediate(k.gameObject);
        // The engine reports the hook's exception; the headless host rethrows it at the end of the next frame.
        Assert.Throws<InvalidOperationException>(Pass);
        // Discards what the destruction itself logged, so that the last assertion sees just the
        // hooks raised by hand.
        Take();

        k.RaiseEveryHookButDestroy();
        Assert.Empty(Take());
    }

    [Fact]
    public void ClearEvent_on_request_empties_every_lifecycle_event()
    {
        var k = new GameObject("adaptor").AddComponent<ProbeAdaptor>();
        SubscribeAll(k);

        // The hooks raised by hand cover all but onDestroy, so the object is also really destroyed
        // below to show that this event was emptied too.
        k.ClearEvent();
        k.RaiseEveryHookButDestroy();
        Pass();
        EngineObject.Destroy(k.gameObject);
        Pass();

        Assert.Empty(Take());
    }

    // ---- WorldEventAdaptor ----

    private static (GameObject Go, WorldEventAdaptor W) WorldObject(string name = "Boar")
    {
        var go = new GameObject(name);
        return (go, go.AddComponent<WorldEventAdaptor>());
    }

    /// <summary>
    /// Each entry records the event name, whether the sender is this adaptor, and the payload where
    /// there is one. An event raised with the wrong sender therefore reads False and fails the
    /// comparison.
    /// </summary>
    private void SubscribeWorldEvents(WorldEventAdaptor w)
    {
        w.onCollisionEnter += (a, c) => _calls.Add($"onCollisionEnter:{a == w}:{c.collider.name}");
        w.onCollisionExit += (a, c) => _calls.Add($"onCollisionExit:{a == w}:{c.collider.name}");
        w.onCollisionStay += (a, c) => _calls.Add($"onCollisionStay:{a == w}:{c.collider.name}");
        w.onTriggerEnter += (a, c) => _calls.Add($"onTriggerEnter:{a == w}:{c.name}");
        w.onTriggerExit += (a, c) => _calls.Add($"onTriggerExit:{a == w}:{c.name}");
        w.onTriggerStay += (a, c) => _calls.Add($"onTriggerStay:{a == w}:{c.name}");
        w.onMouseDown += a => _calls.Add($"onMouseDown:{a == w}");
        w.onMouseDrag += a => _calls.Add($"onMouseDrag:{a == w}");
        w.onMouseEnter += a => _calls.Add($"onMouseEnter:{a == w}");
        w.onMouseUp += a => _calls.Add($"onMouseUp:{a == w}");
        w.onMouseOver += a => _calls.Add($"onMouseOver:{a == w}");
        w.onMouseExit += a => _calls.Add($"onMouseExit:{a == w}");
        w.onAnimationEvent += (a, e) => _calls.Add($"onAnimationEvent:{a == w}:{e.intParameter}");
        w.onParticleTriggerEnter += (a, l) => _calls.Add($"onParticleTriggerEnter:{a == w}:{l.Count}");
        w.onParticleTriggerExit += (a, l) => _calls.Add($"onParticleTriggerExit:{a == w}:{l.Count}");
        w.onSdkCall += (a, s) => _calls.Add($"onSdkCall:{a == w}:{s}");
    }

    private static void Deliver(GameObject go, GameObject.Contact kind, Collider other)
    {
        // Relies on the order of the enum: collision kinds up to CollisionStay, then trigger kinds
        // up to TriggerStay, then pointer kinds. TriggerExit, for example, fails the first case
        // and matches the second. A new contact kind must be placed in its own group or it will be
        // dispatched the wrong way.
        switch (kind)
        {
            case <= GameObject.Contact.CollisionStay: go.DispatchCollision(kind, new Collision(other)); break;
            case <= GameObject.Contact.TriggerStay: go.DispatchTrigger(kind, other); break;
            default: go.DispatchPointer(kind); break;
        }
    }

    [Theory]
    [InlineData(GameObject.Contact.CollisionEnter, "onCollisionEnter:True:Rock")]
    [InlineData(GameObject.Contact.CollisionExit, "onCollisionExit:True:Rock")]
    [InlineData(GameObject.Contact.CollisionStay, "onCollisionStay:True:Rock")]
    [InlineData(GameObject.Contact.TriggerEnter, "onTriggerEnter:True:Rock")]
    [InlineData(GameObject.Contact.TriggerExit, "onTriggerExit:True:Rock")]
    [InlineData(GameObject.Contact.TriggerStay, "onTriggerStay:True:Rock")]
    [InlineData(GameObject.Contact.MouseDown, "onMouseDown:True")]
    [InlineData(GameObject.Contact.MouseDrag, "onMouseDrag:True")]
    [InlineData(GameObject.Contact.MouseUp, "onMouseUp:True")]
    [InlineData(GameObject.Contact.MouseEnter, "onMouseEnter:True")]
    [InlineData(GameObject.Contact.MouseExit, "onMouseExit:True")]
    [InlineData(GameObject.Contact.MouseOver, "onMouseOver:True")]
    public void Each_contact_and_pointer_hook_raises_only_its_own_event(GameObject.Contact kind, string expected)
    {
        (GameObject go, WorldEventAdaptor w) = WorldObject();
        SubscribeWorldEvents(w);
        Collider rock = new GameObject("Rock").AddComponent<BoxCollider>();

        Deliver(go, kind, rock);

        // Compares the whole log, so a second event raised by the same contact would fail as well.
        Assert.Equal(new[] { expected }, Take());
    }

    [Fact]
    public void Animation_events_and_sdk_messages_arrive_by_name()
    {
        (GameObject go, WorldEventAdaptor w) = WorldObject();
        SubscribeWorldEvents(w);

        // Both messages find their method by its string name, so renaming either method on the
        // adaptor would break delivery without a compile error.
        go.SendMessage("OnAnimationEvent", new AnimationEvent { intParameter = 3 });
        go.SendMessage("SDKCall", "{\"ad\":\"closed\"}");

        Assert.Equal(new[] { "onAnimationEvent:True:3", "onSdkCall:True:{\"ad\":\"closed\"}" }, Take());
    }

    [Theory]
    [InlineData(1, 0, new[] { "onParticleTriggerEnter:True:1" })]
    [InlineData(0, 2, new[] { "onParticleTriggerExit:True:2" })]
    [InlineData(3, 1, new[] { "onParticleTriggerEnter:True:3", "onParticleTriggerExit:True:1" })]
    [InlineData(0, 0, new string[0])]
    public void A_particle_trigger_raises_enter_then_exit_only_for_the_sides_that_have_particles(int entered, int exited, string[] expected)
    {
        (GameObject go, WorldEventAdaptor w) = WorldObject();
        SubscribeWorldEvents(w);
        // The particle system comes after the adaptor: it is looked up when first needed.
        var ps = go.AddComponent<ParticleSystem>();

        // The array lengths stand for the particles on each side: 3 entered and 1 exited gives
        // enter with 3 and then exit with 1, while an empty side raises nothing.
        ps.ReportTriggerContacts(new Particle[entered], new Particle[exited]);

        Assert.Equal(expected, Take());
    }

    [Fact]
    public void The_particle_lists_handed_out_are_new_for_every_trigger()
    {
        (GameObject go, WorldEventAdaptor w) = WorldObject();
        var ps = go.AddComponent<ParticleSystem>();
        var kept = new List<List<Particle>>();
        w.onParticleTriggerEnter += (_, l) => kept.Add(l);

        ps.ReportTriggerContacts(new Particle[2], Array.Empty<Particle>());
        ps.ReportTriggerContacts(new Particle[5], Array.Empty<Particle>());

        // The lists are kept past their callbacks. If one list were refilled for each trigger, the
        // first count would read 5 instead of 2.
        Assert.Equal(new[] { 2, 5 }, kept.Select(l => l.Count));
        Assert.NotSame(kept[0], kept[1]);
    }

    [Fact]
    public void A_trigger_collider_request_without_a_particle_system_is_logged_and_ignored()
    {
        (GameObject go, WorldEventAdaptor w) = WorldObject("Boar");
        Collider wall = new GameObject("Wall").AddComponent<BoxCollider>();

        // Without a particle system the call must not throw; it logs one error that names the
        // object.
        w.SetParticleTriggerCollider(0, wall);
        Assert.Equal(new[] { "you try to AddParticleTriggerCollider but this gameObject Boar notfound particleSystem" }, Log.Errors);

        var ps = go.AddComponent<ParticleSystem>();
        w.SetParticleTriggerCollider(2, wall);
        Assert.Same(wall, ps.GetTriggerCollider(2));
        Assert.Same(ps, w.ParticleSystem);
        // Still the one error from before, so the second request went through without logging.
        Assert.Single(Log.Errors);
    }

    [Fact]
    public void ClearEvent_empties_the_world_events_and_keeps_the_logic_id_and_particle_system()
    {
        (GameObject go, WorldEventAdaptor w) = WorldObject();
        var ps = go.AddComponent<ParticleSystem>();
        w.logicId = 7;
        // Reads the property once so that the particle system has been looked up before the events
        // are cleared.
        _ = w.ParticleSystem;
        SubscribeWorldEvents(w);
        // A lifecycle event joins the world events here, because ClearEvent has to empty the
        // inherited ones too.
        w.update += _ => _calls.Add("update");

        w.ClearEvent();
        Collider rock = new GameObject("Rock").AddComponent<BoxCollider>();
        // Goes through every contact kind in the enum, so a newly added kind is covered without
        // changing this test.
        foreach (GameObject.Contact kind in Enum.GetValues<GameObject.Contact>()) Deliver(go, kind, rock);
        go.SendMessage("OnAnimationEvent", new AnimationEvent());
        go.SendMessage("SDKCall", "x");
        ps.ReportTriggerContacts(new Particle[1], new Particle[1]);
        Pass();

        Assert.Empty(Take());
        Assert.Equal(7, w.logicId);
        Assert.Same(ps, w.ParticleSystem);
    }

    [Fact]
    public void The_physics_lookups_read_the_object_afresh_each_time()
    {
        (GameObject go, WorldEventAdaptor w) = WorldObject();
        // An absent component reads as null. The same properties then follow each component as it
        // is added or destroyed, which a result remembered from the first read would not do.
        Assert.Null(w.Collider);
        Assert.Null(w.Rigidbody);

        var box = go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        Assert.Same(box, w.Collider);
        Assert.Same(body, w.Rigidbody);
        Assert.Null(w.Rigidbody2D);

        EngineObject.DestroyImmediate(box);
        Assert.Null(w.Collider);
    }

    [Fact]
    public void Threads_subscribing_to_a_world_event_at_once_lose_no_callback()
    {
        (_, WorldEventAdaptor w) = WorldObject();
        int calls = 0;
        const int threads = 4, each = 500;
        // Holds the threads until all four have arrived, so that their subscriptions really
        // overlap.
        using var start = new Barrier(threads);
        Thread[] workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
            {
                // Each round adds a counting callback and adds and removes an empty one, for a net
                // gain of one. Mixing removals in makes a lost update possible in both directions.
                Action<WorldEventAdaptor, string> extra = (_, _) => { };
                w.onSdkCall += (_, _) => Interlocked.Increment(ref calls);
                w.onSdkCall += extra;
                w.onSdkCall -= extra;
            }
        })).ToArray();
        foreach (Thread t in workers) t.Start();
        // The time limit turns a deadlock into a failed test instead of a hung run.
        foreach (Thread t in workers) Assert.True(t.Join(TimeSpan.FromSeconds(30)));

        w.SDKCall("count");
        // One call has to reach 4 x 500 = 2000 callbacks; an unsynchronised add that overwrote
        // another would leave fewer.
        Assert.Equal(threads * each, calls);
    }

    // ---- GlobalAdaptor ----

    [Fact]
    public void Every_global_subscriber_shares_the_one_adaptor_on_the_global_object()
    {
        GlobalAdaptor g = GlobalAdaptor.Instance;
        KelvoAdaptor k = g.KelvoAdaptor;

        // Reading the property again must not add a second component, or subscribers would be
        // split between two adaptors.
        Assert.Same(k, g.KelvoAdaptor);
        Assert.Same(g.gameObject, k.gameObject);
        Assert.Same(k, g.gameObject.GetComponent<KelvoAdaptor>());

        k.update += _ => _calls.Add("frame");
        Passes(3);
        Assert.Equal(3, Take().Count);
    }

    [Fact]
    public void The_escape_event_is_raised_once_per_press()
    {
        GlobalAdaptor g = GlobalAdaptor.Instance;
        Pass();
        // No subscriber: a press is simply ignored.
        Host.Input.SetKey(KeyCode.Escape, true);
        Pass();
        Host.Input.SetKey(KeyCode.Escape, false);
        Pass();

        // Three passes have run by now, so the next one is frame 4.
        g.OnEscape += () => _calls.Add($"escape@{Time.frameCount}");
        Host.Input.SetKey(KeyCode.Escape, true);
        Passes(3);
        Host.Input.SetKey(KeyCode.Escape, false);
        Pass();
        Host.Input.SetKey(KeyCode.Escape, true);
        Pass();

        // The key is held through frames 4 to 6 but is reported at 4 alone. It is released in
        // frame 7, and the new press is reported at 8.
        Assert.Equal(new[] { "escape@4", "escape@8" }, Take());
    }

    [Fact]
    public void The_stored_settings_are_saved_when_the_global_object_is_disabled_and_when_it_is_destroyed()
    {
        string file = Host.World.Store.FilePath!;
        GlobalAdaptor g = GlobalAdaptor.Instance;
        Pass();

        Store.SetInt("music", 1);
        g.enabled = false;
        // A second store opened on the same file sees just what has reached the disk. No pass runs
        // in between, so the save must happen inside the disable itself.
        Assert.Equal(1, new KeyValueStore(file).GetInt("music"));

        g.enabled = true;
        Store.SetInt("sound", 2);
        EngineObject.Destroy(g.gameObject);
        // Destruction is carried out during the pass, so the file is read after it.
        Pass();
        Assert.Equal(2, new KeyValueStore(file).GetInt("sound"));
    }

    // ---- singletons ----

    [Fact]
    public void Singletons_are_made_on_first_access_under_the_one_root_and_named_after_their_class()
    {
        GlobalAdaptor g = GlobalAdaptor.Instance;
        CoroutineManager c = CoroutineManager.Instance;
        GameObject root = SingletonRoot.Root;

        Assert.Equal("#SingletonRoot", root.name);
        Assert.Null(root.transform.Parent);
        Assert.Equal(("GlobalAdaptor", "CoroutineManager"), (g.gameObject.name, c.gameObject.name));
        Assert.Same(root.transform, g.transform.Parent);
        Assert.Same(root.transform, c.transform.Parent);
        Assert.Same(g, GlobalAdaptor.Instance);
        Assert.Same(c, CoroutineManager.Instance);
        Assert.Same(root, SingletonRoot.Root);
        // Two children after repeated reads: later accesses return the existing objects and add
        // none.
        Assert.Equal(2, root.transform.childCount);
    }

    [Fact]
    public void A_destroyed_singleton_comes_back_as_a_new_object_of_the_same_name_under_the_root()
    {
        CoroutineManager first = CoroutineManager.Instance;
        EngineObject.Destroy(first.gameObject);
        // Needed because Destroy takes effect during the frame; until then the first manager still
        // counts as alive.
        Pass();

        CoroutineManager second = CoroutineManager.Instance;

        Assert.False(EngineObject.Alive(first));
        Assert.NotSame(first, second);
        Assert.Equal("CoroutineManager", second.gameObject.name);
        Assert.Same(SingletonRoot.Root.transform, second.transform.Parent);
        // The count of one shows that the destroyed object has left the root and that just one
        // replacement was made.
        Assert.Equal(1, SingletonRoot.Root.transform.childCount);
    }

    [Fact]
    public void A_destroyed_root_is_made_again_and_takes_the_new_singletons()
    {
        GameObject oldRoot = SingletonRoot.Root;
        GlobalAdaptor oldGlobal = GlobalAdaptor.Instance;
        // Takes the children with it, so the global adaptor dies together with its root and both
        // have to be made again.
        EngineObject.Destroy(oldRoot);
        Pass();

        GlobalAdaptor g = GlobalAdaptor.Instance;

        Assert.False(EngineObject.Alive(oldGlobal));
        Assert.NotSame(oldRoot, SingletonRoot.Root);
        Assert.Same(SingletonRoot.Root.transform, g.transform.Parent);
    }

    [Fact]
    public void A_component_already_on_an_active_descendant_of_the_root_is_adopted_an_inactive_one_is_not()
    {
        GameObject root = SingletonRoot.Root;
        var hidden = new GameObject("parked");
        hidden.transform.SetParent(root.transform);
        var inactive = new GameObject("inactive").AddComponent<CoroutineManager>();
        inactive.transform.SetParent(hidden.transform);
        // Switching off the parent makes the manager below it inactive in the hierarchy, though
        // its own object was never switched off.
        hidden.SetActive(false);
        var holder = new GameObject("holder");
        holder.transform.SetParent(root.transform);
        var nested = new GameObject("nested").AddComponent<GlobalAdaptor>();
        nested.transform.SetParent(holder.transform);

        // The adaptor sits two levels below the root, so the search has to go deeper than direct
        // children.
        Assert.Same(nested, GlobalAdaptor.Instance);
        CoroutineManager c = CoroutineManager.Instance;
        Assert.NotSame(inactive, c);
        Assert.Equal("CoroutineManager", c.gameObject.name);
    }

    [Fact]
    public void Unloading_the_scene_that_was_active_when_the_singletons_were_made_leaves_them_and_the_timers_running()
    {
        Scene level = SceneManager.CreateScene("Level");
        // Made active before the first access, since new objects go into the active scene by
        // default. The singletons must end up in the startup scene instead, or the unload below
        // would destroy them.
        SceneManager.SetActiveScene(level);
        GlobalAdaptor g = GlobalAdaptor.Instance;
        CoroutineManager c = CoroutineManager.Instance;
        RectTransform pool = HierarachyNode.PoolRoot;
        int ticks = 0;
        TimerMgr.StartFrameTick(0, null, _ => ticks++, null, 10_000, 1, false);
        // Lives in the level and must die with it, which proves that the unload really removed
        // that scene's objects.
        var enemy = new GameObject("enemy");
        Passes(3);
        int before = ticks;
        Assert.True(before > 0);

        Assert.Same(SceneManager.StartupScene, SingletonRoot.Root.scene);
        Assert.Same(SceneManager.StartupScene, g.gameObject.scene);
        Assert.Same(SceneManager.StartupScene, pool.gameObject.scene);
        Assert.True(SceneManager.UnloadScene(level));

        Assert.False(EngineObject.Alive(enemy));
        Assert.True(EngineObject.Alive(g) && EngineObject.Alive(c) && EngineObject.Alive(pool) && EngineObject.Alive(g.KelvoAdaptor));
        Passes(3);
        // Exactly one tick for each of the three passes, so the timer neither stopped nor was
        // started twice by the unload.
        Assert.Equal(before + 3, ticks);
        Assert.Same(g, GlobalAdaptor.Instance);
        Assert.Same(pool, HierarachyNode.PoolRoot);
    }

    // ---- routines ----

    [Fact]
    public void A_routine_waiting_on_a_custom_yield_resumes_in_the_first_frame_after_it_reads_false()
    {
        var wait = new GeneralCustomYield();
        Assert.True(wait.IsKeepWait);

        IEnumerator Routine()
        {
            _calls.Add($"begin@{Time.frameCount}");
            yield return wait;
            _calls.Add($"resumed@{Time.frameCount}");
        }

        CoroutineManager.Instance.StartCoroutine(Routine());
        Passes(3);
        // The routine runs up to its first yield inside StartCoroutine, at frame 0, and the three
        // passes do not move it on while the wait holds.
        Assert.Equal(new[] { "begin@0" }, _calls);

        wait.IsKeepWait = false;
        // Changing the flag resumes nothing by itself; the next pass reads it. Released at frame
        // 3, the routine resumes at frame 4.
        int released = Time.frameCount;
        Pass();
        // Two more passes show that it resumes just once.
        Passes(2);
        Assert.Equal(new[] { "begin@0", $"resumed@{released + 1}" }, _calls);
    }

    // ---- scene roots ----

    [Fact]
    public void The_scene_roots_are_found_once_and_the_pool_root_hides_what_is_parked_under_it()
    {
        Camera ui = HierarachyNode.UiCamera;
        RectTransform uiRoot = HierarachyNode.UiRoot;
        RectTransform pool = HierarachyNode.PoolRoot;

        Assert.Same(GameObject.Find("#UICamera")!.GetComponent<Camera>(), ui);
        Assert.Same(GameObject.Find("#UIRoot")!.GetComponent<RectTransform>(), uiRoot);
        Assert.Same(uiRoot.gameObject.GetComponent<Canvas>(), HierarachyNode.MainCanvas);
        Assert.Same(GameObject.Find("#EventSystem")!.GetComponent<EventSystem>(), HierarachyNode.EventSystem);

        Assert.Equal("#PoolRoot", pool.name);
        // The pool root is itself inactive, which is what hides anything parked below it without
        // touching the parked object's own active flag.
        Assert.False(pool.gameObject.activeSelf);
        Assert.Null(pool.Parent);
        Assert.Same(pool, HierarachyNode.PoolRoot);
        // Reading PoolRoot repeatedly must not leave a second pool object in the startup scene.
        Assert.Single(SceneManager.StartupScene.GetRootGameObjects(), r => r.name == "#PoolRoot");

        var parked = new GameObject("parked");
        parked.transform.SetParent(pool);
        Assert.False(parked.activeInHierarchy);
    }

    [Fact]
    public void The_ui_camera_clears_to_its_colour_only_while_it_is_the_one_enabled_camera()
    {
        Camera ui = HierarachyNode.UiCamera;
        // Set to a value that neither outcome uses, so the pass has to change it for the check to
        // succeed.
        ui.clearFlags = CameraClearFlags.Skybox;
        Pass();
        Assert.Equal(CameraClearFlags.SolidColor, ui.clearFlags);

        var world = new GameObject("Main Camera", typeof(Camera)).GetComponent<Camera>()!;
        Pass();
        // With another camera enabled the UI camera must not clear, or it would wipe the picture
        // already drawn beneath it.
        Assert.Equal(CameraClearFlags.Nothing, ui.clearFlags);

        // A disabled camera counts as absent, and the flags are worked out again by the next pass.
        world.enabled = false;
        Pass();
        Assert.Equal(CameraClearFlags.SolidColor, ui.clearFlags);

        world.enabled = true;
        Pass();
        Assert.Equal(CameraClearFlags.Nothing, ui.clearFlags);
    }
}
