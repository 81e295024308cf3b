/*
 * Tests camera shake on two levels: the CameraNoise extension on a virtual camera, and the
 * PerlinNoise function. Noisy places a camera at the origin with the Shake profile and a given
 * seed, so any movement of it comes from the noise alone. The tests step frames, read the shake
 * values after each one, and check their limits, their repeatability and their gains.
 */
using Engine;

namespace Engine.Tests.VirtualCamera;

/// <summary>The Perlin noise stage: bounded by its amplitudes, repeatable by its seed, scaled by its gains, removable.</summary>
public class CameraNoiseTests : VirtualCameraTest
{
    /// <summary>
    /// Position has two layers, which add up axis by axis; rotation has one. The first number of
    /// each axis is its amplitude, and the limits in the amplitude test are computed from these, so
    /// change both together.
    /// </summary>
    private static NoiseSettings Shake() => new()
    {
        name = "test shake",
        PositionNoise = new[]
        {
            new NoiseSettings.TransformNoiseParams(new(0.3f, 2f, false), new(0.2f, 3f, false), new(0.1f, 1f, true)),
            new NoiseSettings.TransformNoiseParams(new(0.1f, 9f, false), new(0f, 1f, false), new(0.05f, 7f, false)),
        },
        OrientationNoise = new[] { new NoiseSettings.TransformNoiseParams(new(1f, 4f, false), new(2f, 5f, false), new(0.5f, 6f, true)) },
    };

    private CameraNoise Noisy(string name, int seed, int priority = 10)
    {
        Engine.VirtualCamera v = Shot(name, Vector3.zero, priority);
        CameraNoise n = v.gameObject.AddComponent<CameraNoise>();
        n.Profile = Shake();
        n.Seed = seed;
        return n;
    }

    [Fact]
    public void No_axis_shakes_further_than_its_layers_amplitudes_times_the_gain_yet_the_shake_uses_most_of_that()
    {
        CameraNoise n = Noisy("shaky", 3);
        n.AmplitudeGain = 2f;
        // Sum of the layers' amplitudes times the gain: for x (0.3 + 0.1) × 2 = 0.8, for y (0.2 +
        // 0) × 2 = 0.4, for z (0.1 + 0.05) × 2 = 0.3.
        Vector3 bound = new Vector3(0.4f, 0.2f, 0.15f) * 2f, turnBound = new Vector3(1f, 2f, 0.5f) * 2f;
        Vector3 peak = Vector3.zero, turnPeak = Vector3.zero;
        // Twenty seconds of frames, long enough for the peaks to pass 30 percent of the limit.
        // Without that lower check a shake of zero would also satisfy the limits.
        for (int i = 0; i < 1200; i++)
        {
            Host.RunFrame();
            Vector3 s = n.PositionShake, r = n.OrientationShake;
            peak = Vector3.Max(peak, new Vector3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z)));
            turnPeak = Vector3.Max(turnPeak, new Vector3(MathF.Abs(r.x), MathF.Abs(r.y), MathF.Abs(r.z)));
            Assert.True(MathF.Abs(s.x) <= bound.x + 1e-5f && MathF.Abs(s.y) <= bound.y + 1e-5f && MathF.Abs(s.z) <= bound.z + 1e-5f, $"frame {i}: {s} within {bound}");
            Assert.True(MathF.Abs(r.x) <= turnBound.x + 1e-4f && MathF.Abs(r.y) <= turnBound.y + 1e-4f && MathF.Abs(r.z) <= turnBound.z + 1e-4f, $"frame {i}: turn {r}");
        }
        Assert.True(peak.x > 0.3f * bound.x && peak.y > 0.3f * bound.y && peak.z > 0.3f * bound.z, $"the shake is felt: peak {peak} of {bound}");
        Assert.True(turnPeak.x > 0.3f * turnBound.x, $"the turn is felt: {turnPeak}");
        // The virtual camera rests at the origin, so the real camera's distance from there must
        // equal the length of the shake.
        Assert.Equal(n.PositionShake.magnitude, Vector3.Distance(Vector3.zero, CameraPosition), 4);
    }

    [Fact]
    public void The_same_seed_shakes_alike_another_seed_differently_and_the_amplitude_gain_scales_the_shake_exactly()
    {
        // The brain shows just one of these four cameras, so the comparison also depends on those
        // not shown working out their shake in every frame.
        CameraNoise a = Noisy("a", 7), b = Noisy("b", 7), c = Noisy("c", 8), doubled = Noisy("d", 7);
        doubled.AmplitudeGain = 2f;
        bool differs = false;
        for (int i = 0; i < 200; i++)
        {
            Host.RunFrame();
            Assert.Equal(a.PositionShake, b.PositionShake);
            Assert.Equal(a.OrientationShake, b.OrientationShake);
            Assert.True(Vector3.Distance(a.PositionShake * 2f, doubled.PositionShake) < 1e-6f, $"frame {i}");
            // Two seeds may agree in some frame by chance, so one difference in 200 frames is
            // enough.
            differs |= a.PositionShake != c.PositionShake;
        }
        Assert.True(differs, "another seed, another shake");
    }

    [Fact]
    public void The_frequency_gain_runs_the_noise_clock_faster_and_removing_the_profile_stops_the_shake()
    {
        CameraNoise n = Noisy("n", 1);
        n.FrequencyGain = 3f;
        Host.RunFrames(60);
        // 60 frames are one second, which the gain of 3 turns into 3 seconds of noise time.
        Assert.Equal(3f, n.NoiseTime, 3);
        // Removing the profile must reset the shake to zero, not leave the last one standing, so
        // the camera returns to its exact pose.
        n.Profile = null;
        Host.RunFrame();
        Assert.Equal(Vector3.zero, n.PositionShake);
        Assert.Equal(Vector3.zero, CameraPosition);
        Assert.Equal(Quaternion.identity, RealCamera.transform.rotation);
    }

    [Fact]
    public void Perlin_noise_stays_within_one_passes_through_zero_on_whole_numbers_and_changes_smoothly()
    {
        float lo = 0f, hi = 0f;
        for (int seed = 0; seed < 8; seed++)
        {
            Assert.Equal(0f, PerlinNoise.Sample(3f, seed));
            // Starts at the loop's first x, so the first comparison is between equal values.
            float previous = PerlinNoise.Sample(-50f, seed);
            for (float x = -50f; x < 50f; x += 0.01f)
            {
                float v = PerlinNoise.Sample(x, seed);
                Assert.InRange(v, -1f, 1f);
                // With steps of 0.01, a change under 0.05 keeps the slope below about 5 per unit
                // and would reveal a jump between neighbouring cells.
                Assert.True(MathF.Abs(v - previous) < 0.05f, $"smooth at {x}");
                previous = v;
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
            }
        }
        // The extremes are gathered over all eight seeds, so no single seed has to reach 0.6 in
        // both directions.
        Assert.True(lo < -0.6f && hi > 0.6f, $"uses most of its range: {lo} to {hi}");
    }
}
