/*
 * Checks how an AnimationClip turns keyed curves into a pose at a given time: interpolation,
 * looping, clamping, Euler against quaternion rotation, and which curves it refuses. The position
 * tests build a clip for one bone with Clip and read the x of Hips back through XAt, which poses a
 * fresh rig per sample. The rotation test keeps one rig and reads the bone's localRotation
 * directly. No frames are run, because SampleAnimation poses the rig at once.
 */
using Engine;

namespace Engine.Tests.Animation;

public class ClipSamplingTests : AnimationTest
{
    /// <summary>
    /// Packs xs into three floats per key, with x from the array, y fixed at 1 and z left at 0, so
    /// xs { 0, 2 } becomes 0, 1, 0, 2, 1, 0. Tangents follow the same layout with only x set;
    /// without them t3 stays null and the clip works out Hermite tangents itself.
    /// </summary>
    private static AnimationClip Clip(CurveInterpolation mode, bool loop, float[] times, float[] xs, float[]? tangents = null)
    {
        var values = new float[xs.Length * 3];
        for (int i = 0; i < xs.Length; i++) { values[i * 3] = xs[i]; values[i * 3 + 1] = 1f; }
        float[]? t3 = null;
        if (tangents is not null)
        {
            t3 = new float[values.Length];
            for (int i = 0; i < tangents.Length; i++) t3[i * 3] = tangents[i];
        }
        var clip = new AnimationClip("c") { isLooping = loop };
        clip.SetCurve("Hips", BoneChannel.LocalPosition, mode, times, values, t3);
        return clip;
    }

    /// <summary>
    /// Builds and destroys a rig for one sample, so no pose carries over between calls.
    /// </summary>
    private float XAt(AnimationClip clip, float time)
    {
        GameObject rig = Rig();
        clip.SampleAnimation(rig, time);
        float x = HipsX(rig);
        EngineObject.DestroyImmediate(rig);
        return x;
    }

    [Theory]
    // Linear between (0, 0), (1, 2), (2, 0).
    [InlineData(CurveInterpolation.Linear, false, 0.5f, 1f)]
    [InlineData(CurveInterpolation.Linear, false, 1.5f, 1f)]
    [InlineData(CurveInterpolation.Linear, false, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, false, 7f, 0f)]
    // Step holds the left key.
    [InlineData(CurveInterpolation.Step, false, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Step, false, 1.5f, 2f)]
    // Automatic Hermite tangents: flat ends, the middle key's slope (0 − 0) / 2 = 0 → smoothstep from 0 to 2 on [0, 1].
    [InlineData(CurveInterpolation.Hermite, false, 0.25f, 0.3125f)]
    [InlineData(CurveInterpolation.Hermite, false, 0.5f, 1f)]
    // A looping clip of length 2 wraps: 2.5 is 0.5, −0.5 is 1.5.
    [InlineData(CurveInterpolation.Linear, true, 2.5f, 1f)]
    [InlineData(CurveInterpolation.Linear, true, -0.5f, 1f)]
    [InlineData(CurveInterpolation.Linear, true, 4f, 0f)]
    public void Sampling_interpolates_wraps_and_clamps(CurveInterpolation mode, bool loop, float time, float expected)
    {
        // The last key's time gives the length of 2 that the looping cases wrap by.
        AnimationClip clip = Clip(mode, loop, new[] { 0f, 1f, 2f }, new[] { 0f, 2f, 0f });
        Assert.Equal(2f, clip.length);
        Assert.Equal(expected, XAt(clip, time), 4);
    }

    [Fact]
    public void Authored_Hermite_tangents_shape_the_segment()
    {
        // From (0, 0) with slope 4 to (1, 0) with slope 0: h10(s)·1·4 = (s³ − 2s² + s)·4 → 0.5 at s = 0.5.
        AnimationClip clip = Clip(CurveInterpolation.Hermite, false, new[] { 0f, 1f }, new[] { 0f, 0f }, new[] { 4f, 0f });
        Assert.Equal(0.5f, XAt(clip, 0.5f), 4);
    }

    [Fact]
    public void Euler_keys_turn_the_long_way_when_authored_so_and_quaternion_keys_take_the_short_arc()
    {
        GameObject rig = Rig();
        Transform hips = rig.transform.Find("Hips")!;
        var spin = new AnimationClip("spin");
        // The curve blends the angles, so halfway is 180°. As quaternions, 0° and 360° are the
        // same orientation, and blending those would leave the bone unturned.
        spin.SetCurve("Hips", BoneChannel.LocalEulerAngles, CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { Vector3.zero, new Vector3(0, 360, 0) });
        spin.SampleAnimation(rig, 0.5f);
        Assert.Equal(180f, Quaternion.Angle(Quaternion.identity, hips.localRotation), 2);

        // Two keys 10° apart about y, the second written as its negative: the blend stays between them.
        var q = new AnimationClip("q");
        Quaternion b = Quaternion.Euler(0, 10, 0);
        // Negating all four components keeps the rotation but flips the sign of its dot product
        // with identity. Blended without undoing that, the midpoint would lie 175° from identity
        // instead of 5°.
        q.SetCurve("Hips", CurveInterpolation.Linear, new[] { 0f, 1f }, new[] { Quaternion.identity, new Quaternion(-b.x, -b.y, -b.z, -b.w) });
        q.SampleAnimation(rig, 0.5f);
        Assert.Equal(5f, Quaternion.Angle(Quaternion.identity, hips.localRotation), 2);
    }

    /// <summary>
    /// The single-axis rows pin the direction of each axis; the last two rows turn about several
    /// axes at once, where the order of multiplication matters too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 200f, -35f)]
    [InlineData(-80f, 33f, 170f)]
    public void The_fast_Euler_conversion_matches_the_engine_convention(float x, float y, float z)
    {
        Assert.True(Quaternion.Euler(x, y, z) == PoseMath.Euler(x, y, z));
    }

    [Fact]
    public void Bad_curves_are_refused_with_the_reason()
    {
        var clip = new AnimationClip("c");
        // Six values fit two position keys, so only the repeated time 0 is wrong: times must rise
        // strictly.
        Assert.Contains("must increase", Assert.Throws<ArgumentException>(() =>
            clip.SetCurve("Hips", BoneChannel.LocalPosition, CurveInterpolation.Linear, new[] { 0f, 0f }, new float[6])).Message);
        Assert.Contains("4 values per key", Assert.Throws<ArgumentException>(() =>
            clip.SetCurve("Hips", BoneChannel.LocalRotation, CurveInterpolation.Linear, new[] { 0f }, new float[3])).Message);
        // This curve is accepted, and it makes the well-formed quaternion curve below clash,
        // because one bone's rotation takes a single form.
        clip.SetCurve("Hips", BoneChannel.LocalEulerAngles, CurveInterpolation.Linear, new[] { 0f }, new float[3]);
        Assert.Contains("either as a quaternion or as Euler", Assert.Throws<ArgumentException>(() =>
            clip.SetCurve("Hips", BoneChannel.LocalRotation, CurveInterpolation.Linear, new[] { 0f }, new float[] { 0, 0, 0, 1 })).Message);
    }
}
