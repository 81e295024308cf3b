/*
 * Covers how CameraMgr builds the HUD virtual camera, finds the scene's main camera and controls
 * blending. Setup builds the rig once; after that the service looks for a tagged camera as passes
 * run, attaches a CameraBrain to it and starts the HUD camera from its pose. Tests therefore run
 * at least one Pass after a camera appears before they check the binding. CameraTest supplies the
 * private asset root, the shake profile and the helpers that create a main camera.
 */
using Engine;

namespace Tessara.Tests.scene;

public class CameraMgrTests : CameraTest
{
    [Fact]
    public void Setup_builds_the_hud_camera_with_its_stages_under_a_root_that_outlives_scenes()
    {
        CameraMgr.Setup();

        GameObject root = CameraMgr.VirtualCameraRoot!;
        Assert.Equal("#VirtualCameraRoot", root.name);
        // Living in the startup scene keeps the root alive when game scenes are unloaded.
        Assert.Same(World.StartupScene, root.scene);
        Assert.Equal(LayerDefine.Scene, root.layer);
        VirtualCamera hud = Hud;
        Assert.Same(hud, CameraMgr.GetVirtualCamera(VirtualCameraType.HUD));
        Step("the camera object sits under the root on the scene layer with priority 1000", () =>
        {
            Assert.Equal("HUDCamera", hud.gameObject.name);
            Assert.Same(root.transform, hud.gameObject.transform.parent);
            Assert.Equal(LayerDefine.Scene, hud.gameObject.layer);
            Assert.Equal(1000, hud.SelfVCamera.Priority);
        });
        Step("the follow body keeps a world-space offset with damping 1", () =>
        {
            Assert.Equal(FollowBinding.WorldSpace, hud.Transposer.Binding);
            Assert.Equal(new Vector3(1, 1, 1), hud.Transposer.Damping);
            Assert.Same(hud.Transposer, hud.SelfVCamera.Body);
        });
        Step("the collider keeps out of the terrain layers by pulling forward; offset and noise join the chain", () =>
        {
            Assert.Equal((1 << LayerDefine.Terrain) | (1 << LayerDefine.VirtualTerrain), hud.Collider.CollideAgainst);
            Assert.Equal(CameraCollisionStrategy.PullCameraForward, hud.Collider.Strategy);
            // The comparison includes the order, so adding the extensions in another sequence
            // fails here.
            Assert.Equal(new VirtualCameraExtension[] { hud.OffsetExtension, hud.Collider, hud.Noise }, hud.SelfVCamera.Extensions);
            // The noise stage exists from the start but stays without a profile until a shake
            // begins.
            Assert.Null(hud.Noise.Profile);
        });
        NoiseSettings profile = CameraMgr.ShakeProfile!;
        Assert.Equal(2, profile.PositionNoise.Length);
        Assert.Equal(1.2f, profile.OrientationNoise[0].Z.Amplitude);
    }

    [Fact]
    public void A_second_setup_is_logged_and_builds_nothing_more()
    {
        CameraMgr.Setup();
        VirtualCamera first = Hud;
        CameraMgr.Setup();

        Assert.Same(first, Hud);
        // Counts root objects by name, since a second rig could exist even while CurVirtualCamera
        // still returned the first.
        Assert.Single(World.StartupScene.GetRootGameObjects(), g => g.name == CameraMgr.VirtualCameraRootName);
        Assert.Contains(Log.Warnings, w => w.Contains("already built"));
    }

    [Fact]
    public void A_missing_shake_profile_is_logged_and_a_shake_then_does_nothing()
    {
        // Must happen before Setup, which loads the profile; deleting the file afterwards would
        // have no effect on this test.
        File.Delete(Path.Combine(Root.Root, CameraMgr.ShakeProfileAddress));
        CameraMgr.Setup();

        Assert.Null(CameraMgr.ShakeProfile);
        Assert.Contains(Log.Errors, e => e.Contains(CameraMgr.ShakeProfileAddress));
        // Without a profile the call has to return quietly: no exception, no noise and no shaking
        // state.
        Hud.Shake(1f, 2f, 3f);
        Assert.Null(Hud.Noise.Profile);
        Assert.False(Hud.IsShaking);
    }

    [Fact]
    public void A_main_camera_already_in_the_scene_is_bound_and_the_first_shot_starts_from_its_view()
    {
        Camera main = SetupWithMainCamera();

        Assert.Same(main, CameraMgr.MainCamera);
        CameraBrain brain = CameraMgr.MainCameraBrain!;
        Assert.Same(main.gameObject, brain.gameObject);
        Assert.Equal(BrainUpdateMethod.LateUpdate, brain.UpdateMethod);
        Assert.Equal(new CameraBlendDefinition(CameraBlendStyle.Linear, 1f), brain.DefaultBlend);
        Step("the hud camera took the scene camera's pose and clip planes, and the brain shows it", () =>
        {
            // These are the pose and clip planes that SetupWithMainCamera gives the scene camera.
            // Copying them to the HUD camera means that the brain, which then drives the main
            // camera, leaves it where it was and the first shot does not jump.
            Near(new Vector3(0, 27, -50), Hud.gameObject.transform.position);
            Assert.Equal(0.5f, Hud.SelfVCamera.Lens.NearClipPlane);
            Assert.Equal(300f, Hud.SelfVCamera.Lens.FarClipPlane);
            Assert.True(Hud.IsLive);
            Near(new Vector3(0, 27, -50), main.transform.position);
        });
    }

    [Fact]
    public void Without_a_main_camera_the_service_waits_for_a_tagged_object_that_has_a_camera()
    {
        CameraMgr.Setup();
        Passes(3);
        Assert.Null(CameraMgr.MainCamera);
        Assert.False(Hud.IsLive);

        // The tag alone is not enough. The object must be passed over without being remembered as
        // a failure, because it gains its camera later and has to be bound then.
        var tagged = new GameObject("Tagged but no camera") { tag = TagDefine.MainCamera };
        Passes(3);
        Assert.Null(CameraMgr.MainCamera);

        Camera camera = tagged.AddComponent<Camera>();
        Pass();
        Assert.Same(camera, CameraMgr.MainCamera);
        Assert.NotNull(camera.GetComponent<CameraBrain>());
    }

    [Fact]
    public void Each_loaded_scene_brings_its_camera_once_the_old_one_is_gone_but_not_while_it_lives()
    {
        // The two scenes differ in position and far clip plane, so the checks below can tell which
        // camera the HUD took its view from.
        Root.Write("Scenes/A/A.scene", """
            { "roots": [ { "name": "Cam A", "tag": "MainCamera", "transform": { "position": [1, 2, 3] }, "components": [ { "class": "Camera", "farClipPlane": 100 } ] } ] }
            """);
        Root.Write("Scenes/B/B.scene", """
            { "roots": [ { "name": "Cam B", "tag": "MainCamera", "transform": { "position": [7, 8, 9] }, "components": [ { "class": "Camera", "farClipPlane": 200 } ] } ] }
            """);
        CameraMgr.Setup();
        Engine.Scene a = LoadScene("A");
        Assert.Equal("Cam A", CameraMgr.MainCamera!.name);
        Near(new Vector3(1, 2, 3), Hud.gameObject.transform.position);

        Engine.Scene b = LoadScene("B");
        // Scene B already contains a tagged camera, but a living main camera is not replaced.
        AssertThat("the first camera stays while it lives", CameraMgr.MainCamera!.name == "Cam A");

        // Both scenes go without a pass in between, so the camera of the first B is not picked up,
        // and the binding checked below comes from the fresh load.
        Assert.True(SceneManager.UnloadScene(a));
        SceneManager.UnloadScene(b);
        LoadScene("B");
        Step("after the old camera went, the next scene's camera is bound and the hud starts from its view", () =>
        {
            Assert.Equal("Cam B", CameraMgr.MainCamera!.name);
            Near(new Vector3(7, 8, 9), Hud.gameObject.transform.position);
            Assert.Equal(200f, Hud.SelfVCamera.Lens.FarClipPlane);
            Assert.NotNull(CameraMgr.MainCameraBrain);
        });
    }

    private Engine.Scene LoadScene(string name)
    {
        SceneHandle h = AssetCatalogue.Current.LoadSceneAsync(name);
        Host.RunUntil(() => h.IsDone, 10, $"the scene {name} loads");
        // The load only creates the objects; the service needs this pass to notice the new camera.
        Pass();
        return h.Scene!;
    }

    /// <summary>
    /// The time is stored for a cut as well, so the first case expects 3 seconds next to the Cut
    /// style.
    /// </summary>
    [Theory]
    [InlineData(true, 3f, CameraBlendStyle.Cut)]
    [InlineData(false, 0.5f, CameraBlendStyle.Linear)]
    public void The_blend_mode_sets_the_brains_default_blend(bool cut, float seconds, CameraBlendStyle style)
    {
        SetupWithMainCamera();
        CameraMgr.SetCameraBlendMode(cut, seconds);
        CameraBlendDefinition blend = CameraMgr.MainCameraBrain!.DefaultBlend;
        Assert.Equal(style, blend.Style);
        Assert.Equal(seconds, blend.Time);
    }

    [Fact]
    public void A_shot_change_blends_linearly_over_one_second_by_default()
    {
        SetupWithMainCamera();
        var other = new GameObject("Cutscene");
        other.transform.position = new Vector3(100, 27, -50);
        Engine.VirtualCamera cutscene = other.AddComponent<Engine.VirtualCamera>();
        // Higher than the HUD camera's 1000, so the brain switches to this one.
        cutscene.Priority = 2000;

        // The brain switches in the first frame and blends from the next one on.
        Passes(31);
        CameraBrain brain = CameraMgr.MainCameraBrain!;
        // After 31 passes, one for the switch and 30 of blending, half of the one-second blend is
        // done: the weight is 0.5 and x is halfway from 0 to 100. Thirty more passes complete it.
        Assert.True(brain.IsBlending);
        Assert.Equal(0.5f, brain.BlendWeight, 2);
        Assert.Equal(50f, brain.transform.position.x, 0);
        Passes(30);
        Assert.False(brain.IsBlending);
        Near(new Vector3(100, 27, -50), brain.transform.position);
    }

    [Fact]
    public void The_blend_mode_before_any_main_camera_is_logged_and_ignored()
    {
        CameraMgr.Setup();
        CameraMgr.SetCameraBlendMode(true, 0f);
        Assert.Contains(Log.Warnings, w => w.Contains("no main camera"));
        MakeMainCamera(Vector3.zero, Vector3.zero);
        Pass();
        // The early request is dropped, not kept for later: the camera that appears afterwards
        // gets the default linear blend and not the cut.
        Assert.Equal(CameraBlendStyle.Linear, CameraMgr.MainCameraBrain!.DefaultBlend.Style);
    }
}
