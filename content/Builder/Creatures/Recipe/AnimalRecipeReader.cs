namespace ContentBuilder.Creatures;

/// <summary>
/// Reads "Appearence/{resType}/{rootDir}/{rootDir}.animal.json". Every key must be one the format knows and every
/// number is checked against a sensible range, so a typo fails the build with the file and line instead of making a
/// strange animal. Omitted proportions take the values of a medium cat-like body. The format is described in
/// content/WorkDir/Appearence/README-animals.md.
/// </summary>
public static class AnimalRecipeReader
{
    /// <summary>The ending of an animal recipe.</summary>
    public const string Suffix = ".animal.json";

    /// <summary>Reads a recipe at its source path.</summary>
    /// <exception cref="RecipeException">The path or the text is not a valid recipe; the message names the file and line.</exception>
    public static AnimalRecipe Read(string text, string file)
    {
        (string resType, string rootDir) = Place(file);
        JsonFields o = JsonFields.Parse(text, file, "the animal recipe");
        o.Token("comment");
        // Four-legged bodies are the one plan so far; a bird or a snake would name its own.
        o.Choice("plan", "quadruped");
        string motions = o.String("motions") ?? throw o.Fail(null, "the animal recipe: 'motions' (the shared motion file) is missing");
        string controllers = o.String("controllers") ?? throw o.Fail(null, "the animal recipe: 'controllers' (the shared controller file) is missing");
        QuadrupedBody body = ReadBody(o.Child(o.Token("body"), "body"));
        JsonFields shapes = o.Child(o.Token("shapes") ?? new Newtonsoft.Json.Linq.JObject(), "shapes");
        BodyShape thin = ReadShape(shapes, "thin", -1f);
        BodyShape fat = ReadShape(shapes, "fat", 1f);
        shapes.EnsureAllRead();
        MotionScale motion = ReadMotion(o);
        if (o.Token("skins") is not Newtonsoft.Json.Linq.JArray skinList || skinList.Count == 0) throw o.Fail(null, "the animal recipe needs a list of 'skins'");
        var skins = new List<SkinRecipe>();
        foreach (var s in skinList)
        {
            SkinRecipe skin = ReadSkin(o.Child(s, "a skin"));
            if (skins.Any(k => k.Id == skin.Id)) throw o.Fail(s, $"two skins have the id '{skin.Id}'");
            skins.Add(skin);
        }
        o.EnsureAllRead();
        return new AnimalRecipe(file, resType, rootDir, motions, controllers, body, thin, fat, motion, skins);
    }

    /// <summary>The appearance type and root folder a recipe's path names; the file is named after its folder.</summary>
    public static (string ResType, string RootDir) Place(string file)
    {
        string[] parts = file.Split('/');
        if (parts.Length != 4 || parts[0] != "Appearence" || parts[3] != parts[2] + Suffix)
        {
            throw new RecipeException($"{file}: an animal recipe lives at Appearence/<resType>/<rootDir>/<rootDir>{Suffix}");
        }
        return (parts[1], parts[2]);
    }

    private static QuadrupedBody ReadBody(JsonFields b)
    {
        float hip = Range(b, "hipHeight", 0.5f, 0.05f, 5f);
        float shoulder = Range(b, "shoulderHeight", hip, 0.05f, 8f);
        float length = Range(b, "length", hip * 1.5f, 0.05f, 10f);

        JsonFields t = b.Child(b.Token("torso") ?? new Newtonsoft.Json.Linq.JObject(), "body: torso");
        var torso = new TorsoShape(Range(t, "width", hip * 0.7f, 0.02f, 5f), Range(t, "depth", hip * 0.7f, 0.02f, 5f),
            Range(t, "chest", 1f, 0.3f, 3f), Range(t, "rump", 1f, 0.3f, 3f), Range(t, "belly", 1f, 0.3f, 3f),
            Range(t, "back", 1f, 0.3f, 3f), Range(t, "sag", 0f, -1f, 1f));
        t.EnsureAllRead();

        JsonFields n = b.Child(b.Token("neck") ?? new Newtonsoft.Json.Linq.JObject(), "body: neck");
        var neck = new NeckShape(Range(n, "length", hip * 0.4f, 0.01f, 6f), Range(n, "rise", 35f, -30f, 90f), Range(n, "thickness", hip * 0.4f, 0.01f, 3f));
        n.EnsureAllRead();

        JsonFields h = b.Child(b.Token("head") ?? new Newtonsoft.Json.Linq.JObject(), "body: head");
        var head = new HeadShape(Range(h, "width", hip * 0.6f, 0.02f, 3f), Range(h, "height", hip * 0.5f, 0.02f, 3f),
            Range(h, "length", hip * 0.55f, 0.02f, 3f), Range(h, "tilt", 0f, -60f, 60f));
        h.EnsureAllRead();

        JsonFields m = b.Child(b.Token("muzzle") ?? new Newtonsoft.Json.Linq.JObject(), "body: muzzle");
        var muzzle = new MuzzleShape(Range(m, "length", head.Length * 0.35f, 0.005f, 3f), Range(m, "width", head.Width * 0.5f, 0.005f, 3f),
            Range(m, "height", head.Height * 0.4f, 0.005f, 3f), Range(m, "drop", head.Height * 0.15f, -1f, 1f), Range(m, "nose", head.Width * 0.14f, 0.002f, 1f));
        m.EnsureAllRead();

        JsonFields e = b.Child(b.Token("ears") ?? new Newtonsoft.Json.Linq.JObject(), "body: ears");
        var ears = new EarShape(Range(e, "size", head.Width * 0.3f, 0.005f, 2f), Range(e, "spread", 0.6f, 0f, 1.2f),
            Range(e, "tilt", 15f, -60f, 90f), e.Choice("shape", "round", "pointed") == "pointed");
        e.EnsureAllRead();

        JsonFields y = b.Child(b.Token("eyes") ?? new Newtonsoft.Json.Linq.JObject(), "body: eyes");
        var eyes = new EyeShape(Range(y, "size", head.Width * 0.16f, 0.002f, 1f), Range(y, "spread", 0.5f, 0f, 1f), Range(y, "height", 0.2f, -1f, 1f));
        y.EnsureAllRead();

        LegShape front = ReadLegs(b, "frontLegs", shoulder, torso.Width);
        LegShape hind = ReadLegs(b, "hindLegs", hip, torso.Width);

        JsonFields tl = b.Child(b.Token("tail") ?? new Newtonsoft.Json.Linq.JObject(), "body: tail");
        float[] thick = tl.Numbers("thickness", 2) ?? new[] { hip * 0.14f, hip * 0.08f };
        int segments = (int)Range(tl, "segments", 4f, 1f, 8f);
        var tail = new TailShape(Range(tl, "length", length, 0.01f, 10f), segments, thick[0], thick[1],
            Range(tl, "droop", 25f, -90f, 90f), Range(tl, "curl", 30f, -180f, 180f));
        tl.EnsureAllRead();
        b.EnsureAllRead();
        return new QuadrupedBody(hip, shoulder, length, torso, neck, head, muzzle, ears, eyes, front, hind, tail);
    }

    private static LegShape ReadLegs(JsonFields b, string key, float height, float torsoWidth)
    {
        JsonFields l = b.Child(b.Token(key) ?? new Newtonsoft.Json.Linq.JObject(), $"body: {key}");
        float upper = Range(l, "upper", 0.45f, 0.05f, 0.9f);
        float lower = Range(l, "lower", 0.4f, 0.05f, 0.9f);
        if (upper + lower > 0.95f) throw l.Fail(l.Token("lower"), $"body: {key}: 'upper' and 'lower' together must leave room for the paw (at most 0.95)");
        float[] thick = l.Numbers("thickness", 4) ?? new[] { height * 0.3f, height * 0.18f, height * 0.15f, height * 0.2f };
        foreach (float t in thick) if (!(t > 0f)) throw l.Fail(l.Token("thickness"), $"body: {key}: thicknesses are above 0");
        float[] paw = l.Numbers("paw", 2) ?? new[] { thick[3], thick[3] * 1.3f };
        var legs = new LegShape(upper, lower, thick, Range(l, "spread", torsoWidth * 0.32f, 0f, 3f), paw[0], paw[1], Range(l, "bend", 0f, -1f, 1f));
        l.EnsureAllRead();
        return legs;
    }

    private static BodyShape ReadShape(JsonFields shapes, string key, float sign)
    {
        JsonFields s = shapes.Child(shapes.Token(key) ?? new Newtonsoft.Json.Linq.JObject(), $"shapes: {key}");
        var shape = new BodyShape(Range(s, "belly", 0.3f * sign, -0.9f, 3f), Range(s, "chest", 0.15f * sign, -0.9f, 3f),
            Range(s, "neck", 0.2f * sign, -0.9f, 3f), Range(s, "limbs", 0.2f * sign, -0.9f, 3f), Range(s, "tail", 0.1f * sign, -0.9f, 3f),
            Range(s, "head", 0.03f * sign, -0.9f, 3f));
        s.EnsureAllRead();
        return shape;
    }

    private static MotionScale ReadMotion(JsonFields o)
    {
        JsonFields m = o.Child(o.Token("motion") ?? new Newtonsoft.Json.Linq.JObject(), "motion");
        var scale = new MotionScale(Range(m, "tempo", 1f, 0.25f, 4f), Range(m, "stride", 1f, 0f, 3f), Range(m, "bounce", 1f, 0f, 3f));
        m.EnsureAllRead();
        return scale;
    }

    private static SkinRecipe ReadSkin(JsonFields s)
    {
        string id = s.String("id") ?? throw s.Fail(null, "a skin needs an 'id' (the skin number of its template's name)");
        if (id.Length == 0 || id.Any(c => !char.IsAsciiLetterOrDigit(c))) throw s.Fail(s.Token("id"), $"a skin's id is letters and digits, not '{id}'");
        int size = (int)Range(s, "texture", 512f, 64f, 2048f);
        if ((size & (size - 1)) != 0) throw s.Fail(s.Token("texture"), "a skin's 'texture' size is a power of two");
        Rgba coat = Colour(s, "coat", new Rgba(0.9f, 0.65f, 0.3f, 1f));
        Rgba pale = Colour(s, "pale", new Rgba(0.97f, 0.93f, 0.83f, 1f));
        Rgba dark = Colour(s, "dark", new Rgba(0.18f, 0.12f, 0.08f, 1f));
        CoatPattern pattern = ReadPattern(s, coat);
        var skin = new SkinRecipe(id, size, coat, pale, dark, pattern, Colour(s, "eyes", new Rgba(0.08f, 0.06f, 0.05f, 1f)),
            Colour(s, "nose", new Rgba(0.3f, 0.2f, 0.18f, 1f)), Colour(s, "innerEar", new Rgba(0.9f, 0.7f, 0.65f, 1f)), Range(s, "gloss", 0.15f, 0f, 1f));
        s.EnsureAllRead();
        return skin;
    }

    private static CoatPattern ReadPattern(JsonFields s, Rgba coat)
    {
        JsonFields p = s.Child(s.Token("pattern") ?? new Newtonsoft.Json.Linq.JObject(), "a skin's pattern");
        var kind = Enum.Parse<PatternKind>(p.Choice("kind", "none", "rosettes", "spots", "stripes", "patches"), ignoreCase: true);
        var inner = new Rgba(coat.R * 0.85f, coat.G * 0.72f, coat.B * 0.6f, 1f);
        var pattern = new CoatPattern(kind, Range(p, "size", 0.05f, 0.005f, 2f), Colour(p, "inner", inner), (int)Range(p, "seed", 1f, 0f, 1e6f));
        p.EnsureAllRead();
        return pattern;
    }

    private static Rgba Colour(JsonFields f, string key, Rgba fallback) => f.Token(key) is { } t ? f.Colour(t, $"{f.What}: '{key}'") : fallback;

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, or the fallback when absent.</summary>
    private static float Range(JsonFields f, string key, float fallback, float min, float max)
    {
        float v = f.Number(key, fallback);
        if (!(v >= min && v <= max)) throw f.Fail(f.Token(key), $"{f.What}: '{key}' is {v}, outside {min} to {max}");
        return v;
    }
}
