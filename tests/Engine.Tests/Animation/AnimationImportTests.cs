/*
 * Loads clips, controllers and a prefab through the asset catalogue and checks their playback, who
 * holds the clips, and the error texts of broken files. The constructor copies the fixture files
 * into a temporary catalogue under Test/Animation, and tests write further files beside them. Load
 * waits for the handle to complete, so a test can read its status, error and result straight away.
 * Tests that play something then step the host in frames of 1/64 s.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Animation;

/// <summary>The state record the sample controller places on its states (the framework has its own).</summary>
public sealed class StateLengthRecord : StateMachineBehaviour
{
    public string stateName = "";
    /// <summary>
    /// The spelling matters: controller files set these fields by exact name, and one of the bad
    /// files expects "stateLength" to be refused.
    /// </summary>
    public float stateLengh;
    public bool isLoop;
}

public class AnimationImportTests : AnimationTest
{
    private readonly TempCatalogue _files = new();

    public AnimationImportTests()
    {
        string fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Animation");
        // Only the file name is kept, so each fixture is addressed as Test/Animation/ plus its
        // name; subfolders are not read.
        foreach (string f in Directory.GetFiles(fixtures)) _files.Write("Test/Animation/" + Path.GetFileName(f), File.ReadAllBytes(f));
    }

    /// <summary>
    /// The base class is disposed of first, while the temporary catalogue still exists.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// The type argument is the asset type asked of the catalogue, not the type of the result:
    /// callers cast Result themselves. A failed load does not throw here but shows in Status and
    /// Error.
    /// </summary>
    private static AssetHandle Load<T>(string address) where T : class
    {
        AssetHandle h = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + address, typeof(T));
        h.WaitForCompletion();
        return h;
    }

    [Fact]
    public void The_sample_skeleton_plays_its_controller_with_authored_lengths_tags_and_footstep_events()
    {
        AssetHandle h = Load<Prefab>("Test/Animation/Skeleton.prefab");
        Assert.True(h.Status == AsyncOperationStatus.Succeeded, h.Error);
        GameObject skeleton = Instantiator.Instantiate((Prefab)h.Result!, null);
        // Added before the first frame, so that no event of the opening state is missed.
        EventLog events = skeleton.AddComponent<EventLog>();
        Animator a = skeleton.GetComponent<Animator>()!;

        // Half of Stand's one-second pass, which is where the spine leans furthest.
        Host.RunFrames(32);
        AnimatorStateInfo stand = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(stand.IsName("Base Layer.Stand") && stand.loop && stand.length == 1f);
        Assert.Equal(new[] { "Breathe" }, events.Seen.Select(e => e.Text));
        // Hermite peak of the spine's lean at 0.5 s.
        Assert.Equal(4f, Quaternion.Angle(Quaternion.identity, skeleton.transform.Find("Hips/Spine")!.localRotation), 3);
        // Walk has not played yet; its behaviours are looked up by the hash of the full path. The
        // field values were set from the controller file.
        var record = (StateLengthRecord)a.GetBehaviours(Animator.StringToHash("Base Layer.Walk"), 0)[0];
        Assert.Equal(("Walk", 0.5f, true), (record.stateName, record.stateLengh, record.isLoop));

        events.Seen.Clear();
        a.Play("Base Layer.Walk", 0, 0f);
        // One second is two passes of the half-second Walk, so its pair of footsteps comes twice.
        Host.RunFrames(64);
        AnimatorStateInfo walk = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(walk.IsTag("Move"));
        Assert.Equal(new[] { 1, 2, 1, 2 }, events.Seen.Select(e => e.Int));
        Assert.Equal(1f, skeleton.transform.Find("Hips")!.localPosition.y, 4);
        // The exit time of 4 passes starts a quarter-second fade to Stand after two seconds.
        Host.RunFrames(64 + 8);
        // Walk has now run for 136 frames. The fade began at frame 128 and takes 16, so this is
        // its middle.
        Assert.True(a.IsInTransition(0) && a.GetNextAnimatorStateInfo(0).IsName("Stand"));
        // The other half of the fade, after which Stand is current and no transition is left.
        Host.RunFrames(8);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Stand") && !a.IsInTransition(0));
    }

    [Fact]
    public void A_controller_holds_its_clips_and_lets_them_go_with_it()
    {
        AssetHandle h = Load<RuntimeAnimatorController>("Test/Animation/Sample.controller");
        var c = (AnimatorController)h.Result!;
        Assert.Equal(new[] { "Stand", "Walk" }, c.animationClips.Select(x => x.name));
        // The single holder is the controller: the test itself never loaded the clip.
        Assert.Equal(1, AssetCatalogue.Current.HolderCount("Test/Animation/Walk.anim", typeof(AnimationClip)));
        // This handle is the last hold on the controller, so releasing it ends the controller and,
        // through it, the hold on its clips.
        h.Release();
        Assert.False(EngineObject.Alive(c));
        Assert.Equal(0, AssetCatalogue.Current.HolderCount("Test/Animation/Walk.anim", typeof(AnimationClip)));
    }

    [Fact]
    public void An_animator_whose_controller_was_unloaded_stops_and_leaves_the_pose_as_it_was()
    {
        AssetHandle h = Load<RuntimeAnimatorController>("Test/Animation/Sample.controller");
        GameObject rig = Rig();
        Animator a = Animate(rig, (RuntimeAnimatorController)h.Result!);
        Host.RunFrames(8);
        h.Release();
        // Read after the release but before the next frame, so the comparison shows that later
        // frames neither move the bone nor put it back to its rest pose.
        Quaternion before = rig.transform.Find("Hips/Spine")!.localRotation;
        Host.RunFrames(8);
        Assert.False(a.isInitialized);
        Assert.True(before == rig.transform.Find("Hips/Spine")!.localRotation);
    }

    [Fact]
    public void A_controller_that_fails_to_load_keeps_none_of_the_clips_it_loaded()
    {
        // Stand.anim exists and Nope.anim does not, so the load fails with one clip already in
        // hand. The missing clip is named on the third line of the text, which is the line the
        // error must give.
        _files.Write("Test/Half.controller", """
            { "layers": [ { "name": "Base Layer", "states": [
                { "name": "Stand", "clip": "Test/Animation/Stand.anim" },
                { "name": "Walk", "clip": "Test/Animation/Nope.anim" } ] } ] }
            """);
        AssetHandle h = Load<AnimatorController>("Test/Half.controller");
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains("Test/Half.controller(3): clip 'Test/Animation/Nope.anim' could not be loaded: Asset not found", h.Error);
        Assert.Equal(0, AssetCatalogue.Current.HolderCount("Test/Animation/Stand.anim", typeof(AnimationClip)));
    }

    public static TheoryData<string, string, int, string> BadFiles => new()
    {
        { "Bad.anim", "{ \"length\": 1,\n  \"loop\": tru }", 2, "not valid JSON" },
        { "Bad.anim", "{\n  \"lenght\": 1 }", 2, "unknown clip setting \"lenght\"" },
        { "Bad.anim", "{ \"curves\": [\n { \"path\": \"Hips\", \"channel\": \"rotate\", \"keys\": [[0, 1, 2, 3]] } ] }", 2, "unknown channel \"rotate\"" },
        { "Bad.anim", "{ \"curves\": [ { \"path\": \"Hips\", \"channel\": \"position\", \"keys\": [\n [0, 1, 2, 3],\n [1, 1, 2] ] } ] }", 3, "a position key is a list of 4 numbers" },
        { "Bad.anim", "{ \"curves\": [ { \"path\": \"Hips\", \"channel\": \"scale\", \"keys\": [\n [0.5, 1, 1, 1],\n [0.25, 1, 1, 1] ] } ] }", 3, "key times must increase" },
        { "Bad.anim", "{ \"curves\": [ { \"path\": \"Hips\", \"channel\": \"scale\", \"interpolation\": \"linear\",\n \"inTangents\": [[0, 0, 0]], \"keys\": [[0, 1, 1, 1]] } ] }", 1, "tangents belong to Hermite curves" },
        { "Bad.anim", "{ \"length\": 1, \"events\": [\n { \"time\": 1.5, \"function\": \"OnAnimationEvent\" } ] }", 2, "event time 1.5 is outside the clip" },
        { "Bad.anim", "{ \"length\": 1, \"events\": [\n { \"time\": 0.5 } ] }", 2, "an event needs a \"function\"" },
        { "Bad.controller", "{\n \"layers\": [] }", 2, "at least one layer" },
        { "Bad.controller", "{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [ { \"name\": \"A\" },\n { \"name\": \"A\" } ] } ] }", 2, "a second state named \"A\"" },
        { "Bad.controller", "{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [\n { \"name\": \"A\", \"behaviours\": [ { \"class\": \"NoSuchBehaviour\" } ] } ] } ] }", 2, "unknown state behaviour class 'NoSuchBehaviour'" },
        { "Bad.controller", "{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [\n { \"name\": \"A\", \"behaviours\": [ { \"class\": \"StateLengthRecord\", \"stateLength\": 1 } ] } ] } ] }", 2, "StateLengthRecord has no settable field \"stateLength\"" },
        { "Bad.controller", "{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [ { \"name\": \"A\", \"transitions\": [\n { \"to\": \"B\", \"exitTime\": 1 } ] } ] } ] }", 2, "no state \"B\" to go to" },
        { "Bad.controller", "{ \"layers\": [ { \"name\": \"Base Layer\",\n \"defaultState\": \"B\", \"states\": [ { \"name\": \"A\" } ] } ] }", 2, "no state \"B\" to start in" },
        { "Bad.controller", "{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [ { \"name\": \"A\", \"clip\": \"Test/Animation/Walk.anim\",\n \"length\": 2 } ] } ] }", 2, "\"length\" is for states without one" },
        { "Bad.controller", "{ \"layers\": [ { \"name\": \"Base Layer\", \"states\": [\n { \"name\": \"A\", \"clip\": \"./Bad/Broken.anim\" } ] } ] }", 2, "Test/Bad/Broken.anim(3): a scale key is a list of 4 numbers" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_fail_with_an_error_that_names_the_file_and_the_line(string file, string text, int line, string fragment)
    {
        _files.Write("Test/Bad/Broken.anim", "{ \"curves\": [ { \"path\": \"Hips\", \"channel\": \"scale\",\n\n \"keys\": [ [0, 1] ] } ] }");
        _files.Write("Test/" + file, text);
        // The extension decides which asset type is requested.
        AssetHandle h = file.EndsWith(".anim", StringComparison.Ordinal) ? Load<AnimationClip>("Test/" + file) : Load<RuntimeAnimatorController>("Test/" + file);
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        // Place and reason are checked apart, because for a nested clip error the fragment names a
        // different file from the one being loaded.
        Assert.Contains($"Test/{file}({line}): ", h.Error);
        Assert.Contains(fragment, h.Error);
    }
}
