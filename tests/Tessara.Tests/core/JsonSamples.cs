/*
 * Supplies fixed engine values for tests of JSON conversion. Sample fills an Everything by
 * building its curve first and taking its noise settings from Shake, so a single object covers
 * plain structs, nested objects, a set and an array. Both methods build new objects on each call,
 * so a caller can change its result without touching another's.
 */
using Engine;

namespace Tessara.Tests.core;

/// <summary>Values of every engine type that has a JSON shape, and a holder that puts a value at the path 'v'.</summary>
public static class JsonSamples
{
    public sealed class Box<T>
    {
        /// <summary>
        /// Reads as null for a reference type until a test sets it, although the declaration says
        /// otherwise.
        /// </summary>
        public T v = default!;
    }

    public sealed class Everything
    {
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion q;
        public Color c;
        public Color32 c32;
        public Rect r;
        public Matrix4x4 m;
        public Keyframe k;
        public AnimationCurve curve = new();
        public NoiseSettings? noise;
        public HashSet<int> ints = new();
        public Vector3[] points = Array.Empty<Vector3>();
    }

    /// <summary>
    /// The second orientation entry leaves two of its three values at their defaults, so a zeroed
    /// value is covered beside a filled one.
    /// </summary>
    public static NoiseSettings Shake() => new()
    {
        name = "Shake",
        PositionNoise = new[]
        {
            new NoiseSettings.TransformNoiseParams(new(0.5f, 2f, false), new(0.25f, 3f, true), new(0f, 1.5f, false)),
        },
        OrientationNoise = new[]
        {
            new NoiseSettings.TransformNoiseParams(new(1f, 0.1f, true), new(2f, 0.2f, false), new(3f, 0.3f, true)),
            new NoiseSettings.TransformNoiseParams(default, default, new(9f, 8f, true)),
        },
    };

    public static Everything Sample()
    {
        // The first key sets the weights, tangent mode and weighted mode; the second gives just
        // time and value, which covers the defaults.
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0.5f, -0.5f, 0.2f, 0.3f) { tangentMode = 34, weightedMode = WeightedMode.Both },
            new Keyframe(2.5f, -3f));
        // The two wrap modes differ, so swapping them would show.
        curve.preWrapMode = WrapMode.PingPong;
        curve.postWrapMode = WrapMode.Loop;
        return new Everything
        {
            v2 = new Vector2(1.5f, -2f),
            v3 = new Vector3(0.1f, 1e-7f, -3.25f),
            v4 = new Vector4(1, 2, 3, 4),
            q = Quaternion.Euler(10f, 20f, 30f),
            c = new Color(0.1f, 0.2f, 0.3f, 0.4f),
            c32 = new Color32(1, 128, 254, 255),
            r = new Rect(-1f, 2f, 30f, 40.5f),
            m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0), new Vector3(2, 2, 2)),
            k = new Keyframe(1f, 2f, 3f, 4f, 5f, 6f) { tangentMode = 7, weightedMode = WeightedMode.In },
            curve = curve,
            noise = Shake(),
            ints = new HashSet<int> { 5, -1, 9 },
            points = new[] { Vector3.one, new Vector3(4, 5, 6) },
        };
    }
}
