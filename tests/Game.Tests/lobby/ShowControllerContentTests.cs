/*
 * Parses each animal kind's show controller from the asset folder as JSON and checks its layer,
 * its default state and the behaviour data recorded on three states. Kinds supplies the enum
 * values, and their names form the folder and file names, so renaming one breaks the path.
 */
using Engine;
using Newtonsoft.Json.Linq;

namespace Game.Tests.lobby;

/// <summary>The zoo's state machines as shipped: every animal kind's "show" controller can walk, idle and perform.</summary>
public class ShowControllerContentTests
{
    public static TheoryData<eEntityType> Kinds()
    {
        var kinds = new TheoryData<eEntityType>();
        for (int k = 1; k <= 13; k++) kinds.Add((eEntityType)k);
        return kinds;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_walks_by_default_and_records_how_long_its_trick_lasts(eEntityType kind)
    {
        string file = Path.Combine(Application.AssetRoot, $"Appearence/Animal/{kind}/Animators/{kind}_show.controller");
        JObject controller = JObject.Parse(File.ReadAllText(file));
        JObject layer = (JObject)controller["layers"]![0]!;
        Assert.Equal("Base Layer", (string?)layer["name"]);
        Assert.Equal("Move", (string?)layer["defaultState"]);
        // Building the dictionary throws on a repeated state name, so duplicates fail the test
        // too.
        var states = ((JArray)layer["states"]!).Cast<JObject>().ToDictionary(s => (string)s["name"]!);
        foreach (string state in new[] { "Default", "Move", "Perform" })
        {
            Assert.True(states.ContainsKey(state), $"{kind} show controller lacks {state}");
            JObject behaviour = (JObject)states[state]["behaviours"]![0]!;
            Assert.Equal("AnimatorStateBehaviour", (string?)behaviour["class"]);
            // The hash covers the layer and the state, as in "Base Layer.Move", not the state name
            // alone.
            Assert.Equal(Animator.StringToHash("Base Layer." + state), (int)behaviour["fullNameHash"]!);
            Assert.True((float)behaviour["stateLengh"]! > 0.2f, $"{kind} {state} records no length");
        }
        // The trick must end by itself, so it may not loop.
        Assert.False((bool)states["Perform"]["behaviours"]![0]!["isLoop"]!);
    }
}
