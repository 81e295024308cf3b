/*
 * Loads the shipped camera shake asset, checks its noise layers, then attaches it to a virtual
 * camera and runs 600 frames to measure the largest sideways shake.
 */
using Engine;

namespace Tessara.Tests.content;

public class ShippedShakeProfileTests : FrameworkTest
{
    [Fact]
    public void The_shipped_camera_shake_profile_loads_with_six_axes_of_noise_and_shakes_a_camera_within_its_amplitudes()
    {
        NoiseSettings profile = LoaderMgr.LoadSync<NoiseSettings>("Setting/Vistrel6DShake.asset")!;
        Assert.NotNull(profile);
        Assert.Equal("Vistrel6DShake", profile.name);
        Assert.Equal(2, profile.PositionNoise.Length);
        Assert.Single(profile.OrientationNoise);
        NoiseSettings.TransformNoiseParams turn = profile.OrientationNoise[0];
        Assert.All(new[] { profile.PositionNoise[0].X, profile.PositionNoise[0].Y, profile.PositionNoise[0].Z, turn.X, turn.Y, turn.Z },
            p => Assert.True(p.Amplitude > 0f && p.Frequency > 0f, "each of the six axes shakes"));

        Engine.VirtualCamera shot = new GameObject("shot").AddComponent<Engine.VirtualCamera>();
        CameraNoise noise = shot.gameObject.AddComponent<CameraNoise>();
        noise.Profile = profile;
        noise.AmplitudeGain = 3f;
        // The gain of 3 times 0.16 gives a bound of 0.48, so the peak must land between 0.12 and
        // 0.48. The lower limit fails a camera that hardly moves, the upper one a shake that
        // overshoots.
        float bound = 3f * (0.12f + 0.04f), peak = 0f;
        for (int i = 0; i < 600; i++)
        {
            Host.RunFrame();
            peak = MathF.Max(peak, MathF.Abs(noise.PositionShake.x));
        }
        Assert.InRange(peak, 0.25f * bound, bound);
    }
}
