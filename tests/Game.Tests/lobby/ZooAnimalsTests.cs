/*
 * Checks the models that walk in the leopards' pen and the handler that reacts to waypoint events
 * on their paths. Item changes and broken table rows go in through BeforeTheZoo, which must be
 * called before RunToZoo so that the pens are filled from them. RunUntilAnimalsWalk then waits for
 * loaded models with running paths. Waypoint tests call TweenPathParser.OnTweenPathStep themselves
 * and count frames, at 60 to the second, to see rests begin and end. PendingCount must be back at
 * zero once the rests have run out.
 */
using Engine;
using Tessara;

namespace Game.Tests.lobby;

/// <summary>The animals of the zoo's pens: one walking model per owned look, and what they do at their waypoints.</summary>
public class ZooAnimalsTests : ZooFixture
{
    public ZooAnimalsTests() => LogEverything();

    private PlayerBasicData Basics => GamePlayer.CommonModel!.BasicData!;

    /// <summary>Runs <paramref name="change"/> once the tables are in and before the zoo opens.</summary>
    private void BeforeTheZoo(Action change) =>
        EventEmitter.Register(typeof(GameStateChangeStartEvent), e =>
        {
            // Other state changes raise the same event, so only the one that leaves Login triggers
            // the change.
            if (e is GameStateChangeStartEvent { oldState: StateCode.Login }) change();
        });

    private HomeController.ZooPanel Leopards => Home.AllZooPlanes![eEntityType.Leopard];

    /// <summary>
    /// The pens, the leopards' entry and its animals may all be absent while loading, and the
    /// patterns treat that as not ready yet. The count must match exactly, and each model needs its
    /// path's tween as well as its mesh.
    /// </summary>
    private void RunUntilAnimalsWalk(int count) =>
        Host.RunUntil(() => Home.AllZooPlanes is { } pens && pens.TryGetValue(eEntityType.Leopard, out HomeController.ZooPanel? pen) && pen.Animals is { } a
            && a.Count == count && a.Values.All(v => v.Item2.IsLoadDone && PathOf(v.Item2).HasTween), 900, $"{count} leopards walk");

    private static TweenPath PathOf(Appearence model) => model.MoveTransform.GetComponent<TweenPath>()!;

    [Fact]
    public void Each_owned_look_walks_its_own_path_and_a_look_gained_later_adds_one_model_without_disturbing_the_others()
    {
        // Item 201 unlocks look 101, while look 1 comes from item 101, which the new player
        // already has. Item ids and look ids overlap in range and must not be mixed up.
        BeforeTheZoo(() => Basics.Items[201] = 1);
        RunToZoo();
        RunUntilAnimalsWalk(2);
        // A copy taken now, so the same model objects can be looked for after the third animal has
        // joined.
        Dictionary<uint, Appearence> before = Leopards.Animals!.ToDictionary(p => p.Key, p => p.Value.Item2);
        Assert.Equal(new uint[] { 1, 101 }, before.Keys.Order());
        foreach ((uint look, Appearence model) in before)
        {
            Assert.Equal(look, model.LogicHandler);
            Assert.Same(Leopards.AnimalRoot, model.transform.parent);
            Assert.Equal(Table<tSkinAuxiliary>.FindItemByID(look)!.tweenPathId, PathOf(model).Data!.id);
            AnimalData figures = Leopards.Animals![look].Item1;
            Assert.Equal(eEntityType.Leopard, figures.EntityEntityType);
            Assert.Equal(Table<tSkinAuxiliary>.FindItemByID(look)!.nameLangId, figures.nameLangId);
            Assert.Equal(look == 1 ? "icon_skin_1" : "icon_skin_101", figures.icon);
            Assert.Equal(look == 1 ? 101u : 201u, figures.Item!.id);
        }
        Dictionary<uint, Vector3> walkedFrom = before.ToDictionary(p => p.Key, p => p.Value.MoveTransform.position);
        Host.RunFrames(30);
        // A model must have moved more than 0.01 units, as the squared distance is compared with
        // 0.0001. One that is resting at a waypoint is excused.
        AssertThat("the models move along their paths", before.All(p => (p.Value.MoveTransform.position - walkedFrom[p.Key]).sqrMagnitude > 1e-4f || !PathOf(p.Value).Tween!.IsPlaying));
        var tweens = before.ToDictionary(p => p.Key, p => PathOf(p.Value).Tween);

        // Item 251 brings look 201, the third key expected below.
        Step("the black panther is gained", () => Basics.AddItemCount(251, 1));
        RunUntilAnimalsWalk(3);

        Assert.Equal(new uint[] { 1, 101, 201 }, Leopards.Animals!.Keys.Order());
        foreach ((uint look, Appearence model) in before)
        {
            Assert.Same(model, Leopards.Animals![look].Item2);
            // The same tween object shows that the walk was not restarted, which comparing the
            // models alone would miss.
            Assert.Same(tweens[look], PathOf(model).Tween);
        }
        Assert.Equal(3, Leopards.AnimalRoot!.childCount);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// One row of the event table: the event id, whether the walk pauses, the animation right after
    /// it, the rest in seconds and the animation once the rest is over. Wait and Then are zero and
    /// unread for events that do not pause.
    /// </summary>
    private readonly record struct Expect(int Event, bool Pauses, int Now, float Wait, int Then);

    [Fact]
    public void Waypoint_events_pause_rest_perform_and_change_the_pace_as_their_table_says()
    {
        RunToZoo();
        RunUntilAnimalsWalk(1);
        Appearence model = Leopards.Animals![1].Item2;
        TweenPath path = PathOf(model);
        // The table is driven by hand: the path's own waypoints stay quiet.
        path.OnStepCallback = null;
        // Event 1 rests for as long as the trick lasts, so its wait is taken from the controller
        // instead of being written as a number.
        float perform = model.AnimCtl!.GetStateLength(eEntityAnimation.Perform);
        AssertThat("the show controller records the length of its trick", perform > 0.5f);
        Expect[] table =
        {
            new(3, false, eEntityAnimation.Default, 0, 0),
            new(5, false, eEntityAnimation.Move, 0, 0),
            new(6, false, eEntityAnimation.Move, 0, 0),
            new(7, false, eEntityAnimation.Perform, 0, 0),
            new(1, true, eEntityAnimation.Perform, perform, eEntityAnimation.Move),
            new(2, true, eEntityAnimation.Default, 7f, eEntityAnimation.Move),
            new(8, true, eEntityAnimation.Default, 10f, eEntityAnimation.Move),
            new(9, true, eEntityAnimation.Default, 10f, eEntityAnimation.Perform),
        };
        // The rows share one model and run in order, so each starts from the state the last one
        // left. Row 6 directly after row 5 also shows that the slow pace of 0.2 returns to 1.
        foreach (Expect e in table)
        {
            TweenPathParser.OnTweenPathStep(path.gameObject, 0, e.Event);
            Host.RunFrame();
            Assert.Equal(e.Now, model.AnimCtl.CurAnimInfo.fullPathHash);
            Assert.Equal(e.Event == 5 ? 0.2f : 1f, model.AnimCtl.Speed, 3);
            Assert.Equal(!e.Pauses, path.Tween!.IsPlaying);
            if (!e.Pauses) continue;
            // For event 1 the animal turns toward the x of this point: facing positive x when the
            // point lies to its right, and negative x otherwise.
            if (e.Event == 1) Assert.Equal(new Vector3(5.61f, 0f, 2f).x > model.MoveTransform.position.x, model.MoveTransform.forward.x > 0f);
            Vector3 held = model.MoveTransform.position;
            // Stops just short of the end and then steps past it. For a wait of 7 seconds that is
            // 414 frames, still resting, and 10 more to 424, beyond the 420 at which the walk
            // resumes.
            Host.RunFrames((int)(e.Wait * 60f) - 6);
            AssertThat($"event {e.Event}: still resting", !path.Tween.IsPlaying && (model.MoveTransform.position - held).sqrMagnitude < 1e-6f);
            Host.RunFrames(10);
            AssertThat($"event {e.Event}: on its way again", path.Tween.IsPlaying);
            Assert.Equal(e.Then, model.AnimCtl.CurAnimInfo.fullPathHash);
        }
        Assert.Equal(0, TweenPathParser.PendingCount);

        // Event 4 has no handling and must be reported exactly once, while event 0 has only to
        // raise no error.
        TweenPathParser.OnTweenPathStep(path.gameObject, 0, 4);
        TweenPathParser.OnTweenPathStep(path.gameObject, 0, 0);
        Assert.Single(Log.Warnings, w => w.Contains("路径动画ID中配置的事件ID:4暂未实现", StringComparison.Ordinal));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_rest_whose_walker_is_gone_when_it_ends_touches_nothing_and_a_visitor_rests_by_its_own_ids()
    {
        RunToZoo();
        Host.RunUntil(() => TweenPath.PathDataDict.ContainsKey(2001), 60, "the paths are in");
        var visitor = new GameObject("visitor");
        TweenPath walk = visitor.AddComponent<TweenPath>();
        Assert.True(walk.PlayByPathID(2001, 0, true));
        // Silences the path's own waypoints, so the events sent by hand are the ones that decide
        // when this walker rests.
        walk.OnStepCallback = null;
        var gone = new GameObject("gone visitor");
        TweenPath goneWalk = gone.AddComponent<TweenPath>();
        Assert.True(goneWalk.PlayByPathID(2002, 0, true));
        // With no animator there is no recorded trick length, which makes the rest of event 1 zero
        // long.
        Appearence standIn = Appearence.Create("no animator", Vector3.zero, Vector3.forward, null, LayerDefine.Appearence, 0);
        TweenPath standInWalk = standIn.gameObject.AddComponent<TweenPath>();
        Assert.True(standInWalk.PlayByPathID(2003, 0, true));
        standInWalk.OnStepCallback = null;

        TweenPathParser.OnTweenPathStep(visitor, 0, 101);
        TweenPathParser.OnTweenPathStep(gone, 0, 102);
        TweenPathParser.OnTweenPathStep(standIn.gameObject, 0, 1);
        // An unknown id arriving during a rest gives a warning and must leave the rest already
        // under way alone.
        TweenPathParser.OnTweenPathStep(visitor, 0, 150);
        Host.RunFrames(5);
        AssertThat("the visitors rest", !walk.Tween!.IsPlaying && !goneWalk.Tween!.IsPlaying);
        AssertThat("a trick with no recorded length ends as soon as the timer runs", standInWalk.Tween!.IsPlaying);
        // Destroyed while its rest is still pending, so the timer later ends for an object that no
        // longer exists.
        EngineObject.Destroy(gone);
        // With the 5 frames before, this makes 415, just under the 420 of a 7 second rest. The
        // next 20 frames pass it.
        Host.RunFrames(7 * 60 - 10);
        Assert.False(walk.Tween!.IsPlaying);
        Host.RunFrames(20);
        Assert.True(walk.Tween!.IsPlaying);
        // Gives the destroyed walker's rest time to run out as well, since PendingCount has to
        // reach zero without an error.
        Host.RunFrames(4 * 60);

        Assert.Equal(0, TweenPathParser.PendingCount);
        Assert.Single(Log.Warnings, w => w.Contains("路径动画ID中配置的事件ID:150暂未实现", StringComparison.Ordinal));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_look_whose_path_is_missing_stands_and_one_whose_model_fails_is_taken_out_of_the_pen()
    {
        // Items 201 and 251 unlock looks 101 and 201. Look 101 is given a path id that does not
        // exist, and look 201 a skin that cannot be loaded.
        BeforeTheZoo(() =>
        {
            Basics.Items[201] = 1;
            Basics.Items[251] = 1;
            Table<tSkinAuxiliary>.FindItemByID(101)!.tweenPathId = 9999;
            Table<tAppearence>.FindItemByID(201)!.skinId = "99";
        });
        RunToZoo();
        // The error for look 201 is part of the condition, because two loaded animals alone would
        // not show that the third had already failed.
        Host.RunUntil(() => Home.AllZooPlanes is { } pens && pens.TryGetValue(eEntityType.Leopard, out HomeController.ZooPanel? pen) && pen.Animals is { Count: 2 } a
            && a.Values.All(v => v.Item2.IsLoadDone) && Log.Errors.Any(e => e.Contains("look 201", StringComparison.Ordinal)), 900, "the two looks that load are in, the third is out");

        Assert.Equal(new uint[] { 1, 101 }, Leopards.Animals!.Keys.Order());
        Appearence standing = Leopards.Animals[101].Item2;
        Assert.Contains(Log.Errors, e => e.Contains("加载路径数据失败,找不到该id的路径，路径id：9999", StringComparison.Ordinal));
        Vector3 at = standing.MoveTransform.position;
        Host.RunFrames(60);
        // A missing path costs the animal its walk but not its place: it stays in the pen,
        // standing still in the Default animation.
        Assert.Equal(at, standing.MoveTransform.position);
        Assert.Equal(eEntityAnimation.Default, standing.AnimCtl!.CurAnimInfo.fullPathHash);
        AssertThat("the leopard with a path is on it", PathOf(Leopards.Animals[1].Item2).HasTween);
        Host.RunFrame();
        Assert.Equal(2, Leopards.AnimalRoot!.childCount);
    }

    [Fact]
    public void Leaving_the_zoo_stops_every_walk_and_gives_the_animals_back()
    {
        BeforeTheZoo(() => Basics.Items[201] = 1);
        RunToZoo();
        RunUntilAnimalsWalk(2);
        Appearence[] models = Leopards.Animals!.Values.Select(v => v.Item2).ToArray();
        // Event 2 starts a rest of 7 seconds, so a timer is still pending when the zoo is left.
        TweenPathParser.OnTweenPathStep(PathOf(models[0]).gameObject, 0, 2);

        Home.StartGame();
        Host.RunUntil(() => !Home.IsOpen, MaxFrames, "the home screen closes");
        // 480 frames outlast that rest of 420, so its end falls after the animals have been given
        // back and must raise no error.
        Host.RunFrames(8 * 60);

        AssertThat("the models are gone", models.All(m => !EngineObject.Alive(m)));
        Assert.Empty(Log.Errors);
    }
}
