using Engine;
using Newtonsoft.Json.Linq;

namespace ContentBuilder.Creatures;

/// <summary>A state of a shared controller: its name, the clip it plays (by its name in the motions), and where it goes when a one-shot ends.</summary>
public sealed record StatePlan(string Name, string Clip, string? Then, float Blend, int Line);

/// <summary>One controller variant ("show", "fight"): the state it starts in and its states.</summary>
public sealed record ControllerVariant(string Variant, string DefaultState, IReadOnlyList<StatePlan> States);

/// <summary>
/// The shared controllers ("*.controllers.json"), the same for every body plan, and how one is written for an animal: every state
/// plays the animal's clip of its name and carries the state record the game times its actions by
/// (AnimatorStateBehaviour: the state's names and hashes, its length in seconds and whether it loops).
/// </summary>
public sealed record ControllerLibrary(string File, string Layer, IReadOnlyList<ControllerVariant> Variants)
{
    /// <summary>The ending of a shared controller file.</summary>
    public const string Suffix = ".controllers.json";

    /// <summary>The state record's class, as the framework names it.</summary>
    public const string StateBehaviour = "AnimatorStateBehaviour";

    /// <exception cref="RecipeException">The text is not a valid controller file.</exception>
    public static ControllerLibrary Read(string text, string file)
    {
        JsonFields o = JsonFields.Parse(text, file, "the controller file");
        o.Token("comment");
        string layer = o.String("layer") ?? "Base Layer";
        float blend = o.Number("blend", 0.15f);
        if (o.Token("controllers") is not JArray list || list.Count == 0) throw o.Fail(null, "the controller file needs a list of 'controllers'");
        var variants = new List<ControllerVariant>();
        foreach (JToken c in list)
        {
            JsonFields v = o.Child(c, "a controller");
            string variant = v.String("variant") ?? throw v.Fail(null, "a controller needs a 'variant' (the end of its file name, as \"show\" in Leopard_show.controller)");
            var states = new List<StatePlan>();
            foreach (JToken s in v.Token("states") as JArray ?? throw v.Fail(null, $"controller '{variant}' needs 'states'"))
            {
                JsonFields sf = v.Child(s, $"a state of '{variant}'");
                string name = sf.String("name") ?? throw sf.Fail(null, $"a state of '{variant}' needs a 'name'");
                if (states.Any(x => x.Name == name)) throw sf.Fail(sf.Token("name"), $"controller '{variant}' has two states named '{name}'");
                states.Add(new StatePlan(name, sf.String("clip") ?? name, sf.String("then"), sf.Number("blend", blend), ((Newtonsoft.Json.IJsonLineInfo)s).LineNumber));
                sf.EnsureAllRead();
            }
            string first = v.String("defaultState") ?? states[0].Name;
            if (states.All(s => s.Name != first)) throw v.Fail(v.Token("defaultState"), $"controller '{variant}' has no state '{first}' to start in");
            foreach (StatePlan s in states)
            {
                if (s.Then is string then && states.All(x => x.Name != then)) throw new RecipeException($"{file}({s.Line}): state '{s.Name}' goes on to '{then}', which controller '{variant}' lacks");
            }
            if (variants.Any(x => x.Variant == variant)) throw v.Fail(v.Token("variant"), $"two controllers are the variant '{variant}'");
            variants.Add(new ControllerVariant(variant, first, states));
            v.EnsureAllRead();
        }
        o.EnsureAllRead();
        return new ControllerLibrary(file, layer, variants);
    }

    /// <summary>
    /// The ".controller" file of one variant for an animal. <paramref name="clips"/> gives, per clip name, the clip's
    /// address, length and loop flag as built for this animal.
    /// </summary>
    public JObject Write(ControllerVariant variant, string controllerName, IReadOnlyDictionary<string, (string Address, float Length, bool Loop)> clips)
    {
        var states = new JArray();
        foreach (StatePlan s in variant.States)
        {
            if (!clips.TryGetValue(s.Clip, out var clip)) throw new RecipeException($"{File}({s.Line}): state '{s.Name}' plays clip '{s.Clip}', which the motions lack");
            string full = Layer + "." + s.Name;
            var record = new JObject
            {
                ["class"] = StateBehaviour,
                ["stateType"] = 1,
                ["stateName"] = s.Name,
                ["fullName"] = full,
                ["stateNameHash"] = Animator.StringToHash(s.Name),
                ["fullNameHash"] = Animator.StringToHash(full),
                ["stateLengh"] = Math.Round(clip.Length, 5),
                ["isLoop"] = clip.Loop,
            };
            var state = new JObject { ["name"] = s.Name, ["clip"] = clip.Address, ["behaviours"] = new JArray(record) };
            if (s.Then is string then)
            {
                state["transitions"] = new JArray(new JObject { ["to"] = then, ["exitTime"] = 1, ["duration"] = Math.Round(s.Blend, 4), ["fixedDuration"] = true });
            }
            states.Add(state);
        }
        return new JObject
        {
            ["name"] = controllerName,
            ["layers"] = new JArray(new JObject { ["name"] = Layer, ["defaultState"] = variant.DefaultState, ["states"] = states }),
        };
    }
}
