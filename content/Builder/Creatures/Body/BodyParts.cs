using Engine;

namespace ContentBuilder.Creatures;

/// <summary>
/// The parts of a body as lofts over its layout: trunk, neck, head, muzzle or beak, chin, nose, eyes with a shine,
/// ears, the limbs with their feet, the tail, and the recipe's extra parts; a serpent's trunk and tail are one long
/// body. The same parts are built for the thin and the fat blend shape with their radii changed, so the three share
/// one topology and differ only in where the vertices lie.
/// </summary>
/// <remarks>
/// Stations where two bones meet share the vertices between them, so joints bend smoothly; the top of each limb
/// and the base of the neck and tail belong to the trunk, so they stay attached when the limb swings.
/// </remarks>
public static partial class BodyParts
{
    public static List<LoftPart> Build(BodyLayout l, BodyShape shape, IEnumerable<ExtraPart> extras)
    {
        var parts = new List<LoftPart>();
        if (l.Body.Plan == BodyPlan.Serpent) parts.Add(SerpentBody(l, shape));
        else
        {
            parts.Add(Torso(l, shape));
            parts.Add(Neck(l, shape));
        }
        parts.AddRange(Head(l, shape));
        foreach (string limb in l.Limbs)
        {
            parts.AddRange(limb[0] == 'F' && l.FrontRole == LimbRole.Wing ? Wing(l, limb, shape) : Leg(l, limb, shape));
        }
        if (l.Body.Plan != BodyPlan.Serpent) parts.AddRange(Tail(l, shape));
        foreach (ExtraPart x in extras) parts.AddRange(Extra(l, x, shape));
        return parts;
    }

    private static (int, float)[] W(BodyLayout l, string bone) => new[] { (l.Skeleton.IndexOf(bone), 1f) };

    private static (int, float)[] W(BodyLayout l, string a, float wa, string b) =>
        new[] { (l.Skeleton.IndexOf(a), wa), (l.Skeleton.IndexOf(b), 1f - wa) };

    private static Station S(Vector3 centre, float width, float up, float down, (int, float)[] bones) => new(centre, width, up, down, bones);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static LoftPart Torso(BodyLayout l, BodyShape shape)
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

    private static LoftPart Neck(BodyLayout l, BodyShape shape)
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
        // A long neck gets more rings, so it stays round when it bends.
        int sub = Math.Clamp((int)MathF.Ceiling(n.Length / MathF.Max(n.Thickness, 1e-3f)), 2, 6);
        return new LoftPart("Neck", Surface.Neck, stations, 12, sub, r * 0.5f, r * 0.4f, Vector3.right);
    }

    private static IEnumerable<LoftPart> Tail(BodyLayout l, BodyShape shape)
    {
        TailShape t = l.Body.Tail;
        string[] bones = l.TailBones.ToArray();
        float scale = 1f + shape.Tail;
        float Radius(float f) => Lerp(t.BaseThickness, t.TipThickness, f) * 0.5f * scale;
        // A fan is flat: as wide as the fan towards its end, and thin.
        float Width(float f) => t.Fan > 0f ? Lerp(t.BaseThickness * 0.5f, t.Fan * 0.5f, MathF.Pow(f, 0.7f)) * scale : Radius(f);
        float Height(float f) => t.Fan > 0f ? Radius(f) * 0.3f : Radius(f);
        Vector3 first = l.Skeleton[bones[0]].Position;
        Vector3 second = bones.Length > 1 ? l.Skeleton[bones[1]].Position : l.TailTip;
        var stations = new List<Station>
        {
            S(first + (first - second).normalized * (t.BaseThickness * 0.6f), Radius(0f) * 1.1f, Radius(0f) * 1.1f, Radius(0f) * 1.1f, W(l, "Hips")),
            S(first, Width(0f), Height(0f), Height(0f), W(l, "Hips", 0.45f, bones[0])),
        };
        for (int i = 0; i < bones.Length; i++)
        {
            Vector3 a = l.Skeleton[bones[i]].Position;
            Vector3 b = i + 1 < bones.Length ? l.Skeleton[bones[i + 1]].Position : l.TailTip;
            float f = (i + 0.5f) / bones.Length;
            stations.Add(S(Vector3.Lerp(a, b, 0.5f), Width(f), Height(f), Height(f), W(l, bones[i])));
            float g = (i + 1f) / bones.Length;
            stations.Add(i + 1 < bones.Length
                ? S(b, Width(g), Height(g), Height(g), W(l, bones[i], 0.5f, bones[i + 1]))
                : S(b, Width(1f), Height(1f), Height(1f), W(l, bones[i])));
        }
        // A curled tail needs more rings to stay round in its bend.
        int sub = MathF.Abs(t.Curl) > 200f ? 4 : 2;
        float endCap = t.Fan > 0f ? Width(1f) * 0.5f : Radius(1f) * 1.2f;
        yield return new LoftPart("Tail", Surface.Tail, stations, 8, sub, t.BaseThickness * 0.3f, endCap, Vector3.right);
        if (t.Tuft > 0f)
        {
            string last = bones[^1];
            Vector3 dir = (l.TailTip - l.Skeleton[last].Position).normalized;
            Vector3 centre = l.TailTip + dir * (t.Tuft * 0.5f);
            float r = t.Tuft * scale;
            yield return Ellipsoid("TailTuft", Surface.Mane, centre, dir, new Vector3(r * 0.8f, r * 0.8f, r * 1.3f), 1f, W(l, last), 8, 5);
        }
    }
}
