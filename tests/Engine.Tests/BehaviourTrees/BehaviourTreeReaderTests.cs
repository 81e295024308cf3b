/*
 * Checks what BehaviourTreeReader makes of tree files given as JSON text. Good files become an
 * asset whose node order, child indexes and variable names are compared, and the tree is then run
 * so that parameter values can be read off the task objects themselves. Bad files go through one
 * theory fed by Refused, which looks for the place and the reason in the exception message. The
 * last test takes both outcomes through the asset catalogue, where a failure shows as a null
 * result and an error text instead of an exception.
 */
using Engine;
using TestSupport;
using static Engine.Tests.BehaviourTrees.TreeProbes;

namespace Engine.Tests.BehaviourTrees;

/// <summary>Tree files: what they read into, and the files that are refused with the file, the node and the reason.</summary>
public class BehaviourTreeReaderTests
{
    /// <summary>
    /// File order differs from tree order here: "walk" stands first although the root is "top", so
    /// a reader that kept file order would fail the order check below. The "rest" node sets ten
    /// parameters of Kinds with values near the edges of their types: 4000000000 is too large for
    /// an int, -9000000000 needs a long, and 255 is the largest byte.
    /// </summary>
    private const string Wanderer = """
        {
          "name": "Wanderer",
          "comment": "walks, rests, and listens",
          "variables": { "Laps": 0, "Speed": 1.5, "Mood": "calm", "Awake": true },
          "root": "top",
          "nodes": [
            { "id": "walk", "type": "Action", "task": "Scripted", "parameters": { "script": "RRS" } },
            { "id": "top", "type": "Composite", "task": "Selector", "comment": "first that works", "children": [ "guard", "rest" ] },
            { "id": "guard", "type": "Composite", "task": "Sequence", "children": [ "tired", "walk" ] },
            { "id": "tired", "type": "Decorator", "task": "Inverter", "children": [ "sleepy" ] },
            { "id": "sleepy", "type": "Conditional", "task": "Check", "parameters": { "answer": false } },
            { "id": "rest", "type": "Action", "task": "Kinds", "parameters": { "flag": true, "whole": -3, "count": 4000000000, "big": -9000000000,
              "small": 255, "distance": 2.5, "chance": 1, "label": "nap", "mood": "Scared", "_hidden": 9 } }
          ]
        }
        """;

    [Fact]
    public void A_tree_file_reads_into_its_nodes_root_first_in_depth_first_order_with_tasks_children_parameters_and_variables()
    {
        BehaviourTreeAsset asset = Read(Wanderer, "AI/Wanderer.tree");
        Assert.Equal(("Wanderer", "AI/Wanderer.tree"), (asset.name, asset.Source));
        // Indexes come from walking down from the root: top 0, guard 1, then the rest of guard's
        // branch (tired 2, sleepy 3, walk 4) before rest 5. Children and TaskAt use the same
        // indexes, so another walk order would shift the numbers used below.
        Assert.Equal(new[] { "top", "guard", "tired", "sleepy", "walk", "rest" }, Enumerable.Range(0, asset.NodeCount).Select(asset.NodeId));
        Assert.Equal(new[] { "Selector", "Sequence", "Inverter", "Check", "Scripted", "Kinds" }, Enumerable.Range(0, asset.NodeCount).Select(asset.TaskName));
        // Children holds node indexes, not ids. The root's second child is 5 and not 2, because
        // guard's branch takes 2 to 4 first.
        Assert.Equal(new[] { 1, 5 }, asset.Children(0));
        Assert.Equal(new[] { 2, 4 }, asset.Children(1));
        Assert.Equal(new[] { 3 }, asset.Children(2));
        Assert.Empty(asset.Children(5));
        Assert.Equal(new[] { "Laps", "Speed", "Mood", "Awake" }, asset.VariableNames);

        var journal = new List<string>();
        using var host = new HeadlessHost();
        BehaviourTree tree = Run(asset, journal);
        // In this frame sleepy answers false, the inverter turns that into success and walk starts
        // running, so the selector does not get as far as rest. The values of rest can be checked
        // all the same, since a started tree has the task objects of all its nodes.
        host.RunFrame();
        var rest = (Kinds)tree.TaskAt(5);
        // A number takes the type of its field, so "chance": 1 becomes the double 1.0. The file's
        // "_hidden" shows up in Hidden, and notAParameter keeps its 7 because it is not open to
        // files: Refused has a row where naming it is an error.
        Assert.Equal((true, -3, 4000000000u, -9000000000L, (byte)255, 2.5f, 1.0, "nap", Mood.Scared, 9, 7),
            (rest.flag, rest.whole, rest.count, rest.big, rest.small, rest.distance, rest.chance, rest.label, rest.mood, rest.Hidden, rest.notAParameter));
        Assert.Equal("RRS", ((Scripted)tree.TaskAt(4)).script);
        Assert.False(((Check)tree.TaskAt(3)).answer);
        // A variable's type follows from its JSON value: 0 is read as an int and 1.5 as a float.
        // The lookup goes by type as well as name, so these lines check both.
        Assert.True(tree.TryGetVariableValue("Laps", out int laps) && laps == 0);
        Assert.True(tree.TryGetVariableValue("Speed", out float speed) && speed == 1.5f);
        Assert.True(tree.TryGetVariableValue("Mood", out string? mood) && mood == "calm");
        Assert.True(tree.TryGetVariableValue("Awake", out bool awake) && awake);
    }

    /// <summary>
    /// The file sets mood alone, so the other values must be what a newly made Kinds holds. The
    /// reader may write just the members that a file names.
    /// </summary>
    [Fact]
    public void Parameters_a_file_leaves_out_keep_the_defaults_of_the_task_constructor_and_enums_read_by_number_too()
    {
        // 4 is the value of Mood.Angry, not its position in the enum. A number without a member,
        // such as 3, is refused in the table below.
        BehaviourTreeAsset asset = Read(File(("k", "Action", "Kinds", null, "\"mood\": 4")));
        using var host = new HeadlessHost();
        BehaviourTree tree = Run(asset, new List<string>());
        var k = (Kinds)tree.TaskAt(0);
        Assert.Equal((false, 5, 50u, 5f, "none", Mood.Angry, 1), (k.flag, k.whole, k.count, k.distance, k.label, k.mood, k.Hidden));
    }

    public static TheoryData<string, string> Refused => new()
    {
        // Unknown tasks and kinds.
        { File(("a", "Action", "Dance", null, null)), "(4): node \"a\": no task is called \"Dance\" (tasks: BadAnswer, Check, Counter, Inverter," },
        { File(("a", "Action", "Check", null, null)), "(4): node \"a\": the node says Action, but task \"Check\" is a Conditional" },
        { File(("a", "Leaf", "Scripted", null, null)), "(4): node \"a\": \"type\" is \"Leaf\"; it must be one of Action, Conditional, Composite, Decorator" },
        { File(("a", "1", "Scripted", null, null)), "\"type\" is \"1\"" },
        { "{ \"root\": \"a\", \"nodes\": [ { \"id\": \"a\", \"type\": \"Action\" } ] }", "(1): node \"a\": \"task\" must name a task" },
        // Missing children, cycles, shared and stray nodes.
        { File(("a", "Composite", "Sequence", new[] { "b", "ghost" }, null), ("b", "Action", "Scripted", null, null)), "(4): node \"a\": child \"ghost\" is missing: no node has that id" },
        { File(("a", "Composite", "Sequence", new[] { "b" }, null), ("b", "Decorator", "Inverter", new[] { "a" }, null)), "(5): node \"b\": child \"a\" makes a cycle: \"a\" is already above this node" },
        { File(("a", "Decorator", "Inverter", new[] { "a" }, null)), "node \"a\": child \"a\" makes a cycle" },
        { File(("a", "Composite", "Sequence", new[] { "b", "b" }, null), ("b", "Action", "Scripted", null, null)), "node \"a\": child \"b\" already has a parent" },
        { File(("a", "Action", "Scripted", null, null), ("b", "Decorator", "Inverter", new[] { "c" }, null), ("c", "Decorator", "Inverter", new[] { "b" }, null)),
            "(5): node \"b\": the node is in a cycle that the root \"a\" does not reach: b -> c -> b" },
        { File(("a", "Action", "Scripted", null, null), ("b", "Action", "Scripted", null, null)), "(5): node \"b\": the node is not in the tree below the root \"a\": no node names it as a child" },
        { File(("a", "Action", "Scripted", null, null), ("b", "Decorator", "Inverter", new[] { "c" }, null), ("c", "Action", "Scripted", null, null)),
            "node \"b\": the node is not in the tree below the root \"a\": no node names it as a child" },
        { File(("a", "Composite", "Selector", Array.Empty<string>(), null)), "node \"a\": composite \"Selector\" is missing its children: it needs at least one" },
        { File(("a", "Composite", "Parallel", null, null)), "node \"a\": composite \"Parallel\" is missing its children" },
        { File(("a", "Decorator", "Repeater", null, null)), "node \"a\": decorator \"Repeater\" is missing its child: it needs exactly one" },
        { File(("a", "Decorator", "Inverter", new[] { "b", "c" }, null), ("b", "Action", "Scripted", null, null), ("c", "Action", "Scripted", null, null)), "decorator \"Inverter\" has 2 children: it takes exactly one" },
        { File(("a", "Action", "Scripted", new[] { "b" }, null), ("b", "Action", "Scripted", null, null)), "node \"a\": an Action has no children" },
        { File(("a", "Conditional", "Check", new[] { "b" }, null), ("b", "Action", "Scripted", null, null)), "node \"a\": a Conditional has no children" },
        { File(("a", "Action", "Scripted", null, null), ("a", "Action", "Scripted", null, null)), "(5): node \"a\": a second node has this id (the first is on line 4)" },
        // Parameters of the wrong type, unknown or out of range.
        { File(("a", "Action", "Kinds", null, "\"distance\": \"far\"")), "(4): node \"a\": parameter \"distance\" of task \"Kinds\" is a number, not the text \"far\"" },
        { File(("a", "Action", "Kinds", null, "\"whole\": 2.5")), "parameter \"whole\" of task \"Kinds\" is a whole number that fits a Int32, not the number 2.5" },
        { File(("a", "Action", "Kinds", null, "\"whole\": 3000000000")), "parameter \"whole\" of task \"Kinds\" is a whole number that fits a Int32, not the number 3000000000" },
        { File(("a", "Action", "Kinds", null, "\"count\": -1")), "parameter \"count\" of task \"Kinds\" is a whole number that fits a UInt32" },
        { File(("a", "Action", "Kinds", null, "\"big\": 99999999999999999999999")), "parameter \"big\" of task \"Kinds\" is a whole number that fits a Int64" },
        { File(("a", "Action", "Kinds", null, "\"small\": 256")), "parameter \"small\"" },
        { File(("a", "Action", "Kinds", null, "\"flag\": 1")), "parameter \"flag\" of task \"Kinds\" is true or false, not the number 1" },
        { File(("a", "Action", "Kinds", null, "\"label\": 5")), "parameter \"label\" of task \"Kinds\" is a text, not the number 5" },
        { File(("a", "Action", "Kinds", null, "\"label\": null")), "parameter \"label\" of task \"Kinds\" is a text, not null" },
        { File(("a", "Action", "Kinds", null, "\"mood\": \"Happy\"")), "parameter \"mood\" of task \"Kinds\" is one of Mood (Calm, Angry, Scared), not the text \"Happy\"" },
        { File(("a", "Action", "Kinds", null, "\"mood\": \"calm\"")), "parameter \"mood\"" },
        { File(("a", "Action", "Kinds", null, "\"mood\": \"Calm, Angry\"")), "parameter \"mood\"" },
        { File(("a", "Action", "Kinds", null, "\"mood\": 3")), "parameter \"mood\" of task \"Kinds\" is one of Mood (Calm, Angry, Scared), not the number 3" },
        { File(("a", "Action", "Kinds", null, "\"distance\": 1e39")), "parameter \"distance\"" },
        { File(("a", "Action", "Kinds", null, "\"notAParameter\": 1")), "node \"a\": task \"Kinds\" has no parameter \"notAParameter\" (parameters: flag, whole, count, big, small, distance, chance, label, mood, _hidden)" },
        { File(("a", "Action", "BadAnswer", null, "\"x\": 1")), "task \"BadAnswer\" has no parameter \"x\" (it has none)" },
        { File(("a", "Decorator", "Repeater", new[] { "b" }, "\"count\": 0"), ("b", "Action", "Scripted", null, null)), "node \"a\": \"count\" is 0: a repeater runs its child at least once" },
        { File(("a", "Action", "SendEvent", null, null)), "node \"a\": \"eventName\" is empty" },
        { File(("a", "Action", "Scripted", null, "\"script\": \"SX\"")), "node \"a\": \"script\" is \"SX\": use the letters S, F and R" },
        // The file's own shape.
        { "{ \"root\": \"a\", \"nodes\": [ { \"id\": \"a\", \"type\": \"Action\", \"task\": \"Scripted\", \"paramters\": {} } ] }", "(1): node \"a\": a node has no member \"paramters\" (members: id, type, task, comment, parameters, children)" },
        { "{ \"root\": \"a\", \"nodes\": [ { \"type\": \"Action\", \"task\": \"Scripted\" } ] }", "(1): a node needs an \"id\": a non-empty text" },
        { "{ \"root\": \"a\", \"nodes\": [ { \"id\": \"\", \"type\": \"Action\", \"task\": \"Scripted\" } ] }", "a node needs an \"id\"" },
        { "{ \"root\": \"a\", \"nodes\": [ 3 ] }", "(1): a node must be an object" },
        { "{ \"root\": \"a\", \"nodes\": [ { \"id\": \"a\", \"type\": \"Action\", \"task\": \"Scripted\", \"children\": \"b\" } ] }", "node \"a\": \"children\" must be a list of node ids" },
        { "{ \"root\": \"a\", \"nodes\": [ { \"id\": \"a\", \"type\": \"Composite\", \"task\": \"Sequence\", \"children\": [ 1 ] } ] }", "node \"a\": a child must be named by its node id" },
        { "{ \"root\": \"a\", \"nodes\": [ { \"id\": \"a\", \"type\": \"Action\", \"task\": \"Scripted\", \"parameters\": [] } ] }", "node \"a\": \"parameters\" must be an object" },
        { "{ \"nodes\": [ { \"id\": \"a\", \"type\": \"Action\", \"task\": \"Scripted\" } ] }", "(1): \"root\" must name the id of the root node" },
        { "{ \"root\": \"b\", \"nodes\": [ { \"id\": \"a\", \"type\": \"Action\", \"task\": \"Scripted\" } ] }", "(1): the root \"b\" is not a node of this file" },
        { "{ \"root\": \"a\", \"nodes\": [] }", "\"nodes\" is empty" },
        { "{ \"root\": \"a\", \"nodes\": {} }", "\"nodes\" must be a list of nodes" },
        { "{ \"root\": \"a\" }", "\"nodes\" must be a list of nodes" },
        { "{ \"root\": \"a\", \"tree\": 1, \"nodes\": [] }", "(1): a tree file has no member \"tree\" (members: name, comment, variables, root, nodes)" },
        { "{ \"name\": 3, \"root\": \"a\", \"nodes\": [] }", "\"name\" must be a text" },
        { "{ \"root\": \"a\", \"variables\": { \"x\": [] }, \"nodes\": [] }", "shared variable \"x\" must start as a bool, a number or a text, not a list" },
        { "{ \"root\": \"a\", \"variables\": { \"x\": 5000000000 }, \"nodes\": [] }", "shared variable \"x\" is too large for an int" },
        { "{ \"root\": \"a\", \"variables\": [ 1 ], \"nodes\": [] }", "\"variables\" must be an object" },
        { "{ \"root\": \"a\", \"root\": \"b\", \"nodes\": [] }", "not a tree file (a JSON object)" },
        { "[ 1, 2 ]", "not a tree file (a JSON object)" },
        { "{ \"root\": \"a\", \"nodes\": [ ", "not a tree file (a JSON object)" },
        { "", "not a tree file (a JSON object)" },
    };

    /// <summary>
    /// Some rows guard against lenient parsing. Enum.TryParse accepts "1" as well as "Calm, Angry",
    /// so a plain parse would let through a type or mood that names no single member, and 1e39 lies
    /// beyond the range of a float.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_tree_the_registry_can_run_is_refused_naming_the_file_the_line_the_node_and_the_reason(string json, string reason)
    {
        // Assert.Throws wants exactly this type, so broken JSON and empty text must also surface
        // as InvalidDataException and not as the parser's own exception.
        var e = Assert.Throws<InvalidDataException>(() => Read(json, "AI/Bad.tree"));
        Assert.StartsWith("AI/Bad.tree(", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_tree_deeper_than_the_limit_is_refused_and_one_at_the_limit_reads()
    {
        // Builds a chain with one node on each level: depth - 1 inverters, each naming the next
        // node as its child, then an action as the leaf. Chain(3) gives n0 -> n1 -> n2. Numbering
        // starts at 0, so node n2 sits on level 3.
        static string Chain(int depth)
        {
            var rows = new List<(string, string, string, string[]?, string?)>();
            for (int i = 0; i < depth - 1; i++) rows.Add(($"n{i}", "Decorator", "Inverter", new[] { $"n{i + 1}" }, null));
            rows.Add(($"n{depth - 1}", "Action", "Scripted", null, null));
            return File(rows.ToArray());
        }
        // With one node on each level the node count equals the depth, which shows that the limit
        // itself is still allowed and nothing was cut off.
        Assert.Equal(BehaviourTreeReader.MaxDepth, Read(Chain(BehaviourTreeReader.MaxDepth)).NodeCount);
        // One level more makes the leaf n{MaxDepth}, the first node past the limit, and the
        // message must name that node and not the root.
        var e = Assert.Throws<InvalidDataException>(() => Read(Chain(BehaviourTreeReader.MaxDepth + 1), "Deep.tree"));
        Assert.Contains($"node \"n{BehaviourTreeReader.MaxDepth}\": the tree is deeper than {BehaviourTreeReader.MaxDepth} levels here", e.Message);
    }

    [Fact]
    public void A_tree_file_loads_through_the_catalogue_with_the_default_registry_and_a_broken_one_fails_the_load_with_the_reason()
    {
        using var host = new HeadlessHost();
        using var files = new TempCatalogue();
        // LoadAssetAsync is given an address and a type but no registry, so the probe tasks must
        // be in the default one before the first load. Without them Wanderer would be refused as
        // well, for naming tasks that nobody registered.
        Fill(TreeTaskRegistry.Default);
        files.Write("AI/Wanderer.tree", Wanderer);
        files.Write("AI/Broken.tree", File(("a", "Action", "Dance", null, null)));
        AssetHandle good = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "AI/Wanderer.tree", typeof(BehaviourTreeAsset));
        var asset = (BehaviourTreeAsset)good.WaitForCompletion()!;
        Assert.Equal(("Wanderer", 6), (asset.name, asset.NodeCount));

        // A refused file does not throw here. The handle completes with null, and Error carries
        // the reader's message with its file, line and node.
        AssetHandle bad = AssetCatalogue.Current.LoadAssetAsync(AssetCatalogue.Head + "AI/Broken.tree", typeof(BehaviourTreeAsset));
        Assert.Null(bad.WaitForCompletion());
        Assert.Contains("AI/Broken.tree(4): node \"a\": no task is called \"Dance\"", bad.Error);
    }
}
