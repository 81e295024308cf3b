using Engine;

namespace ContentBuilder.Creatures;

public static partial class BodyParts
{
    /// <summary>A leg or an arm, with toes and claws for the feet that have them.</summary>
    private static IEnumerable<LoftPart> Leg(BodyLayout l, string leg, BodyShape shape)
    {
        bool front = leg[0] == 'F';
        LegShape s = l.LegShapeOf(leg)!;
        (string upper, string lower, string paw) = BodyLayout.LegBones(leg);
        string body = front ? "Chest" : "Hips";
        (Vector3 top, Vector3 knee, Vector3 ankle, Vector3 end) = l.LegJoints(leg);
        float k = shape.Limbs;
        float[] th = s.Thickness;
        float r0 = th[0] * 0.5f * (1f + k), r1 = th[1] * 0.5f * (1f + k * 0.8f), r2 = th[2] * 0.5f * (1f + k * 0.5f);
        float pw = s.PawWidth * 0.5f * (1f + k * 0.3f), pl = s.PawLength * 0.5f * (1f + k * 0.2f);
        bool arm = s.Reach > 0f;
        Station[] foot;
        if (arm)
        {
            // A hand: a small rounded end below the wrist.
            Vector3 hand = Vector3.Lerp(ankle, end, 0.5f);
            foot = new[] { S(hand, pw, pl, pl, W(l, paw)), S(end, pw * 0.6f, pl * 0.5f, pl * 0.5f, W(l, paw)) };
        }
        else if (s.Foot == FootKind.Hoof)
        {
            // A hoof narrows a little to its rim and stands flat on the ground.
            foot = new[]
            {
                S(new Vector3(ankle.x, ankle.y * 0.55f, Lerp(ankle.z, end.z, 0.5f)), pw * 0.85f, pl * 0.95f, pl * 0.85f, W(l, paw)),
                S(new Vector3(ankle.x, 0.02f, end.z), pw * 0.95f, pl * 1.05f, pl * 0.9f, W(l, paw)),
            };
        }
        else if (s.Foot == FootKind.Talon)
        {
            // Bare scaly toes do the standing; the leg ends in a small knob above them.
            foot = new[] { S(new Vector3(ankle.x, ankle.y * 0.4f, end.z), r2 * 0.9f, r2, r2, W(l, paw)), S(new Vector3(ankle.x, 0.03f, end.z), r2 * 0.8f, r2 * 0.8f, r2 * 0.8f, W(l, paw)) };
        }
        else
        {
            var pawCentre = new Vector3(ankle.x, ankle.y * 0.45f, end.z);
            foot = new[] { S(pawCentre, pw, pl * 1.15f, pl * 0.85f, W(l, paw)), S(new Vector3(ankle.x, 0.012f, end.z), pw * 0.9f, pl * 1.05f, pl * 0.8f, W(l, paw)) };
        }
        // A vertical leg's ring heights run along z: "up" is the front of the leg, "down" the back.
        var stations = new List<Station>
        {
            S(top + Vector3.up * (th[0] * 0.55f), r0 * 0.85f, r0 * 0.85f, r0 * 0.85f, W(l, body)),
            S(top, r0, r0 * 1.05f, r0, W(l, body, 0.35f, upper)),
            S(Vector3.Lerp(top, knee, 0.5f), Lerp(r0, r1, 0.55f), Lerp(r0, r1, 0.5f), Lerp(r0, r1, 0.5f), W(l, upper)),
            S(knee, r1, r1, r1 * 1.05f, W(l, upper, 0.5f, lower)),
            S(Vector3.Lerp(knee, ankle, 0.5f), Lerp(r1, r2, 0.5f), Lerp(r1, r2, 0.5f), Lerp(r1, r2, 0.5f), W(l, lower)),
            S(ankle, r2, r2, r2, W(l, lower, 0.4f, paw)),
        };
        stations.AddRange(foot);
        yield return new LoftPart("Leg" + leg, Surface.Leg, stations, 10, 1, r0 * 0.6f, arm ? pw * 0.4f : 0.006f, Vector3.right);

        if (arm)
        {
            foreach (float x in new[] { -0.45f, 0.45f })
            {
                Vector3 at = end + new Vector3(x * pw, 0f, pl * 0.3f);
                yield return Claw(l, $"Claw{leg}{(x < 0f ? "a" : "b")}", at, new Vector3(0f, -0.6f, 1f).normalized, pl * 1.1f, pw * 0.3f, paw, "claw");
            }
        }
        else if (s.Foot is FootKind.Toes or FootKind.Talon)
        {
            bool talon = s.Foot == FootKind.Talon;
            float toe = talon ? s.PawLength : pl * 1.6f;
            float toeR = talon ? r2 * 0.45f : pw * 0.3f;
            var ground = new Vector3(ankle.x, toeR * 0.9f, end.z - (talon ? 0f : pl * 0.3f));
            float[] angles = talon ? new[] { -28f, 0f, 28f, 180f } : new[] { -24f, 0f, 24f };
            foreach (float a in angles)
            {
                float rad = a * Mathf.Deg2Rad;
                var dir = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
                float len = a == 180f ? toe * 0.55f : toe;
                string name = $"Toe{leg}{(int)(a + 180f)}";
                Vector3 tipAt = ground + dir * len;
                var toeStations = new[]
                {
                    S(ground, toeR, toeR, toeR, W(l, paw)),
                    S(Vector3.Lerp(ground, tipAt, 0.55f) + Vector3.up * (toeR * 0.3f), toeR * 0.85f, toeR * 0.85f, toeR * 0.8f, W(l, paw)),
                    S(tipAt, toeR * 0.7f, toeR * 0.7f, toeR * 0.7f, W(l, paw)),
                };
                yield return talon
                    ? new LoftPart(name, Surface.Flat, toeStations, 6, 1, toeR * 0.5f, toeR * 0.4f, Vector3.right, "feet")
                    : new LoftPart(name, Surface.Leg, toeStations, 8, 1, toeR * 0.5f, toeR * 0.5f, Vector3.right);
                yield return Claw(l, "Claw" + name, tipAt, (dir - Vector3.up * 0.5f).normalized, toeR * (talon ? 2.4f : 1.8f), toeR * 0.75f, paw, "claw");
            }
        }
    }

    /// <summary>A small curved claw from <paramref name="at"/> along <paramref name="dir"/>, bending down.</summary>
    private static LoftPart Claw(BodyLayout l, string name, Vector3 at, Vector3 dir, float length, float radius, string bone, string colour)
    {
        var stations = new List<Station>();
        for (int i = 0; i <= 3; i++)
        {
            float f = i / 3f;
            Vector3 p = at + dir * (length * f) - Vector3.up * (length * 0.25f * f * f);
            stations.Add(S(p, radius * (1f - 0.85f * f), radius * (1f - 0.85f * f), radius * (1f - 0.85f * f), W(l, bone)));
        }
        return new LoftPart(name, Surface.Flat, stations, 6, 1, radius * 0.4f, radius * 0.1f, Vector3.right, colour);
    }

    /// <summary>
    /// A bird's wing, folded: a thin blade whose leading edge runs along the wing's bones and whose flat hangs down
    /// over the flank, broad at the forearm and rounding off at the tip.
    /// </summary>
    private static IEnumerable<LoftPart> Wing(BodyLayout l, string leg, BodyShape shape)
    {
        WingShape w = l.Body.Wings!;
        float side = leg[1] == 'L' ? -1f : 1f;
        (string upper, string lower, string paw) = BodyLayout.LegBones(leg);
        Vector3 shoulder = l.Skeleton[upper].Position;
        Vector3 tip = side < 0f ? l.WingTips.Left : l.WingTips.Right;
        Vector3 along = (tip - shoulder).normalized;
        // The chord hangs down and a little outwards, away from the body.
        Vector3 chord = (-Vector3.up + Vector3.right * (side * 0.3f)).normalized;
        chord = (chord - along * Vector3.Dot(chord, along)).normalized;
        float grow = 1f + shape.Limbs * 0.3f;
        (float f, float c, (int, float)[] bones)[] rows =
        {
            (0f, 0.35f, W(l, "Chest", 0.3f, upper)),
            (0.15f, 0.7f, W(l, upper)),
            (0.3f, 0.92f, W(l, upper, 0.5f, lower)),
            (0.45f, 1f, W(l, lower)),
            (0.58f, 0.95f, W(l, lower, 0.5f, paw)),
            (0.78f, 0f, W(l, paw)),
            (0.92f, 0f, W(l, paw)),
            (1f, 0f, W(l, paw)),
        };
        var stations = new List<Station>();
        foreach (var r in rows)
        {
            // Broad over the arm, then narrowing to the tip's chord over the hand.
            float half = (r.f <= 0.6f ? w.Chord * r.c : Lerp(w.Chord * 0.95f, w.Tip, (r.f - 0.6f) / 0.4f)) * 0.5f;
            Vector3 lead = shoulder + along * (w.Length * r.f);
            float t = w.Thickness * 0.5f * grow * (1f - 0.5f * r.f);
            stations.Add(S(lead + chord * half, half, t, t, r.bones));
        }
        yield return new LoftPart("Wing" + (side < 0f ? "_L" : "_R"), Surface.Wing, stations, 12, 2, w.Thickness, w.Tip * 0.5f, chord);
    }
}
