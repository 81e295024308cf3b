/*
 * Builds one SkinRecipe from a skin's JSON and checks that it fits the animal it belongs to. Read
 * first fills the palette, since the pattern's fallback colour comes from the coat, then reads
 * regions, pattern, markings and extras. Once the skin's keys are accounted for, it gathers the
 * colour names used by the muzzle and by the extras this skin really has, and fails on a name the
 * palette lacks. AnimalRecipeReader must therefore have read the body and the recipe's extras
 * before calling it.
 */
using Newtonsoft.Json.Linq;

namespace ContentBuilder.Creatures;

/// <summary>
/// Reads one skin of an animal recipe: the palette, region colours, pattern and coat options, and the extra parts it
/// adds or leaves out. Every colour name a part of the animal uses must be in the palette (a default covers the
/// usual names), so a misspelt name fails here rather than painting a part black.
/// </summary>
public static class SkinReader
{
    /// <summary>The palette's colours and their defaults; a skin may add any other name.</summary>
    private static readonly (string Name, string Hex)[] Defaults =
    {
        ("coat", "#E6A64C"), ("pale", "#F7EED4"), ("dark", "#2E1F14"), ("eyes", "#140F0C"), ("nose", "#4D3330"),
        ("innerEar", "#E6B3A6"), ("iris", "#D9A626"), ("shine", "#FFFFFF"), ("horn", "#EDE3CC"), ("hoof", "#3B302A"),
        ("claw", "#EAE2D2"), ("feet", "#EDBA34"), ("beak", "#F2B82C"), ("teeth", "#FFFFFF"), ("tongue", "#D6485C"),
    };

    /// <summary>The region names a skin may colour, and the surfaces they stand for.</summary>
    private static readonly (string Name, Surface Surface)[] RegionNames =
    {
        ("torso", Surface.Torso), ("neck", Surface.Neck), ("head", Surface.Head), ("muzzle", Surface.Muzzle), ("chin", Surface.Chin),
        ("ears", Surface.Ear), ("legs", Surface.Leg), ("tail", Surface.Tail), ("wings", Surface.Wing), ("mane", Surface.Mane),
    };

    /// <summary>
    /// The body and recipeExtras are only consulted, for colour names and for 'without'; the skin
    /// stores its own extras and the names it leaves out, not the merged list.
    /// </summary>
    public static SkinRecipe Read(JsonFields s, CreatureBody body, IReadOnlyList<ExtraPart> recipeExtras)
    {
        string id = s.String("id") ?? throw s.Fail(null, "a skin needs an 'id' (the skin number of its template's name)");
        if (id.Length == 0 || id.Any(c => !char.IsAsciiLetterOrDigit(c))) throw s.Fail(s.Token("id"), $"a skin's id is letters and digits, not '{id}'");
        s.Token("comment");
        int size = (int)AnimalRecipeReader.Range(s, "texture", 512f, 64f, 2048f);
        // A power of two has a single bit set, so it shares none with the number below it: 512 &
        // 511 is 0, while 768 & 767 is 512 and fails. The range above starts at 64, so zero cannot
        // slip through.
        if ((size & (size - 1)) != 0) throw s.Fail(s.Token("texture"), "a skin's 'texture' size is a power of two");

        var colours = new Dictionary<string, Rgba>(StringComparer.Ordinal);
        foreach ((string name, string hex) in Defaults)
        {
            // A usual colour may be written directly on the skin, as "coat": ..., without a
            // 'colours' object.
            colours[name] = s.Token(name) is JToken t ? s.Colour(t, $"{s.What}: '{name}'") : Rgba.TryParse(hex)!.Value;
        }
        if (s.Token("colours") is JToken extra)
        {
            JsonFields cf = s.Child(extra, "a skin's colours");
            foreach (JProperty p in ((JObject)extra).Properties())
            {
                // Runs after the defaults, so a name given both on the skin and inside 'colours'
                // takes the value from 'colours'. New names are added here too.
                colours[p.Name] = cf.Colour(cf.Token(p.Name)!, $"a skin's colour '{p.Name}'");
            }
            cf.EnsureAllRead();
        }
        // Hair and tufts default to the dark of the coat.
        colours.TryAdd("mane", colours["dark"]);
        // TryAdd keeps a colour the skin has set. The mane must be filled in first, because the
        // tuft copies it: a skin that sets only 'mane' gets tufts of that colour.
        colours.TryAdd("tuft", colours["mane"]);

        var regions = new Dictionary<Surface, Rgba>();
        if (s.Token("regions") is JToken rt)
        {
            JsonFields rf = s.Child(rt, "a skin's regions");
            // Goes through the known names rather than the JSON's keys, so a misspelt region stays
            // unread and EnsureAllRead reports it. Regions not given have no entry in the
            // dictionary.
            foreach ((string name, Surface surface) in RegionNames)
            {
                if (rf.Token(name) is JToken c) regions[surface] = rf.Colour(c, $"a skin's region '{name}'");
            }
            rf.EnsureAllRead();
        }

        CoatPattern pattern = ReadPattern(s, colours["coat"]);
        // Rosettes and spots change two fallbacks below: the tail tip gets rings and the ear backs
        // are marked. Stripes mark the ear backs but leave the tail tip at 'none'.
        bool marked = pattern.Kind is PatternKind.Rosettes or PatternKind.Spots;
        var tailTip = Enum.Parse<TailTipKind>(s.Choice("tailTip", marked ? new[] { "rings", "none", "dark", "pale" } : new[] { "none", "rings", "dark", "pale" }), ignoreCase: true);
        float underside = AnimalRecipeReader.Range(s, "underside", 1f, 0f, 1f);
        bool earBacks = s.Bool("earBacks", marked || pattern.Kind == PatternKind.Stripes);
        float gloss = AnimalRecipeReader.Range(s, "gloss", 0.15f, 0f, 1f);
        IReadOnlyList<ExtraPart> extras = ExtraReader.ReadList(s, s.Token("extras"), "a skin's extras");

        var without = new List<string>();
        if (s.Token("without") is JToken wt)
        {
            if (wt is not JArray list || list.Any(x => x.Type != JTokenType.String)) throw s.Fail(wt, "a skin's 'without' is a list of extra parts' names");
            foreach (JToken w in list)
            {
                string name = (string)w!;
                // Only the recipe's extras can be left out, not those the skin adds itself. With
                // no recipe extras, All is true for any name, so each entry fails.
                if (recipeExtras.All(x => x.Name != name)) throw s.Fail(w, $"a skin leaves out '{name}', which the recipe's extras lack");
                without.Add(name);
            }
        }
        s.EnsureAllRead();

        var skin = new SkinRecipe(id, size, colours, regions, pattern, underside, earBacks, tailTip, gloss, extras, without);
        // Parts left out are skipped, so a skin needs no colour for a part it does not show. A
        // colour starting with '#' is a literal and is not looked up.
        foreach (string name in ColourNames(body, recipeExtras.Where(x => !without.Contains(x.Name)).Concat(extras)))
        {
            if (!name.StartsWith('#') && !colours.ContainsKey(name)) throw s.Fail(s.Token("colours") ?? s.Token("id"), $"skin '{id}' has no colour '{name}', which a part of the animal uses");
        }
        return skin;
    }

    /// <summary>The palette names the body's flat-coloured parts use.</summary>
    private static IEnumerable<string> ColourNames(CreatureBody body, IEnumerable<ExtraPart> extras)
    {
        // A null colour yields nothing: such a muzzle or a painted extra names no palette entry.
        if (body.Muzzle.Colour is string m) yield return m;
        foreach (ExtraPart x in extras) if (x.Colour is string c) yield return c;
    }

    private static CoatPattern ReadPattern(JsonFields s, Rgba coat)
    {
        // Without a 'pattern' the kind is 'none', yet the other fields still get their fallbacks,
        // so the result is never null.
        JsonFields p = s.Child(s.Token("pattern") ?? new JObject(), "a skin's pattern");
        var kind = Enum.Parse<PatternKind>(p.Choice("kind", "none", "rosettes", "spots", "stripes", "patches", "bands", "diamonds", "scales"), ignoreCase: true);
        // The fallback for 'inner' is a darker, warmer coat, since blue is cut more than red. A
        // coat of 0.9, 0.65, 0.3 gives 0.765, 0.468, 0.18.
        var inner = new Rgba(coat.R * 0.85f, coat.G * 0.72f, coat.B * 0.6f, 1f);
        var pattern = new CoatPattern(kind, AnimalRecipeReader.Range(p, "size", 0.05f, 0.005f, 2f), p.Token("inner") is JToken t ? p.Colour(t, "a skin's pattern: 'inner'") : inner,
            (int)AnimalRecipeReader.Range(p, "seed", 1f, 0f, 1e6f), AnimalRecipeReader.Range(p, "slant", 0.35f, -3f, 3f), AnimalRecipeReader.Range(p, "onLegs", 1f, 0f, 1f),
            AnimalRecipeReader.Range(p, "strength", 1f, 0f, 1f));
        p.EnsureAllRead();
        return pattern;
    }
}
