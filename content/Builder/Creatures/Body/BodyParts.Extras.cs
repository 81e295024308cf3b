/*
 * Builds two kinds of lofted geometry: the single long body of a serpent, and the extra parts a
 * recipe or skin adds to an animal. Both take joint positions from the finished BodyLayout, scale
 * their sizes by growth factors from the BodyShape, and describe a surface as a row of stations,
 * each a ring with bone weights. The serpent's rings follow its bones from tail tip to head. An
 * extra part is placed in the frame of its anchor, then repeated and mirrored, with horns and
 * teeth passed on to Cone.
 */
using Engine;

namespace ContentBuilder.Creatures;

public static partial class BodyParts
{
    /// <summary>
    /// A serpent's trunk, tail and neck as one long body: round but for a flatter belly, thinning to the tail's tip
    /// and to the neck, its underside resting on the ground.
    /// </summary>
    private static LoftPart SerpentBody(BodyLayout l, BodyShape shape)
    {
        CreatureBody b = l.Body;
        TorsoShape t = b.Torso;
        string[] tail = l.TailBones.ToArray();
        var stations = new List<Station>();
        // Rings join in the order they are added, so the calls below must run from the tail tip
        // forward to the head.
        void Add(Vector3 bone, float width, float depth, (int, float)[] w)
        {
            // With a depth of 0.2 the ring reaches 0.084 below its centre; a bone at HipY puts the
            // centre at 0.084, so the underside lies at 0. A bone above HipY, as in a raised neck,
            // keeps its extra height.
            float down = depth * 0.42f;
            // The bone lies at the body's resting height; a thinner section sinks so that it still touches the ground.
            var centre = new Vector3(bone.x, bone.y - l.HipY + down, bone.z);
            stations.Add(S(centre, width * 0.5f, depth * 0.58f * t.Back, down, w));
        }
        // A shape value of 0 leaves the recipe's size alone. Belly growth is damped, and widens
        // the hips too: 0.5 gives 1.3, not 1.5.
        float tailGrow = 1f + shape.Tail, bodyGrow = 1f + shape.Belly * 0.6f, chestGrow = 1f + shape.Chest, neckGrow = 1f + shape.Neck;
        Add(l.TailTip, b.Tail.TipThickness * tailGrow, b.Tail.TipThickness * tailGrow, W(l, tail[^1]));
        for (int i = tail.Length - 1; i >= 0; i--)
        {
            // The fraction stops short of 1 because the tip has its own ring: four bones give
            // 0.75, 0.5, 0.25 and 0, the last at full base thickness.
            float f = (float)i / tail.Length;
            float r = Lerp(b.Tail.BaseThickness, b.Tail.TipThickness, f) * tailGrow;
            Add(l.Skeleton[tail[i]].Position, r * 1.1f, r, i > 0 ? W(l, tail[i], 0.6f, tail[i - 1]) : W(l, tail[0], 0.6f, "Hips"));
        }
        Add(l.Skeleton["Hips"].Position, t.Width * t.Rump * bodyGrow, t.Depth * t.Rump * bodyGrow, W(l, "Hips"));
        Add(l.Skeleton["Spine"].Position, t.Width * t.Belly * bodyGrow, t.Depth * t.Belly * bodyGrow, W(l, "Spine"));
        Add(l.Skeleton["Chest"].Position, t.Width * t.Chest * chestGrow, t.Depth * t.Chest * chestGrow, W(l, "Chest"));
        float neck = b.Neck.Thickness * neckGrow;
        Add(l.NeckBase, neck * 1.05f, neck, W(l, "Chest", 0.4f, "Neck"));
        Add(Vector3.Lerp(l.NeckBase, l.HeadPosition, 0.5f), neck, neck * 0.95f, W(l, "Neck"));
        Add(l.HeadPosition, neck * 0.95f, neck * 0.9f, W(l, "Neck", 0.4f, "Head"));
        // The last ring sits inside the head, which covers the join.
        stations.Add(S(l.HeadCentre - l.HeadForward * (b.Head.Length * 0.1f), neck * 0.4f, neck * 0.4f, neck * 0.4f, W(l, "Head")));
        return new LoftPart("Body", Surface.Torso, stations, 14, 3, b.Tail.TipThickness * 0.6f, neck * 0.2f, Vector3.right);
    }

    /// <summary>An extra part of the recipe or skin, with its mirror image and its repeats.</summary>
    private static IEnumerable<LoftPart> Extra(BodyLayout l, ExtraPart x, BodyShape shape)
    {
        (Vector3 origin, Vector3 right, Vector3 up, Vector3 fwd) = l.Anchor(x.Anchor);
        float g = 1f + shape.Of(x.Grow);
        string bone = x.Bone.Length > 0 ? x.Bone : l.AnchorBone(x.Anchor);
        foreach (bool mirrored in x.Mirror ? new[] { false, true } : new[] { false })
        {
            // Only a bone ending in "_R" changes sides, so a mirrored part on a paired bone is
            // described for the right side; a middle bone such as Head carries both copies.
            string b = mirrored && bone.EndsWith("_R", StringComparison.Ordinal) ? bone[..^2] + "_L" : bone;
            if (!l.Skeleton.Has(b)) throw new RecipeException($"extra part '{x.Name}' moves with bone '{b}', which the skeleton lacks");
            (int, float)[] w = W(l, b);
            float m = mirrored ? -1f : 1f;
            // Anchors lie on the body's midline, so negating x alone reflects the part to the
            // other side.
            Vector3 P(Vector3 v) => origin + right * (v.x * m) + up * v.y + fwd * v.z;
            Vector3 D(Vector3 v) => (right * (v.x * m) + up * v.y + fwd * v.z).normalized;
            for (int i = 0; i < x.Repeat; i++)
            {
                // The step passes through P with the position, so the repeats of a mirrored part
                // are reflected as well.
                Vector3 offset = x.Step * i;
                // Three mirrored repeats of "Spike" become Spike1_R to Spike3_R, then Spike1_L to
                // Spike3_L.
                string name = x.Name + (x.Repeat > 1 ? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + (x.Mirror ? (mirrored ? "_L" : "_R") : "");
                Surface surface = x.Colour is null ? x.Surface : Surface.Flat;
                switch (x.Kind)
                {
                    case ExtraKind.Ellipsoid:
                        yield return Ellipsoid(name, surface, P(x.At + offset), D(x.Dir), x.Size * (0.5f * g), x.Lower, w, 12, 7, x.Colour, x.Square, D(x.Side));
                        break;
                    case ExtraKind.Cone:
                        yield return Cone(name, surface, P(x.At + offset), D(x.Dir), D(x.Bend), x, g, w);
                        break;
                    case ExtraKind.Tube:
                    {
                        // Widths act as radii here, and each path point needs one at the same
                        // index. Growth thickens the tube but does not lengthen its path.
                        var stations = x.Path.Select((p, k) => S(P(p + offset), x.Widths[k] * g, x.Widths[k] * g, x.Widths[k] * g * x.Lower, w)).ToList();
                        yield return new LoftPart(name, surface, stations, 10, 2, x.Widths[0] * g * 0.6f, x.Widths[^1] * g * 0.6f, D(Vector3.right), x.Colour, x.Square);
                        break;
                    }
                    case ExtraKind.Blade:
                    {
                        Vector3 side = D(x.Side);
                        float t = x.Thickness * 0.5f * g;
                        // The path is one edge of the blade: a width of 0.2 moves the centre 0.1
                        // towards the side, so the ring spans 0 to 0.2.
                        var stations = x.Path.Select((p, k) => S(P(p + offset) + side * (x.Widths[k] * 0.5f * g), x.Widths[k] * 0.5f * g, t, t, w)).ToList();
                        yield return new LoftPart(name, surface, stations, 10, 2, t, t, side, x.Colour, x.Square);
                        break;
                    }
                }
            }
        }
    }

    /// <summary>A horn or tooth: along <paramref name="dir"/>, bending towards <paramref name="bend"/> by the part's curve, tapering to its tip.</summary>
    private static LoftPart Cone(string name, Surface surface, Vector3 at, Vector3 dir, Vector3 bend, ExtraPart x, float g, (int, float)[] w)
    {
        const int Steps = 5;
        // Removing the share along dir, which must be of unit length, leaves a direction square to
        // it; a bend parallel to dir leaves almost nothing to normalise, hence the fallback to up.
        Vector3 towards = bend - dir * Vector3.Dot(bend, dir);
        towards = towards.sqrMagnitude > 1e-6f ? towards.normalized : Vector3.up;
        float length = x.Length * g, total = x.Curve * Mathf.Deg2Rad;
        var stations = new List<Station>();
        Vector3 p = at;
        for (int i = 0; i <= Steps; i++)
        {
            float f = i / (float)Steps;
            float r = Lerp(x.Radius, x.Tip, f) * g;
            stations.Add(S(p, r, r, r * x.Lower, w));
            // Each stretch takes the angle at its middle: a curve of 50 degrees gives 5, 15, 25,
            // 35 and 45.
            float a = total * (i + 0.5f) / Steps;
            p += (dir * MathF.Cos(a) + towards * MathF.Sin(a)) * (length / Steps);
        }
        // The floor of a tenth of the radius keeps this last size above zero for a horn whose Tip
        // is 0.
        return new LoftPart(name, surface, stations, 8, 1, x.Radius * g * 0.4f, MathF.Max(x.Tip * g, x.Radius * g * 0.1f), Vector3.Cross(dir, towards), x.Colour, x.Square);
    }
}
