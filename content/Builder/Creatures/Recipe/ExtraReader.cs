/*
 * Reads extra body parts from a JSON list, for the recipe itself and again for each skin. ReadList
 * makes a part from each entry through Read, which takes the common fields, then those of the
 * part's shape, then placement, colour and growth. Keys of another shape are not asked for, so
 * EnsureAllRead reports them. A part comes out either with a colour or painted as a body surface,
 * never both; whether a named colour exists is left to SkinReader, which knows the palette.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace ContentBuilder.Creatures;

/// <summary>Reads the "extras" of a recipe or a skin: the parts a body plan does not make by itself.</summary>
public static class ExtraReader
{
    /// <summary>The points of the body an extra can be placed at.</summary>
    public static readonly string[] Anchors = { "head", "muzzle", "jaw", "neck", "chest", "spine", "hips", "back", "belly", "tailBase", "tailTip" };

    /// <summary>
    /// The words 'paint' accepts. They are singular ('ear', 'leg', 'wing') while the regions of a
    /// skin are plural, and the two tables are separate, so a new surface may need a row in both.
    /// </summary>
    private static readonly (string Name, Surface Surface)[] Paints =
    {
        ("torso", Surface.Torso), ("neck", Surface.Neck), ("head", Surface.Head), ("muzzle", Surface.Muzzle), ("ear", Surface.Ear),
        ("leg", Surface.Leg), ("tail", Surface.Tail), ("mane", Surface.Mane), ("wing", Surface.Wing),
    };

    /// <summary>
    /// An absent list is an empty one, but a value that is not a list is an error. Names must be
    /// unique within the list because a skin's 'without' picks parts by name; a skin's own list is
    /// not compared with the recipe's here.
    /// </summary>
    public static IReadOnlyList<ExtraPart> ReadList(JsonFields owner, JToken? token, string what)
    {
        if (token is null) return Array.Empty<ExtraPart>();
        if (token is not JArray list) throw owner.Fail(token, $"{what} is a list of parts");
        var parts = new List<ExtraPart>();
        foreach (JToken t in list)
        {
            ExtraPart part = Read(owner.Child(t, $"{what}: a part"));
            if (parts.Any(p => p.Name == part.Name)) throw owner.Fail(t, $"{what}: two parts are named '{part.Name}'");
            parts.Add(part);
        }
        return parts;
    }

    private static ExtraPart Read(JsonFields x)
    {
        string name = x.String("name") ?? throw x.Fail(null, $"{x.What} needs a 'name'");
        string what = $"extra part '{name}'";
        x.Token("comment");
        var kind = Enum.Parse<ExtraKind>(x.Choice("shape", "ellipsoid", "cone", "tube", "blade"), ignoreCase: true);
        string anchor = x.String("anchor") ?? "head";
        if (!Anchors.Contains(anchor)) throw x.Fail(x.Token("anchor"), $"{what}: 'anchor' is one of {string.Join(", ", Anchors)}, not '{anchor}'");
        string bone = x.String("bone") ?? string.Empty;
        Vector3 at = V(x, "at", Vector3.zero, what);
        Vector3 dir = V(x, "dir", Vector3.forward, what);
        // The limit is on the squared length, so a vector shorter than 0.0001 is refused. This
        // comes before dir.normalized below, which needs a length to work with.
        if (dir.sqrMagnitude < 1e-8f) throw x.Fail(x.Token("dir"), $"{what}: 'dir' is not a direction");
        // Starting values for the fields that a shape does not read: a cone keeps a zero size and
        // an empty path, an ellipsoid keeps a zero radius.
        Vector3 size = Vector3.zero;
        float length = 0f, radius = 0f, tip = 0f, curve = 0f, thickness = 0f;
        Vector3 bend = Vector3.up, side = Vector3.right;
        var path = new List<Vector3>();
        var widths = new List<float>();
        switch (kind)
        {
            case ExtraKind.Ellipsoid:
                // The null fallback makes 'size' required, unlike 'at' or 'dir'.
                size = V(x, "size", null, what);
                if (size.x <= 0f || size.y <= 0f || size.z <= 0f) throw x.Fail(x.Token("size"), $"{what}: every size is above 0");
                // The direction its width runs across, so a brow can slant.
                side = V(x, "side", Vector3.right, what);
                if (side.sqrMagnitude < 1e-8f) throw x.Fail(x.Token("side"), $"{what}: 'side' is not a direction");
                break;
            case ExtraKind.Cone:
                // Each fallback follows from the number before it: length 0.1 gives radius 0.025
                // and tip 0.00125. Keep this order.
                length = AnimalRecipeReader.Range(x, "length", 0.1f, 0.002f, 5f);
                radius = AnimalRecipeReader.Range(x, "radius", length * 0.25f, 0.001f, 2f);
                tip = AnimalRecipeReader.Range(x, "tip", radius * 0.05f, 0f, 2f);
                curve = AnimalRecipeReader.Range(x, "curve", 0f, -270f, 270f);
                bend = V(x, "bend", Vector3.up, what);
                break;
            case ExtraKind.Tube:
            case ExtraKind.Blade:
                // The path comes first because its point count decides how many widths are needed.
                path.AddRange(Points(x, "path", what));
                // The same list of widths is called 'radius' on a tube and 'width' on a blade; the
                // wrong word is left unread and reported.
                widths.AddRange(Widths(x, kind == ExtraKind.Tube ? "radius" : "width", path.Count, what));
                if (kind == ExtraKind.Blade)
                {
                    thickness = AnimalRecipeReader.Range(x, "thickness", 0.02f, 0.001f, 1f);
                    side = V(x, "side", Vector3.up, what);
                    if (side.sqrMagnitude < 1e-8f) throw x.Fail(x.Token("side"), $"{what}: 'side' is not a direction");
                }
                break;
        }
        bool mirror = x.Bool("mirror", false);
        // The fraction is dropped, so 2.9 repeats count as 2. The lowest value, 1, is also the
        // fallback.
        int repeat = (int)AnimalRecipeReader.Range(x, "repeat", 1f, 1f, 24f);
        Vector3 step = V(x, "step", Vector3.zero, what);
        string? colour = x.String("colour");
        string? paint = x.String("paint");
        if (colour is not null && paint is not null) throw x.Fail(x.Token("paint"), $"{what}: a part has one 'colour' or is painted ('paint'), not both");
        // Only a colour starting with '#' can be judged here. Any other text is a palette name,
        // which SkinReader looks up for each skin.
        if (colour is not null && colour.StartsWith('#') && Rgba.TryParse(colour) is null) throw x.Fail(x.Token("colour"), $"{what}: '{colour}' is not a colour");
        // A painted part has a null colour and its surface set below. A part with a colour keeps
        // Torso here, so test the colour first to tell the two apart. With neither key the colour
        // becomes 'horn'.
        Surface surface = Surface.Torso;
        if (paint is not null)
        {
            int i = Array.FindIndex(Paints, p => p.Name == paint);
            if (i < 0) throw x.Fail(x.Token("paint"), $"{what}: 'paint' is one of {string.Join(", ", Paints.Select(p => p.Name))}, not '{paint}'");
            surface = Paints[i].Surface;
        }
        else if (colour is null) colour = "horn";
        // The default stands first because Choice falls back to its first word; that it appears
        // again later in the list does no harm.
        var grow = Enum.Parse<Growth>(x.Choice("grow", DefaultGrowth(anchor), "none", "belly", "chest", "neck", "limbs", "tail", "head"), ignoreCase: true);
        float square = AnimalRecipeReader.Range(x, "square", 0f, 0f, 0.8f);
        float lower = AnimalRecipeReader.Range(x, "lower", 1f, 0.2f, 3f);
        x.EnsureAllRead();
        return new ExtraPart(name, kind, anchor, bone, at, dir.normalized, size, length, radius, tip, curve, bend, path, widths, thickness, side.normalized,
            mirror, repeat, step, colour, surface, grow, square, lower);
    }

    /// <summary>
    /// Picks the body measure a part follows when 'grow' is absent. The chest, spine, hips, back
    /// and belly anchors share 'chest'. The results must be words that the Choice above accepts.
    /// </summary>
    private static string DefaultGrowth(string anchor) => anchor switch
    {
        "head" or "muzzle" or "jaw" => "head",
        "neck" => "neck",
        "tailBase" or "tailTip" => "tail",
        _ => "chest",
    };

    /// <summary>
    /// Reads three numbers. A null fallback means the key is required and its absence is an error.
    /// </summary>
    private static Vector3 V(JsonFields x, string key, Vector3? fallback, string what)
    {
        float[]? f = x.Numbers(key, 3);
        if (f is null) return fallback ?? throw x.Fail(null, $"{what}: '{key}' [x, y, z] is missing");
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// An iterator: nothing is checked until the caller enumerates it, which AddRange does at once.
    /// At least two points are needed to make a line.
    /// </summary>
    private static IEnumerable<Vector3> Points(JsonFields x, string key, string what)
    {
        if (x.Token(key) is not JArray list || list.Count < 2) throw x.Fail(x.Token(key), $"{what}: '{key}' is a list of at least two points [x, y, z]");
        foreach (JToken p in list)
        {
            float[] f = x.ToNumbers(p, 3, $"{what}: a point of '{key}'");
            yield return new Vector3(f[0], f[1], f[2]);
        }
    }

    private static float[] Widths(JsonFields x, string key, int count, string what)
    {
        // Accepts a list, asked for with one number per path point, or a single number for the
        // whole path.
        float[] w = x.Token(key) is JArray ? x.Numbers(key, count)! : new[] { x.Number(key) };
        // Spreads the single number along the path: 0.02 on a path of three points becomes 0.02,
        // 0.02, 0.02.
        if (w.Length == 1 && count > 1) w = Enumerable.Repeat(w[0], count).ToArray();
        if (w.Any(v => !(v > 0f) || v > 3f)) throw x.Fail(x.Token(key), $"{what}: every '{key}' is above 0 and at most 3");
        return w;
    }
}
