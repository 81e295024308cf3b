using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// The parts of a four-legged body as lofts over its layout: trunk, neck, head, muzzle, chin, nose, eyes with a
/// shine, ears, four legs with paws and the tail. The same parts are built for the thin and the fat blend shape
/// with their radii changed, so the three share one topology and differ only in where the vertices lie.
/// </summary>
/// <remarks>
/// Stations where two bones meet share the vertices between them, so joints bend smoothly; the top of each leg
/// and the base of the neck and tail belong to the trunk, so they stay attached when the limb swings.
/// </remarks>
public static partial class QuadrupedParts
{
    public static List<LoftPart> Build(QuadrupedLayout l, BodyShape shape)
    {
        var parts = new List<LoftPart> { Torso(l, shape), Neck(l, shape) };
        parts.AddRange(Head(l, shape));
        foreach (string leg in QuadrupedLayout.Legs) parts.Add(Leg(l, leg, shape));
        parts.Add(Tail(l, shape));
        return parts;
    }

    private static (int, float)[] W(QuadrupedLayout l, string bone) => new[] { (l.Skeleton.IndexOf(bone), 1f) };

    private static (int, float)[] W(QuadrupedLayout l, string a, float wa, string b) =>
        new[] { (l.Skeleton.IndexOf(a), wa), (l.Skeleton.IndexOf(b), 1f - wa) };

    private static Station S(Vector3 centre, float width, float up, float down, (int, float)[] bones) => new(centre, width, up, down, bones);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static LoftPart Torso(QuadrupedLayout l, BodyShape shape)
    {
        TorsoShape t = l.Body.Torso;
        float back = t.Back;
        // How much each station takes of the belly's change: most at the middle, little at the chest and rump.
        (float z, float y, float width, float up, float down, float belly, (int, float)[] w)[] rows =
        {
            (l.HipZ - 0.18f * l.RumpDepth, l.HipY + 0.02f * l.RumpDepth, l.RumpWidth * 0.46f, l.RumpDepth * 0.47f * back, l.RumpDepth * 0.42f, 0.1f, W(l, "Hips")),
            (l.HipZ, l.HipY, l.RumpWidth * 0.5f, l.RumpDepth * 0.5f * back, l.RumpDepth * 0.48f, 0.3f, W(l, "Hips")),
            (l.HipZ * 0.5f, Lerp(l.HipY, l.MidY, 0.6f), t.Width * 0.49f * Lerp(1f, t.Belly, 0.5f), t.Depth * 0.5f * back, t.Depth * 0.5f * Lerp(1f, t.Belly, 0.6f), 0.75f, W(l, "Hips", 0.5f, "Spine")),
            (0f, l.MidY, t.Width * 0.5f * t.Belly, t.Depth * 0.5f * back, t.Depth * 0.5f * t.Belly, 1f, W(l, "Spine")),
            (l.ChestZ * 0.5f, Lerp(l.MidY, l.ChestY, 0.55f), Lerp(t.Width, l.ChestWidth, 0.5f) * 0.5f, Lerp(t.Depth, l.ChestDepth, 0.5f) * 0.5f * back, Lerp(t.Depth * t.Belly, l.ChestDepth, 0.6f) * 0.5f, 0.6f, W(l, "Spine", 0.5f, "Chest")),
            (l.ChestZ, l.ChestY, l.ChestWidth * 0.5f, l.ChestDepth * 0.5f * back, l.ChestDepth * 0.5f, 0.2f, W(l, "Chest")),
            (l.ChestZ + 0.2f * l.ChestDepth, l.ChestY - 0.04f * l.ChestDepth, l.ChestWidth * 0.45f, l.ChestDepth * 0.44f * back, l.ChestDepth * 0.46f, 0.1f, W(l, "Chest")),
        };
        var stations = new List<Station>();
        foreach (var r in rows)
        {
            float chest = r.z > 0f ? shape.Chest * (1f - r.belly) : 0f;
            float belly = shape.Belly * r.belly;
            stations.Add(S(new Vector3(0f, r.y, r.z), r.width * (1f + belly * 0.7f + chest), r.up * (1f + belly * 0.2f + chest * 0.6f),
                r.down * (1f + belly + chest), r.w));
        }
        return new LoftPart("Torso", Surface.Torso, stations, 16, 3, 0.3f * l.RumpDepth, 0.22f * l.ChestDepth, Vector3.right);
    }

    private static LoftPart Neck(QuadrupedLayout l, BodyShape shape)
    {
        NeckShape n = l.Body.Neck;
        float r = n.Thickness * 0.5f * (1f + shape.Neck);
        Vector3 chest = l.Skeleton["Chest"].Position;
        Vector3 top = l.HeadCentre - l.HeadForward * (l.Body.Head.Length * 0.12f);
        var stations = new[]
        {
            S(Vector3.Lerp(chest, l.NeckBase, 0.45f), r * 1.2f, r * 1.15f, r * 1.25f, W(l, "Chest")),
            S(l.NeckBase, r * 1.05f, r, r * 1.12f, W(l, "Chest", 0.45f, "Neck")),
            S(l.NeckBase + l.NeckDirection * (n.Length * 0.5f), r * 0.97f, r * 0.92f, r * 1.05f, W(l, "Neck")),
            S(l.HeadPosition, r * 0.92f, r * 0.85f, r * 0.98f, W(l, "Neck", 0.4f, "Head")),
            S(top, r * 0.85f, r * 0.75f, r * 0.85f, W(l, "Head")),
        };
        return new LoftPart("Neck", Surface.Neck, stations, 12, 2, r * 0.5f, r * 0.4f, Vector3.right);
    }

    private static LoftPart Leg(QuadrupedLayout l, string leg, BodyShape shape)
    {
        bool front = leg[0] == 'F';
        LegShape s = front ? l.Body.FrontLegs : l.Body.HindLegs;
        (string upper, string lower, string paw) = QuadrupedLayout.LegBones(leg);
        string body = front ? "Chest" : "Hips";
        (Vector3 top, Vector3 knee, Vector3 ankle, Vector3 ground) = l.LegJoints(leg);
        float k = shape.Limbs;
        float[] th = s.Thickness;
        float r0 = th[0] * 0.5f * (1f + k), r1 = th[1] * 0.5f * (1f + k * 0.8f), r2 = th[2] * 0.5f * (1f + k * 0.5f);
        float pw = s.PawWidth * 0.5f * (1f + k * 0.3f), pl = s.PawLength * 0.5f * (1f + k * 0.2f);
        float pawY = ankle.y;
        var pawCentre = new Vector3(ankle.x, pawY * 0.45f, ground.z);
        // A vertical leg's ring heights run along z: "up" is the front of the leg, "down" the back.
        var stations = new[]
        {
            S(top + Vector3.up * (th[0] * 0.55f), r0 * 0.85f, r0 * 0.85f, r0 * 0.85f, W(l, body)),
            S(top, r0, r0 * 1.05f, r0, W(l, body, 0.35f, upper)),
            S(Vector3.Lerp(top, knee, 0.5f), Lerp(r0, r1, 0.55f), Lerp(r0, r1, 0.5f), Lerp(r0, r1, 0.5f), W(l, upper)),
            S(knee, r1, r1, r1 * 1.05f, W(l, upper, 0.5f, lower)),
            S(Vector3.Lerp(knee, ankle, 0.5f), Lerp(r1, r2, 0.5f), Lerp(r1, r2, 0.5f), Lerp(r1, r2, 0.5f), W(l, lower)),
            S(ankle, r2, r2, r2, W(l, lower, 0.4f, paw)),
            S(pawCentre, pw, pl * 1.15f, pl * 0.85f, W(l, paw)),
            S(new Vector3(ankle.x, 0.012f, ground.z), pw * 0.9f, pl * 1.05f, pl * 0.8f, W(l, paw)),
        };
        return new LoftPart("Leg" + leg, Surface.Leg, stations, 10, 1, r0 * 0.6f, 0.006f, Vector3.right);
    }

    private static LoftPart Tail(QuadrupedLayout l, BodyShape shape)
    {
        TailShape t = l.Body.Tail;
        string[] bones = l.TailBones.ToArray();
        float scale = 1f + shape.Tail;
        float Radius(float f) => Lerp(t.BaseThickness, t.TipThickness, f) * 0.5f * scale;
        Vector3 first = l.Skeleton[bones[0]].Position;
        Vector3 second = bones.Length > 1 ? l.Skeleton[bones[1]].Position : l.TailTip;
        var stations = new List<Station>
        {
            S(first + (first - second).normalized * (t.BaseThickness * 0.6f), Radius(0f) * 1.1f, Radius(0f) * 1.1f, Radius(0f) * 1.1f, W(l, "Hips")),
            S(first, Radius(0f), Radius(0f), Radius(0f), W(l, "Hips", 0.45f, bones[0])),
        };
        for (int i = 0; i < bones.Length; i++)
        {
            Vector3 a = l.Skeleton[bones[i]].Position;
            Vector3 b = i + 1 < bones.Length ? l.Skeleton[bones[i + 1]].Position : l.TailTip;
            float f = (i + 0.5f) / bones.Length;
            stations.Add(S(Vector3.Lerp(a, b, 0.5f), Radius(f), Radius(f), Radius(f), W(l, bones[i])));
            float g = (i + 1f) / bones.Length;
            stations.Add(i + 1 < bones.Length
                ? S(b, Radius(g), Radius(g), Radius(g), W(l, bones[i], 0.5f, bones[i + 1]))
                : S(b, Radius(1f), Radius(1f), Radius(1f), W(l, bones[i])));
        }
        return new LoftPart("Tail", Surface.Tail, stations, 8, 2, t.BaseThickness * 0.3f, Radius(1f) * 1.2f, Vector3.right);
    }
}
