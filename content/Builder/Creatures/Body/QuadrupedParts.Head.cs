/*
 * Builds the lofted parts of the head, placed along the layout's head axes and bound to bones of
 * its skeleton. Head is a lazy iterator that Build drains into its list; rounded parts go through
 * Ellipsoid, while the ears are laid out ring by ring. The body shape alters only sizes and
 * positions, so part order, ring counts and side counts stay equal across builds, as MeshAssembler
 * needs when it subtracts grids by index.
 */
using Engine;

namespace ContentBuilder.Creatures;

public static partial class QuadrupedParts
{
    private static IEnumerable<LoftPart> Head(QuadrupedLayout l, BodyShape shape)
    {
        HeadShape h = l.Body.Head;
        MuzzleShape m = l.Body.Muzzle;
        Vector3 fwd = l.HeadForward, up = l.HeadUp, right = Vector3.right;
        // Swells skull, muzzle and chin about fixed centres; nose, ears and eye sizes ignore it,
        // and the eyes only shift with the grown skull's surface.
        float grow = 1f + shape.Head;
        // Round skull, fuller below the eyes: the cheeks of a young animal.
        yield return Ellipsoid("Head", Surface.Head, l.HeadCentre, fwd, new Vector3(h.Width, h.Height, h.Length) * (0.5f * grow), 1.12f, W(l, "Head"), 14, 8);

        Vector3 muzzle = l.HeadCentre + fwd * (h.Length * 0.5f * 0.66f) - up * m.Drop;
        yield return Ellipsoid("Muzzle", Surface.Muzzle, muzzle, fwd, new Vector3(m.Width, m.Height, m.Length) * (0.5f * grow), 1.05f, W(l, "Head"), 12, 6);
        // Placed from the Jaw bone and weighted wholly to it, so the chin swings with the jaw
        // while the muzzle stays with the head.
        Vector3 chin = l.Skeleton["Jaw"].Position + fwd * (m.Length * 0.12f);
        yield return Ellipsoid("Chin", Surface.Chin, chin, fwd, new Vector3(m.Width * 0.5f, m.Height * 0.36f, m.Length * 0.55f) * (0.5f * grow), 1f, W(l, "Jaw"), 8, 5);
        Vector3 nose = muzzle + fwd * (m.Length * 0.5f * 0.86f) + up * (m.Height * 0.5f * 0.45f);
        yield return Ellipsoid("Nose", Surface.Nose, nose, fwd, new Vector3(m.NoseSize, m.NoseSize * 0.62f, m.NoseSize * 0.55f) * 0.5f, 1f, W(l, "Head"), 8, 4);

        EyeShape e = l.Body.Eyes;
        foreach (float side in new[] { -1f, 1f })
        {
            // A point on the skull's surface, found from a direction in the skull's own frame.
            float dx = side * e.Spread * 0.62f, dy = e.Height * 0.55f;
            // Solves the unit sphere for the forward part: Spread 1 and Height 0.5 give dx 0.62,
            // dy 0.275, dz about 0.73. The floor of 0.05 keeps the root real and the eye in front
            // for wide spreads.
            float dz = MathF.Sqrt(MathF.Max(0.05f, 1f - dx * dx - dy * dy));
            Vector3 half = new Vector3(h.Width, h.Height, h.Length) * (0.5f * grow);
            Vector3 on = l.HeadCentre + right * (half.x * dx) + up * (half.y * dy) + fwd * (half.z * dz);
            // Dividing by the half sizes gives the ellipsoid's true normal, which differs from the
            // direction to the point unless the skull is a sphere.
            Vector3 normal = (right * (dx / half.x) + up * (dy / half.y) + fwd * (dz / half.z)).normalized;
            // The eye's half depth is 0.25 of its size, so sinking it by 0.12 leaves 0.13 standing
            // out.
            Vector3 centre = on - normal * (e.Size * 0.12f);
            string suffix = side < 0f ? "_L" : "_R";
            yield return Ellipsoid("Eye" + suffix, Surface.Eye, centre, normal, new Vector3(e.Size * 0.86f, e.Size * 1.05f, e.Size * 0.5f) * 0.5f, 1f, W(l, "Head"), 10, 5);
            Vector3 shine = centre + normal * (e.Size * 0.2f) + up * (e.Size * 0.2f) + right * (side * e.Size * 0.1f);
            yield return Ellipsoid("Shine" + suffix, Surface.Shine, shine, normal, new Vector3(e.Size, e.Size, e.Size * 0.5f) * 0.15f, 1f, W(l, "Head"), 6, 3);
        }

        EarShape ear = l.Body.Ears;
        // Half widths as fractions of ear size, matched by index with the distances below; both
        // outlines need one entry per distance.
        float[] widths = ear.Pointed ? new[] { 0.44f, 0.5f, 0.36f, 0.2f, 0.07f } : new[] { 0.42f, 0.5f, 0.5f, 0.38f, 0.2f };
        float[] along = { -0.2f, 0f, 0.35f, 0.68f, 0.9f };
        foreach (float side in new[] { -1f, 1f })
        {
            string bone = side < 0f ? "Ear_L" : "Ear_R";
            Vector3 root = l.Skeleton[bone].Position;
            float tilt = ear.Tilt * Mathf.Deg2Rad;
            Vector3 dir = (up * MathF.Cos(tilt) + right * (side * MathF.Sin(tilt)) - fwd * 0.2f).normalized;
            var stations = new List<Station>();
            for (int i = 0; i < along.Length; i++)
            {
                // The flat of the ear faces forwards: its ring heights run front to back and are thin.
                stations.Add(S(root + dir * (ear.Size * along[i]), ear.Size * widths[i], ear.Size * 0.15f, ear.Size * 0.15f, i == 0 ? W(l, "Head", 0.5f, bone) : W(l, bone)));
            }
            yield return new LoftPart("Ear" + (side < 0f ? "_L" : "_R"), Surface.Ear, stations, 8, 1, ear.Size * 0.05f, ear.Size * (ear.Pointed ? 0.04f : 0.1f), right);
        }
    }

    /// <summary>
    /// An ellipsoid lofted along <paramref name="axis"/>: half sizes across (x), up (y) and along (z);
    /// <paramref name="lower"/> fattens the half below the centre line.
    /// </summary>
    private static LoftPart Ellipsoid(string name, Surface surface, Vector3 centre, Vector3 axis, Vector3 half, float lower, (int, float)[] bones, int sides, int rings)
    {
        var stations = new List<Station>();
        for (int k = 0; k <= rings; k++)
        {
            float a = MathF.PI * k / rings;
            // Equal angle steps crowd rings towards the ends. The end radii are set to exactly
            // zero because the sine of a rounded pi is not, so LoftGrid sees points there.
            float u = -MathF.Cos(a), r = k == 0 || k == rings ? 0f : MathF.Sin(a);
            stations.Add(S(centre + axis * (half.z * u), half.x * r, half.y * r, half.y * r * lower, bones));
        }
        return new LoftPart(name, surface, stations, sides, 1, null, null, Vector3.right);
    }
}
