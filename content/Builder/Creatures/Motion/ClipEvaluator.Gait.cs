using Engine;

namespace ContentBuilder.Creatures;

public sealed partial class ClipEvaluator
{
    /// <summary>
    /// A gait at <paramref name="phase"/> (0 to 1 over the clip). A foot on the ground travels back at a steady rate
    /// (its leg turns from the front of its swing to the back); a foot in the air swings forward on an eased arc
    /// while its knee folds and its paw curls, so it clears the ground. The body bounces, pitches, rolls and flexes
    /// its spine with the cycle, and the head bobs against the bounce.
    /// </summary>
    private void AddGait(GaitPlan g, float phase, Vector3[] rotation, Vector3[] position)
    {
        Skeleton s = _layout.Skeleton;
        float swing = g.Swing * _scale.Stride;
        foreach (string name in _layout.Legs)
        {
            bool front = name[0] == 'F';
            (string upper, string lower, string paw) = BodyLayout.LegBones(name);
            // The time since this foot last came down, as a share of the cycle.
            float f = Frac(phase * g.Cycles - g.Phases[name]);
            float up, knee, curl;
            if (f < g.Duty)
            {
                float t = f / g.Duty;
                up = -swing + 2f * swing * t;
                knee = 0f;
                // The paw rolls over as the foot pushes off.
                curl = g.Flick * 0.4f * CoatPainter.Smooth(0.65f, 1f, t);
            }
            else
            {
                float t = (f - g.Duty) / (1f - g.Duty);
                up = swing * MathF.Cos(MathF.PI * t);
                knee = g.Lift * MathF.Sin(MathF.PI * t);
                curl = g.Flick * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.4f));
            }
            rotation[s.IndexOf(upper)].x += up;
            rotation[s.IndexOf(lower)].x += knee;
            // A front paw curls back; a hind foot's long bone swings forward again, keeping the paw nearly level.
            rotation[s.IndexOf(paw)].x += front ? curl : curl * 0.3f - knee * 0.75f;
        }

        float turn = MathF.Tau * g.Cycles * phase;
        int root = s.IndexOf("Root");
        position[root].y += g.Bounce * _unit * MathF.Cos(turn * g.Bounces);
        rotation[root].x += g.Pitch * MathF.Sin(turn) + g.Lean;
        rotation[root].z += g.Roll * MathF.Sin(turn);
        rotation[s.IndexOf("Spine")].x += g.Spine * MathF.Cos(turn);
        rotation[s.IndexOf("Chest")].x -= g.Spine * 0.6f * MathF.Cos(turn);
        // The head keeps its line while the body bobs and leans under it.
        rotation[s.IndexOf("Neck")].x += g.HeadBob * MathF.Cos(turn * g.Bounces + MathF.PI) - g.Lean * 0.7f - g.Pitch * 0.6f * MathF.Sin(turn);
    }

    /// <summary>
    /// Sinks the front by <paramref name="front"/> and the hind by <paramref name="hind"/> hip heights: the body goes
    /// down and pitches about the hips' height, and each standing leg folds into a Z (upper forward, lower back, paw
    /// upright) just enough to shorten by the sink where it joins the body, so the paws stay where they stood.
    /// </summary>
    private void AddCrouch(float front, float hind, Vector3[] rotation, Vector3[] position)
    {
        Skeleton s = _layout.Skeleton;
        CreatureBody b = _layout.Body;
        float h = b.HipHeight;
        float df = front * h, dh = hind * h;
        float pitch = MathF.Atan2(df - dh, b.Length) * Mathf.Rad2Deg;
        int root = s.IndexOf("Root");
        rotation[root].x += pitch;
        var pivot = new Vector3(0f, h, 0f);
        position[root] += pivot - Quaternion.Euler(pitch, 0f, 0f) * pivot + new Vector3(0f, -(df + dh) * 0.5f, 0f);
        foreach (string leg in _layout.Legs)
        {
            LegShape shape = _layout.LegShapeOf(leg)!;
            (string upper, string lower, string paw) = BodyLayout.LegBones(leg);
            float reach = _layout.LegReach(leg) * (shape.Upper + shape.Lower);
            // The sink where this leg joins the trunk, between the hind's and the front's.
            float z = s[upper].Position.z;
            float sink = Lerp(dh, df, Math.Clamp((z - _layout.HipZ) / MathF.Max(b.Length, 1e-4f), 0f, 1f));
            float alpha = MathF.Acos(Math.Clamp(1f - sink / reach, -1f, 1f)) * Mathf.Rad2Deg * MathF.Sign(sink);
            rotation[s.IndexOf(upper)].x += -alpha - pitch;
            rotation[s.IndexOf(lower)].x += 2f * alpha;
            rotation[s.IndexOf(paw)].x += -alpha;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
