using Engine;
using Tessara.Tests.core;

namespace Tessara.Tests.scene;

/// <summary>
/// The timeline service over a private catalogue: a scene whose "Timeline" object holds directors, a timeline file
/// with a generic, an animation and an activation track, and a text asset that is no timeline.
/// </summary>
public abstract class TimelineTest : FrameworkTest
{
    protected const string Intro = "Timeline/Intro.playable";
    protected const string NotATimeline = "Timeline/Notes.txt";

    private protected readonly TempAssetRoot Root = new();

    protected TimelineTest()
    {
        Root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        Root.Write("Scenes/Stage/Stage.scene", """
            { "roots": [ { "name": "@Scene_Root", "components": [ { "type": "SceneRoot" } ], "children": [
              { "name": "Timeline", "children": [
                { "name": "Intro", "components": [ { "class": "PlayableDirector" } ] },
                { "name": "Hidden", "active": false, "components": [ { "class": "PlayableDirector" } ] },
                { "name": "Group", "children": [ { "name": "Outro", "components": [ { "class": "PlayableDirector" } ] } ] } ] } ] } ] }
            """);
        Root.Write("Scenes/Plain/Plain.scene", """{ "roots": [ { "name": "@Scene_Root", "components": [ { "type": "SceneRoot" } ] } ] }""");
        Root.Write(Intro, """
            { "name": "Intro", "duration": 1, "tracks": [
              { "type": "Generic", "name": "Marks", "clips": [
                { "start": 0.1, "duration": 0.2, "data": { "type": 3, "id": 42 } },
                { "start": 0.5, "duration": 0.1, "data": { "type": -4, "id": 4294967295 } } ] },
              { "type": "Animation", "name": "Moves", "clips": [ { "start": 0, "duration": 1, "data": { "state": "Run" } } ] },
              { "type": "Activation", "name": "Show", "clips": [ { "start": 0, "duration": 1 } ] } ] }
            """);
        Root.Write(NotATimeline, "not a timeline");
        OpenLoaderChannels();
        ULogger.LogLv = ULogger.LogLevel.WARN;
    }

    public override void Dispose()
    {
        base.Dispose();
        Root.Dispose();
    }

    /// <summary>Loads a main scene through the scene service and returns its code.</summary>
    protected int LoadScene(string name)
    {
        int? code = null;
        SceneMgr.LoadScene(name, null, MatQuality.MID, LoaderMgr.ClearFlag.None, c => code = c);
        Host.RunUntil(() => code is not null, 600, $"the scene {name} loads");
        return code!.Value;
    }

    /// <summary>Loads a timeline into a director and returns the reported code.</summary>
    protected int Load(PlayableDirector director, string address)
    {
        int? code = null;
        TimelineManager.LoadTimeline(director, address, c => code = c);
        Host.RunUntil(() => code is not null, 60, $"the timeline {address} loads");
        return code!.Value;
    }

    /// <summary>A director on its own object that does not start by itself.</summary>
    protected static PlayableDirector NewDirector(string name = "Director")
    {
        PlayableDirector d = new GameObject(name).AddComponent<PlayableDirector>();
        d.playOnAwake = false;
        return d;
    }

    protected static uint References(string address) => LoaderMgr.GetAssetInfo(address)?.reference ?? 0;
}
