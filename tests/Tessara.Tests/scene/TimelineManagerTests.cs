/*
 * Covers how directors are registered by object name as scenes change, and how a timeline asset is
 * loaded into a director and given back. Scenes and assets come from the base class's private
 * catalogue, and its helpers run frames until a callback delivers a code. The reference count of
 * the asset is the main evidence: 1 while a director holds it, 0 once it is released. The
 * manager's registry is static, so a test must touch it before the scene load it wants followed.
 */
using Engine;

namespace Tessara.Tests.scene;

public class TimelineManagerTests : TimelineTest
{
    [Fact]
    public void The_first_use_registers_every_director_below_the_timeline_object_and_follows_scene_loads()
    {
        var heard = new List<string>();
        // Set before the manager is first used, because a plain assignment made later would
        // replace a handler already hooked on. That this listener is still heard shows the manager
        // adds itself beside it.
        SceneMgr.OnSceneChanged = () => heard.Add("other listener");
        Assert.Empty(TimelineManager.directors);

        Assert.Equal(0, LoadScene("Stage"));
        Step("inactive and nested directors are registered by their objects' names", () =>
        {
            // Keys are sorted so that the order of registration does not matter. Outro sits one
            // level deeper, under Group, and Hidden is inactive.
            Assert.Equal(new[] { "Hidden", "Intro", "Outro" }, TimelineManager.directors.Keys.Order());
            Assert.Same(GameObject.Find("@Scene_Root/Timeline/Intro")!.GetComponent<PlayableDirector>(), TimelineManager.GetDirector("Intro"));
            Assert.NotNull(TimelineManager.GetDirector("Hidden"));
            Assert.Null(TimelineManager.GetDirector("Nobody"));
        });
        Assert.Equal(new[] { "other listener" }, heard);

        SceneMgr.ClearScene();
        Pass();
        Assert.Equal(0, LoadScene("Plain"));
        AssertThat("a scene without a timeline object leaves none", TimelineManager.directors.Count == 0 && TimelineManager.GetDirector("Intro") is null);
        // One call for each of the two loads; clearing the scene in between adds none.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Two_directors_of_one_name_are_logged_the_first_is_kept_and_the_scene_load_still_completes()
    {
        // The twins differ only in x, 1 and 2, so the position tells which of them was kept.
        Root.Write("Scenes/Twins/Twins.scene", """
            { "roots": [ { "name": "@Scene_Root", "components": [ { "type": "SceneRoot" } ], "children": [
              { "name": "Timeline", "children": [
                { "name": "Twin", "transform": { "position": [1, 0, 0] }, "components": [ { "class": "PlayableDirector" } ] },
                { "name": "Twin", "transform": { "position": [2, 0, 0] }, "components": [ { "class": "PlayableDirector" } ] } ] } ] } ] }
            """);
        // The read itself is the point: it makes the manager's first use come before the load, so
        // the clash arises while the scene change is being handled.
        _ = TimelineManager.directors;

        Assert.Equal(0, LoadScene("Twins"));

        Assert.Equal(1f, TimelineManager.GetDirector("Twin")!.transform.position.x);
        Assert.Contains(Log.Errors, e => e.Contains("\"Twin\""));
    }

    [Fact]
    public void A_loaded_timeline_fills_the_director_and_unloading_empties_it_and_gives_the_asset_back()
    {
        PlayableDirector director = NewDirector();

        Assert.Equal(0, Load(director, Intro));
        TimelineAsset asset = director.playableAsset!;
        Assert.Equal(new[] { typeof(GenericTrack), typeof(AnimationTrack), typeof(ActivationTrack) }, asset.Tracks.Select(t => t.GetType()));
        Assert.Equal(1u, References(Intro));

        TimelineManager.UnloadTimeline(director);
        Assert.Null(director.playableAsset);
        Assert.Equal(0u, References(Intro));
    }

    [Fact]
    public void Loading_another_kind_of_asset_reports_a_cast_error_and_leaves_the_director_empty()
    {
        PlayableDirector director = NewDirector();
        Assert.Equal(0, Load(director, Intro));

        // The failed load also drops what the director held before, so the counts of both assets
        // must end at 0.
        Assert.Equal((int)LocalCode.OBJECT_CAST_ERR, Load(director, NotATimeline));

        Assert.Null(director.playableAsset);
        Assert.Equal(0u, References(Intro));
        Assert.Equal(0u, References(NotATimeline));
        Assert.Contains(Log.Errors, e => e.Contains(NotATimeline));
    }

    [Fact]
    public void A_missing_timeline_reports_the_loaders_code_and_a_missing_director_is_refused()
    {
        int code = Load(NewDirector(), "Timeline/Nowhere.playable");
        Assert.NotEqual(0, code);
        Assert.Contains(Log.Errors, e => e.Contains("Timeline/Nowhere.playable"));

        int? refused = null;
        // No frame runs before the check, so the refusal has to call back before LoadTimeline
        // returns.
        TimelineManager.LoadTimeline(null, Intro, c => refused = c);
        Assert.Equal((int)LocalCode.INVALID_ARG, refused);
    }

    [Fact]
    public void A_director_destroyed_during_its_load_gets_nothing_and_the_asset_goes_back()
    {
        PlayableDirector director = NewDirector();
        int? code = null;
        TimelineManager.LoadTimeline(director, Intro, c => code = c);
        // The object goes before any frame has run for the load, and the callback must still come,
        // or RunUntil would give up after 60 frames.
        EngineObject.DestroyImmediate(director.gameObject);
        Host.RunUntil(() => code is not null, 60, "the load reports");

        Assert.Equal((int)LocalCode.CANCELED, code);
        Assert.Equal(0u, References(Intro));
    }

    [Fact]
    public void A_director_that_goes_with_its_scene_gives_its_timeline_back_at_the_next_scene_change()
    {
        Assert.Equal(0, LoadScene("Stage"));
        Assert.Equal(0, Load(TimelineManager.GetDirector("Intro")!, Intro));
        Assert.Equal(1u, References(Intro));

        SceneMgr.ClearScene();
        Pass();
        Assert.Equal(0, LoadScene("Plain"));
        Assert.Equal(0u, References(Intro));
    }
}
