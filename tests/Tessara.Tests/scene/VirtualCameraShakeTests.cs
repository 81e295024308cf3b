/*
 * Checks that Hud.Shake sets the noise profile and gains for a number of seconds, and that its end
 * clears the profile, which is enough to bring the camera back to rest while the gains stay. The
 * arguments are duration, amplitude and frequency.
 */
using Engine;

namespace Tessara.Tests.scene;

public class VirtualCameraShakeTests : CameraTest
{
    [Fact]
    public void A_shake_moves_the_shown_camera_for_its_duration_and_its_end_removes_the_profile_but_keeps_the_gains()
    {
        Camera main = SetupWithMainCamera();
        Vector3 still = main.transform.position;

        Hud.Shake(0.5f, 2f, 3f);
        Assert.Same(CameraMgr.ShakeProfile, Hud.Noise.Profile);
        Assert.Equal(2f, Hud.Noise.AmplitudeGain);
        Assert.Equal(3f, Hud.Noise.FrequencyGain);
        Passes(5);
        AssertThat("the camera shakes", (main.transform.position - still).magnitude > 1e-3f);

        Host.RunUntil(() => !Hud.IsShaking, 40, "the shake ends after half a second");
        Assert.Null(Hud.Noise.Profile);
        Assert.Equal(2f, Hud.Noise.AmplitudeGain);
        Pass();
        Near(still, main.transform.position);
    }

    [Fact]
    public void A_second_shake_during_the_first_lasts_its_own_full_time()
    {
        SetupWithMainCamera();
        Hud.Shake(1f, 1f, 1f);
        Passes(30);
        Hud.Shake(1f, 0.5f, 2f);

        // This is frame 75: the first shake would have ended at 60, while the second, started at
        // 30, runs until 90.
        Passes(45);
        AssertThat("the first shake's end did not cut the second short", Hud.Noise.Profile is not null && Hud.IsShaking);
        Assert.Equal(0.5f, Hud.Noise.AmplitudeGain);
        Passes(20);
        Assert.Null(Hud.Noise.Profile);
    }
}
