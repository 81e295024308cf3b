/*
 * Yields the lofts that make up a creature's head: skull, muzzle or beak, eyes, optional tongue
 * and ears. Head runs as a lazy iterator that Build drains, handing over to Beak and Tongue where
 * the layout calls for them. Positions and directions come from the BodyLayout, while BodyShape
 * only scales sizes. Which parts appear, and their ring and column counts, therefore never depend
 * on the shape, which keeps the blend shapes' vertices matched. Ellipsoid makes the rounded pieces
 * here and the tail's tuft too.
 */
using Engine;

namespace ContentBuilder.Creatures;

public static partial class BodyParts
{
    private static IEnumerable<LoftPart> Head(BodyLayout l, BodyShape shape)
    {
        HeadShape h = l.Body.Head;
        MuzzleShape m = l.Body.Muzzle;
        Vector3 fwd = l.HeadForward, up = l.HeadUp, right = Vector3.right;
        // A change of 0.1 gives 1.1. It scales skull, muzzle, chin and beak about centres that
        // stay put; nose, eyes, tongue and ears keep their size, though the eyes move out with the
        // skull's surface.
        float grow = 1f + shape.Head;
        // Round skull, fuller below the eyes: the cheeks of a young animal.
        yield return Ellipsoid("Head", Surface.Head, l.HeadCentre, fwd, new Vector3(h.Width, h.Height, h.Length) * (0.5f * grow), 1.12f, W(l, "Head"), 14, 8, square: h.Square);

        // A beak replaces muzzle, chin and nose together.
        if (m.Kind == MuzzleKind.Beak)
        {
            foreach (LoftPart beak in Beak(l, grow)) yield return beak;
        }
        else
        {
            yield return Ellipsoid("Muzzle", Surface.Muzzle, l.MuzzleCentre, fwd, new Vector3(m.Width, m.Height, m.Length) * (0.5f * grow), 1.05f, W(l, "Head"), 12, 6,
                colour: m.Colour, square: m.Square);
            Vector3 chin = l.Skeleton["Jaw"].Position + fwd * (m.Length * 0.12f);
            // Bound wholly to Jaw, so the chin moves with that bone while the muzzle above stays
            // with Head.
            yield return Ellipsoid("Chin", Surface.Chin, chin, fwd, new Vector3(m.Width * 0.5f, m.Height * 0.36f, m.Length * 0.55f) * (0.5f * grow), 1f, W(l, "Jaw"), 8, 5,
                colour: m.Colour, square: m.Square * 0.5f);
            if (m.NoseSize > 0f)
            {
                // At 0.86 of the half length and 0.45 of the half height the nose's centre lies
                // just inside an ungrown, unsquared muzzle: sqrt(0.86² + 0.45²) is about 0.97,
                // where 1 is the surface.
                Vector3 nose = l.MuzzleCentre + fwd * (m.Length * 0.5f * 0.86f) + up * (m.Height * 0.5f * 0.45f);
                yield return Ellipsoid("Nose", Surface.Nose, nose, fwd, new Vector3(m.NoseSize, m.NoseSize * 0.62f, m.NoseSize * 0.55f) * 0.5f, 1f, W(l, "Head"), 8, 4, colour: "nose");
            }
        }

        EyeShape e = l.Body.Eyes;
        foreach (float side in new[] { -1f, 1f })
        {
            // A point on the skull's surface, found from a direction in the skull's own frame.
            float dx = side * e.Spread * 0.62f, dy = e.Height * 0.55f;
            // Completes a unit direction: Spread 1 and Height 0.5 give dx 0.62, dy 0.275 and dz
            // about 0.73. The floor of 0.05 keeps the root real and the eye on the front of the
            // skull when spread and height are large.
            float dz = MathF.Sqrt(MathF.Max(0.05f, 1f - dx * dx - dy * dy));
            Vector3 half = new Vector3(h.Width, h.Height, h.Length) * (0.5f * grow);
            Vector3 on = l.HeadCentre + right * (half.x * dx) + up * (half.y * dy) + fwd * (half.z * dz);
            // On an ellipsoid the normal is the offset divided by the squared half size; one
            // division is already in dx, dy and dz. The half sizes must not be zero.
            Vector3 normal = (right * (dx / half.x) + up * (dy / half.y) + fwd * (dz / half.z)).normalized;
            // Sunk by 0.12 of the size; with a half depth of 0.25 the eye still bulges 0.13 beyond
            // the skull.
            Vector3 centre = on - normal * (e.Size * 0.12f);
            string suffix = side < 0f ? "_L" : "_R";
            bool pupil = e.Pupil != PupilKind.None;
            // With a pupil the ball takes the iris colour and the pupil takes "eyes"; without one
            // the whole ball is "eyes".
            yield return Ellipsoid("Eye" + suffix, Surface.Eye, centre, normal, new Vector3(e.Size * 0.86f, e.Size * 1.05f, e.Size * 0.5f) * 0.5f, 1f, W(l, "Head"), 10, 5,
                colour: pupil ? "iris" : "eyes");
            if (pupil)
            {
                float width = e.Pupil == PupilKind.Slit ? 0.16f : 0.5f;
                // The pupil's half depth is 0.06, so its front reaches 0.26 of the size, just past
                // the ball's 0.25, and stays visible.
                Vector3 p = centre + normal * (e.Size * 0.2f);
                yield return Ellipsoid("Pupil" + suffix, Surface.Eye, p, normal, new Vector3(e.Size * width, e.Size * 0.62f, e.Size * 0.12f) * 0.5f, 1f, W(l, "Head"), 8, 4, colour: "eyes");
            }
            Vector3 shine = centre + normal * (e.Size * 0.22f) + up * (e.Size * 0.2f) + right * (side * e.Size * 0.1f);
            yield return Ellipsoid("Shine" + suffix, Surface.Shine, shine, normal, new Vector3(e.Size, e.Size, e.Size * 0.5f) * 0.15f, 1f, W(l, "Head"), 6, 3, colour: "shine");
        }

        // Must come before the ears, because the yield break for earless bodies ends the whole
        // iterator.
        if (l.Skeleton.Has("Tongue")) foreach (LoftPart t in Tongue(l)) yield return t;

        EarShape ear = l.Body.Ears;
        if (ear.Kind == EarKind.None) yield break;
        float[] widths = ear.Kind == EarKind.Pointed ? new[] { 0.44f, 0.5f, 0.36f, 0.2f, 0.07f } : new[] { 0.42f, 0.5f, 0.5f, 0.38f, 0.2f };
        // Paired by index with widths, so both need the same length. The first station lies behind
        // the root and shares its weight between Head and the ear bone, which keeps the base
        // attached as the ear turns.
        float[] along = { -0.2f, 0f, 0.35f, 0.68f, 0.9f };
        foreach (float side in new[] { -1f, 1f })
        {
            string bone = side < 0f ? "Ear_L" : "Ear_R";
            Vector3 root = l.Skeleton[bone].Position;
            float tilt = ear.Tilt * Mathf.Deg2Rad, lean = ear.Lean * Mathf.Deg2Rad;
            // Tilt swings the ear outwards, mirrored by side, and lean swings it back. At tilt 90
            // it points straight sideways and lean has no effect.
            Vector3 dir = (up * (MathF.Cos(tilt) * MathF.Cos(lean)) + right * (side * MathF.Sin(tilt)) - fwd * (MathF.Cos(tilt) * MathF.Sin(lean))).normalized;
            var stations = new List<Station>();
            for (int i = 0; i < along.Length; i++)
            {
                // The flat of the ear faces forwards: its ring heights run front to back and are thin.
                stations.Add(S(root + dir * (ear.Size * along[i]), ear.Size * widths[i] * ear.Width, ear.Size * 0.15f, ear.Size * 0.15f, i == 0 ? W(l, "Head", 0.5f, bone) : W(l, bone)));
            }
            // Its width runs across the ear and across the face: sideways for an upright ear, up and down for one held out.
            Vector3 across = Vector3.Cross(dir, fwd).sqrMagnitude > 1e-4f ? Vector3.Cross(fwd, dir).normalized * side : right;
            yield return new LoftPart("Ear" + (side < 0f ? "_L" : "_R"), Surface.Ear, stations, 8, 1, ear.Size * 0.05f, ear.Size * (ear.Kind == EarKind.Pointed ? 0.04f : 0.1f), across);
        }
    }

    /// <summary>A thin forked tongue from its bone forwards, as long as the snout: hidden in the mouth until it flicks out.</summary>
    private static IEnumerable<LoftPart> Tongue(BodyLayout l)
    {
        Vector3 root = l.Skeleton["Tongue"].Position, fwd = l.HeadForward;
        // A muzzle 0.1 long gives a tongue of 0.1: the stem ends at 0.065 and the tines cover the
        // rest.
        float len = l.Body.Muzzle.Length * 0.6f + 0.04f, r = l.Body.Muzzle.Height * 0.12f;
        Vector3 fork = root + fwd * (len * 0.65f);
        yield return new LoftPart("Tongue", Surface.Flat, new[] { S(root, r, r * 0.6f, r * 0.6f, W(l, "Tongue")), S(fork, r * 0.8f, r * 0.5f, r * 0.5f, W(l, "Tongue")) }, 6, 1, r, null, Vector3.right, "tongue");
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 tip = fork + fwd * (len * 0.35f) + Vector3.right * (side * len * 0.12f);
            yield return new LoftPart(side < 0f ? "Fork_L" : "Fork_R", Surface.Flat,
                new[] { S(fork, r * 0.7f, r * 0.45f, r * 0.45f, W(l, "Tongue")), S(tip, r * 0.3f, r * 0.25f, r * 0.25f, W(l, "Tongue")) }, 6, 1, null, r * 0.3f, Vector3.up, "tongue");
        }
    }

    /// <summary>A hooked upper bill over a shorter lower one, both in the muzzle's flat colour.</summary>
    private static IEnumerable<LoftPart> Beak(BodyLayout l, float grow)
    {
        MuzzleShape m = l.Body.Muzzle;
        Vector3 fwd = l.HeadForward, up = l.HeadUp;
        Vector3 root = l.HeadCentre + fwd * (l.Body.Head.Length * 0.5f * 0.7f) - up * m.Drop;
        // The width and height are halves, the length is whole.
        float len = m.Length * grow, w = m.Width * 0.5f * grow, hgt = m.Height * 0.5f * grow;
        // The bill runs forward, then hooks down over its last third.
        (float along, float down, float width, float height)[] upper =
        {
            (-0.15f, 0f, 1f, 1f), (0.2f, 0.05f, 0.82f, 0.85f), (0.5f, 0.16f, 0.6f, 0.65f), (0.75f, 0.35f, 0.38f, 0.45f), (0.92f, 0.62f, 0.2f, 0.3f),
        };
        // The drop is a share of the full height, hence the 2: at 0.92 of the length the centre
        // line has fallen by 0.62 of it.
        var stations = upper.Select(s => S(root + fwd * (len * s.along) - up * (hgt * 2f * s.down), w * s.width, hgt * s.height, hgt * s.height * 0.7f, W(l, "Head"))).ToList();
        // The fallback matters, since a null colour would make the bill a painted coat part.
        yield return new LoftPart("Beak", Surface.Muzzle, stations, 10, 2, null, len * 0.06f, Vector3.right, m.Colour ?? "beak");
        Vector3 jaw = l.Skeleton["Jaw"].Position;
        (float along, float width, float height)[] lower = { (-0.1f, 0.8f, 0.5f), (0.25f, 0.65f, 0.42f), (0.5f, 0.4f, 0.3f) };
        // Starts from a point 0.6 of the way from the jaw bone to just under the upper bill's
        // root, and follows Jaw alone so the bill can open.
        var low = lower.Select(s => S(Vector3.Lerp(jaw, root - up * (hgt * 0.9f), 0.6f) + fwd * (len * s.along), w * s.width, hgt * s.height, hgt * s.height * 0.6f, W(l, "Jaw"))).ToList();
        yield return new LoftPart("LowerBeak", Surface.Chin, low, 8, 1, len * 0.04f, len * 0.05f, Vector3.right, m.Colour ?? "beak");
    }

    /// <summary>
    /// An ellipsoid lofted along <paramref name="axis"/>: half sizes across (x), up (y) and along (z);
    /// <paramref name="lower"/> fattens the half below the centre line; a <paramref name="colour"/> makes it one flat
    /// colour of the palette.
    /// </summary>
    private static LoftPart Ellipsoid(string name, Surface surface, Vector3 centre, Vector3 axis, Vector3 half, float lower, (int, float)[] bones, int sides, int rings,
        string? colour = null, float square = 0f, Vector3? side = null)
    {
        var stations = new List<Station>();
        for (int k = 0; k <= rings; k++)
        {
            // Equal angles crowd the stations towards the ends, where the outline curves fastest.
            float a = MathF.PI * k / rings;
            // The ends are set to exactly 0 because the float sine of pi is not quite zero.
            float u = -MathF.Cos(a), r = k == 0 || k == rings ? 0f : MathF.Sin(a);
            // Widens the profile towards a box: at square 0.5, 0.71 becomes 0.84. The end points
            // are skipped, as raising 0 to the power 0 would give 1 and open them.
            if (square > 0f && r > 0f) r = MathF.Pow(r, 1f - square);
            stations.Add(S(centre + axis * (half.z * u), half.x * r, half.y * r, half.y * r * lower, bones));
        }
        // No caps are needed, since the first and last stations are already points.
        return new LoftPart(name, surface, stations, sides, 1, null, null, side ?? Vector3.right, colour, square);
    }
}
