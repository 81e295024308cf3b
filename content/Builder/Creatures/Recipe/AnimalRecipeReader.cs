/*
 * Turns the JSON text of one animal recipe into an AnimalRecipe, or throws with the place of the
 * mistake. Read checks the path, then works down the document: body, extras, thin and fat shapes,
 * motion, and last the skins, which SkinReader checks against the body and extras already read.
 * Reading goes through JsonFields objects, one per JSON object, and each is closed with
 * EnsureAllRead once its known keys have been asked for, so a new key must be read before that
 * call. Numbers pass through Range, which ExtraReader and SkinReader share. The class keeps no
 * state between calls.
 */
using Newtonsoft.Json.Linq;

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
        // The path is checked first, so a misplaced file is reported as such before its text is
        // parsed.
        JsonFields o = JsonFields.Parse(text, file, "the animal recipe");
        // The result is dropped on purpose: asking for the key marks it as known, so EnsureAllRead
        // lets a recipe carry a free note.
        o.Token("comment");
        // Choice limits the word to this list and falls back to the first one, here quadruped.
        // Enum.Parse then matches it to a BodyPlan member regardless of case, so a word added here
        // needs an enum member of the same name or parsing throws.
        var plan = Enum.Parse<BodyPlan>(o.Choice("plan", "quadruped", "biped", "bird", "serpent"), ignoreCase: true);
        string motions = o.String("motions") ?? throw o.Fail(null, "the animal recipe: 'motions' (the shared motion file) is missing");
        string controllers = o.String("controllers") ?? throw o.Fail(null, "the animal recipe: 'controllers' (the shared controller file) is missing");
        CreatureBody body = ReadBody(o.Child(o.Token("body"), "body"), plan);
        // Extras come before the skins because a skin may leave some of them out by name and must
        // have a colour for those it keeps.
        IReadOnlyList<ExtraPart> extras = ExtraReader.ReadList(o, o.Token("extras"), "extras");
        JsonFields shapes = o.Child(o.Token("shapes") ?? new JObject(), "shapes");
        // The sign flips the fallbacks only: an omitted thin belly is -0.3 and an omitted fat
        // belly 0.3. Numbers written in the recipe are taken as they stand.
        BodyShape thin = ReadShape(shapes, "thin", -1f);
        BodyShape fat = ReadShape(shapes, "fat", 1f);
        shapes.EnsureAllRead();
        MotionScale motion = ReadMotion(o);
        bool attacks = o.Bool("attacks", true);
        if (o.Token("skins") is not JArray skinList || skinList.Count == 0) throw o.Fail(null, "the animal recipe needs a list of 'skins'");
        var skins = new List<SkinRecipe>();
        foreach (JToken s in skinList)
        {
            SkinRecipe skin = SkinReader.Read(o.Child(s, "a skin"), body, extras);
            // Compared by exact text, so '1' and '01' are two different ids. The check runs before
            // the skin is added, otherwise it would match itself.
            if (skins.Any(k => k.Id == skin.Id)) throw o.Fail(s, $"two skins have the id '{skin.Id}'");
            skins.Add(skin);
        }
        // Must stay after the last key read from the top level, since a key asked for later would
        // already have been reported as unknown.
        o.EnsureAllRead();
        return new AnimalRecipe(file, resType, rootDir, motions, controllers, body, extras, thin, fat, motion, skins, attacks);
    }

    /// <summary>The appearance type and root folder a recipe's path names; the file is named after its folder.</summary>
    public static (string ResType, string RootDir) Place(string file)
    {
        // Only forward slashes separate the parts, and case matters.
        // "Appearence/pets/cat/cat.animal.json" gives ("pets", "cat"); a file named
        // "lion.animal.json" in that folder is refused.
        string[] parts = file.Split('/');
        if (parts.Length != 4 || parts[0] != "Appearence" || parts[3] != parts[2] + Suffix)
        {
            throw new RecipeException($"{file}: an animal recipe lives at Appearence/<resType>/<rootDir>/<rootDir>{Suffix}");
        }
        return (parts[1], parts[2]);
    }

    /// <summary>
    /// Most omitted proportions derive from hipHeight or from parts already read, so the order of
    /// reading matters: torso before legs, head before muzzle, ears and eyes. The plan decides
    /// which limb keys are asked for.
    /// </summary>
    private static CreatureBody ReadBody(JsonFields b, BodyPlan plan)
    {
        // The base of the derived sizes. At the fallback 0.5 the shoulder is also 0.5, the body
        // 0.75 long, the torso 0.35 wide and the head 0.3 wide.
        float hip = Range(b, "hipHeight", 0.5f, 0.02f, 5f);
        float shoulder = Range(b, "shoulderHeight", hip, 0.02f, 8f);
        float length = Range(b, "length", hip * 1.5f, 0.05f, 10f);

        JsonFields t = Child(b, "torso");
        var torso = new TorsoShape(Range(t, "width", hip * 0.7f, 0.02f, 5f), Range(t, "depth", hip * 0.7f, 0.02f, 5f),
            Range(t, "chest", 1f, 0.3f, 3f), Range(t, "rump", 1f, 0.3f, 3f), Range(t, "belly", 1f, 0.3f, 3f),
            Range(t, "back", 1f, 0.3f, 3f), Range(t, "sag", 0f, -1f, 1f));
        t.EnsureAllRead();

        JsonFields n = Child(b, "neck");
        var neck = new NeckShape(Range(n, "length", hip * 0.4f, 0.01f, 6f), Range(n, "rise", 35f, -30f, 90f), Range(n, "thickness", hip * 0.4f, 0.01f, 3f));
        n.EnsureAllRead();

        JsonFields h = Child(b, "head");
        var head = new HeadShape(Range(h, "width", hip * 0.6f, 0.02f, 3f), Range(h, "height", hip * 0.5f, 0.02f, 3f),
            Range(h, "length", hip * 0.55f, 0.02f, 3f), Range(h, "tilt", 0f, -60f, 90f), Range(h, "square", 0f, 0f, 0.8f));
        h.EnsureAllRead();

        JsonFields m = Child(b, "muzzle");
        var muzzleKind = Enum.Parse<MuzzleKind>(m.Choice("shape", "round", "beak"), ignoreCase: true);
        // Scaled from the head rather than the hip, so a recipe that sets only the head keeps a
        // matching muzzle. With a head 0.3 wide the muzzle is 0.15 wide and the nose 0.042. A beak
        // has a nose of 0 and the palette colour 'beak'; a round muzzle without a colour keeps
        // null, which SkinReader skips when it checks colour names.
        var muzzle = new MuzzleShape(muzzleKind, Range(m, "length", head.Length * 0.35f, 0.005f, 3f), Range(m, "width", head.Width * 0.5f, 0.005f, 3f),
            Range(m, "height", head.Height * 0.4f, 0.005f, 3f), Range(m, "drop", head.Height * 0.15f, -1f, 1f),
            Range(m, "nose", muzzleKind == MuzzleKind.Beak ? 0f : head.Width * 0.14f, 0f, 1f), Range(m, "square", 0f, 0f, 0.8f),
            m.String("colour") ?? (muzzleKind == MuzzleKind.Beak ? "beak" : null));
        m.EnsureAllRead();

        JsonFields e = Child(b, "ears");
        bool earless = plan is BodyPlan.Bird or BodyPlan.Serpent;
        // The first word is the fallback, so the order carries meaning: birds and serpents have no
        // ears unless the recipe asks, other plans get round ones.
        var earKind = Enum.Parse<EarKind>(e.Choice("shape", earless ? new[] { "none", "round", "pointed" } : new[] { "round", "pointed", "none" }), ignoreCase: true);
        var ears = new EarShape(earKind, Range(e, "size", head.Width * 0.3f, 0.005f, 2f), Range(e, "width", 1f, 0.2f, 3f), Range(e, "spread", 0.6f, 0f, 1.2f),
            Range(e, "tilt", 15f, -60f, 150f), Range(e, "lean", 11f, -60f, 90f));
        e.EnsureAllRead();

        JsonFields y = Child(b, "eyes");
        var eyes = new EyeShape(Range(y, "size", head.Width * 0.16f, 0.002f, 1f), Range(y, "spread", 0.5f, 0f, 1f), Range(y, "height", 0.2f, -1f, 1.2f),
            Enum.Parse<PupilKind>(y.Choice("pupil", "none", "round", "slit"), ignoreCase: true));
        y.EnsureAllRead();

        // Null means the plan lacks that limb: a bird has no front pair, a serpent has neither
        // pair, and wings exist for a bird alone. A key of another plan, such as 'wings' on a
        // quadruped, is never asked for and so fails at EnsureAllRead.
        LegShape? front = null, hind = null;
        WingShape? wings = null;
        // The front pair is sized from the shoulder and the hind pair from the hip, so unequal
        // heights give legs of unequal default thickness.
        if (plan == BodyPlan.Quadruped) front = ReadLegs(b, "frontLegs", shoulder, torso.Width, arms: false);
        else if (plan == BodyPlan.Biped) front = ReadLegs(b, "arms", shoulder, torso.Width, arms: true);
        if (plan != BodyPlan.Serpent) hind = ReadLegs(b, plan == BodyPlan.Quadruped ? "hindLegs" : "legs", hip, torso.Width, arms: false);
        if (plan == BodyPlan.Bird)
        {
            JsonFields w = Child(b, "wings");
            float span = Range(w, "length", hip * 1.5f, 0.05f, 6f);
            wings = new WingShape(span, Range(w, "chord", span * 0.5f, 0.02f, 4f), Range(w, "tip", span * 0.15f, 0.005f, 2f), Range(w, "thickness", span * 0.05f, 0.003f, 0.5f));
            w.EnsureAllRead();
        }

        JsonFields tl = Child(b, "tail");
        // Two numbers, or 0.07 and 0.04 at a hip of 0.5.
        float[] thick = tl.Numbers("thickness", 2) ?? new[] { hip * 0.14f, hip * 0.08f };
        // The cast drops the fraction after the range check, so 4.9 becomes 4. A serpent starts
        // from 8 segments and may have 12; other plans start from 4 and stop at 8.
        int segments = (int)Range(tl, "segments", plan == BodyPlan.Serpent ? 8f : 4f, 1f, plan == BodyPlan.Serpent ? 12f : 8f);
        var tail = new TailShape(Range(tl, "length", length, 0.01f, 10f), segments, thick[0], thick[1],
            Range(tl, "droop", 25f, -90f, 90f), Range(tl, "curl", 30f, -360f, 720f), Range(tl, "tuft", 0f, 0f, 1f), Range(tl, "fan", 0f, 0f, 3f));
        tl.EnsureAllRead();
        b.EnsureAllRead();
        return new CreatureBody(plan, hip, shoulder, length, torso, neck, head, muzzle, ears, eyes, front, hind, wings, tail);
    }

    /// <summary>
    /// A missing part is read as an empty object, so its fields take their fallbacks instead of the
    /// whole part being an error.
    /// </summary>
    private static JsonFields Child(JsonFields b, string key) => b.Child(b.Token(key) ?? new JObject(), $"body: {key}");

    /// <summary>
    /// Serves legs and arms alike. 'reach' is asked for only with arms, so on a leg it is reported
    /// as an unknown key.
    /// </summary>
    private static LegShape ReadLegs(JsonFields b, string key, float height, float torsoWidth, bool arms)
    {
        JsonFields l = Child(b, key);
        float upper = Range(l, "upper", 0.45f, 0.05f, 0.9f);
        float lower = Range(l, "lower", 0.4f, 0.05f, 0.9f);
        // 'upper' and 'lower' are shares of the whole limb. The fallbacks 0.45 and 0.4 add up to
        // 0.85 and leave 0.15; 0.6 and 0.4 each pass their own range but are refused together.
        if (upper + lower > 0.95f) throw l.Fail(l.Token("lower"), $"body: {key}: 'upper' and 'lower' together must leave room for the paw (at most 0.95)");
        float reach = arms ? Range(l, "reach", height * 0.4f, 0.02f, 5f) : 0f;
        // Arms take their thickness from their reach, legs from their height. A shoulder of 0.5
        // gives an arm a reach of 0.2 and a first thickness of 0.06, where a leg would get 0.15.
        float scale = arms ? reach : height;
        float[] thick = l.Numbers("thickness", 4) ?? new[] { scale * 0.3f, scale * 0.18f, scale * 0.15f, scale * 0.2f };
        // Written as a negated comparison so that NaN is refused too.
        foreach (float t in thick) if (!(t > 0f)) throw l.Fail(l.Token("thickness"), $"body: {key}: thicknesses are above 0");
        // Follows the last thickness: 0.1 there gives a paw of 0.1 and 0.13.
        float[] paw = l.Numbers("paw", 2) ?? new[] { thick[3], thick[3] * 1.3f };
        var foot = Enum.Parse<FootKind>(l.Choice("foot", "paw", "hoof", "toes", "talon"), ignoreCase: true);
        var legs = new LegShape(upper, lower, thick, Range(l, "spread", torsoWidth * 0.32f, 0f, 3f), paw[0], paw[1], Range(l, "bend", 0f, -1f, 1f),
            Range(l, "splay", 0f, 0f, 2f), Range(l, "at", 0f, 0f, 0.9f), foot, reach);
        l.EnsureAllRead();
        return legs;
    }

    private static BodyShape ReadShape(JsonFields shapes, string key, float sign)
    {
        JsonFields s = shapes.Child(shapes.Token(key) ?? new JObject(), $"shapes: {key}");
        var shape = new BodyShape(Range(s, "belly", 0.3f * sign, -0.9f, 3f), Range(s, "chest", 0.15f * sign, -0.9f, 3f),
            Range(s, "neck", 0.2f * sign, -0.9f, 3f), Range(s, "limbs", 0.2f * sign, -0.9f, 3f), Range(s, "tail", 0.1f * sign, -0.9f, 3f),
            Range(s, "head", 0.03f * sign, -0.9f, 3f));
        s.EnsureAllRead();
        return shape;
    }

    private static MotionScale ReadMotion(JsonFields o)
    {
        JsonFields m = o.Child(o.Token("motion") ?? new JObject(), "motion");
        var scale = new MotionScale(Range(m, "tempo", 1f, 0.25f, 4f), Range(m, "stride", 1f, 0f, 3f), Range(m, "bounce", 1f, 0f, 3f));
        m.EnsureAllRead();
        return scale;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, or the fallback when absent.</summary>
    internal static float Range(JsonFields f, string key, float fallback, float min, float max)
    {
        // The fallback goes through the same check as a written number. With hipHeight 0.02 the
        // torso width would derive as 0.014, below its minimum of 0.02, so that recipe has to
        // state the width itself.
        float v = f.Number(key, fallback);
        // The negated form also refuses NaN, for which both comparisons are false.
        if (!(v >= min && v <= max)) throw f.Fail(f.Token(key), $"{f.What}: '{key}' is {v}, outside {min} to {max}");
        return v;
    }
}
