using Engine;

namespace ContentBuilder.Creatures;

public sealed partial class ClipEvaluator
{
    /// <summary>
    /// Turns the clip's pose keys into one track per bone they touch. A clip starts from rest unless it has a key at
    /// 0; a loop ends on its first key, so it closes without a jump.
    /// </summary>
    private void ResolveKeys()
    {
        var keys = _clip.Keys.Select(k => k with { Time = k.Time * _scale.Tempo }).ToList();
        if (keys.Count == 0) return;
        if (keys[0].Time > 1e-5f) keys.Insert(0, new PoseKey(0f, Pose.Rest));
        if (_clip.Loop && keys[^1].Time < Length - 1e-5f) keys.Add(new PoseKey(Length, keys[0].Pose));
        if (_clip.Loop) keys[^1] = keys[^1] with { Time = Length };

        var perKey = new List<Dictionary<int, (Vector3 Rot, Vector3 Pos)>>();
        var bones = new SortedSet<int>();
        foreach (PoseKey key in keys)
        {
            var values = new Dictionary<int, (Vector3, Vector3)>();
            foreach ((string name, BoneOffset offset) in key.Pose.Bones)
            {
                foreach ((int bone, bool mirror) in Expand(name, offset.Line))
                {
                    (Vector3 r, Vector3 p) = values.GetValueOrDefault(bone);
                    values[bone] = (r + Mirror(offset.Rotation, mirror), p + Mirror(offset.Position, mirror, position: true));
                    bones.Add(bone);
                    if (!_pivots.ContainsKey(bone) && PivotOf(offset) is Vector3 pivot) _pivots[bone] = Mirror(pivot, mirror, position: true);
                }
            }
            perKey.Add(values);
        }
        float[] times = keys.Select(k => k.Time).ToArray();
        if (keys.Any(k => k.Pose.CrouchFront != 0f || k.Pose.CrouchHind != 0f))
        {
            _crouch = new KeyTrack(-1, times, keys.Select(k => new Vector3(k.Pose.CrouchFront, k.Pose.CrouchHind, 0f)).ToArray(), new Vector3[times.Length]);
        }
        foreach (int bone in bones)
        {
            var rot = new Vector3[times.Length];
            var pos = new Vector3[times.Length];
            for (int k = 0; k < times.Length; k++)
            {
                if (!perKey[k].TryGetValue(bone, out var v)) continue;
                rot[k] = v.Rot;
                pos[k] = v.Pos;
            }
            _tracks.Add(new KeyTrack(bone, times, rot, pos));
        }
    }

    /// <summary>The point a bone turns about, in metres in its rest frame, or null for its own origin.</summary>
    private Vector3? PivotOf(BoneOffset offset) => offset.Anchor switch
    {
        "centre" => new Vector3(0f, _layout.MidY, 0f),
        "back" => new Vector3(0f, _layout.BackTop * 0.5f, 0f),
        _ => offset.Pivot * _layout.Body.HipHeight,
    };

    /// <summary>
    /// One bone's keyed values, joined by cubic Hermite segments whose slopes are those between the neighbouring keys
    /// (the engine's own automatic slopes); a one-shot's end keys are flat, a loop's take their slopes across the join.
    /// </summary>
    private sealed class KeyTrack
    {
        private readonly float[] _times;
        private readonly Vector3[] _rot, _pos;

        public KeyTrack(int bone, float[] times, Vector3[] rot, Vector3[] pos)
        {
            Bone = bone;
            _times = times;
            _rot = rot;
            _pos = pos;
        }

        public int Bone { get; }

        /// <summary>
        /// The values at <paramref name="t"/>. A loop may end elsewhere than it began (a spin ends a full turn on):
        /// each pass after the first then adds that difference, so the motion runs on without a jump.
        /// </summary>
        public (Vector3 Rotation, Vector3 Position) At(float t, float length, bool loop)
        {
            if (loop && (t < 0f || t > length))
            {
                float passes = MathF.Floor(t / length);
                (Vector3 r, Vector3 p) = At(t - passes * length, length, loop);
                return (r + (_rot[^1] - _rot[0]) * passes, p + (_pos[^1] - _pos[0]) * passes);
            }
            int n = _times.Length;
            if (n == 1 || t <= _times[0]) return (_rot[0], _pos[0]);
            if (t >= _times[^1]) return (_rot[^1], _pos[^1]);
            int i = 0;
            while (i + 2 < n && _times[i + 1] <= t) i++;
            float t0 = _times[i], dt = _times[i + 1] - t0;
            float s = (t - t0) / dt;
            float s2 = s * s, s3 = s2 * s;
            float h00 = 2f * s3 - 3f * s2 + 1f, h10 = (s3 - 2f * s2 + s) * dt, h01 = -2f * s3 + 3f * s2, h11 = (s3 - s2) * dt;
            Vector3 H(Vector3[] v) => v[i] * h00 + Slope(v, i, length, loop) * h10 + v[i + 1] * h01 + Slope(v, i + 1, length, loop) * h11;
            return (H(_rot), H(_pos));
        }

        private Vector3 Slope(Vector3[] v, int k, float length, bool loop)
        {
            int n = _times.Length;
            if (k > 0 && k < n - 1) return (v[k + 1] - v[k - 1]) / (_times[k + 1] - _times[k - 1]);
            if (!loop || n < 3) return Vector3.zero;
            // Across the loop's join: the key before the end and the key after the start are neighbours (the one
            // before the end taken back by the loop's difference, for a loop that ends elsewhere than it began).
            float span = _times[1] + (length - _times[n - 2]);
            return (v[1] - (v[n - 2] - (v[n - 1] - v[0]))) / span;
        }
    }
}
