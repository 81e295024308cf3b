/*
 * Covers the behaviour tree step in two ways: through a full sandbox build, where a bad tree is
 * counted and logged, and by calling the step directly with a chosen set of registered tasks,
 * where a bad tree throws.
 */
using ContentBuilder;
using Engine;

namespace Content.Tests;

/// <summary>Tree files in the build: checked with the game's reader and shipped as written, or failing the build with the reason.</summary>
public class BehaviourTreeStepTests
{
    private const string Good = """
        { "root": "loop", "nodes": [
            { "id": "loop", "type": "Decorator", "task": "Repeater", "parameters": { "repeatForever": true }, "children": [ "ping" ] },
            { "id": "ping", "type": "Action", "task": "SendEvent", "parameters": { "eventName": "Ping" } } ] }
        """;

    [Fact]
    public void A_tree_file_ships_unchanged_and_a_broken_one_fails_its_source_naming_the_file_the_node_and_the_reason()
    {
        using var box = new BuildSandbox(withFont: false);
        // The leading U+FEFF is encoded as a three-byte mark, and the byte comparison below proves
        // that it ships too.
        box.Write("AI/Good.tree", "\uFEFF" + Good);
        // Renames the child reference but not the node, so "loop" points at an id that no node
        // has.
        box.Write("AI/Broken.tree", Good.Replace("\"ping\" ]", "\"pong\" ]", StringComparison.Ordinal));
        Assert.Equal(1, box.Run());
        Assert.Equal(File.ReadAllBytes(Path.Combine(box.Source, "AI/Good.tree")), File.ReadAllBytes(box.AssetPath("AI/Good.tree")));
        Assert.False(File.Exists(box.AssetPath("AI/Broken.tree")));
        Assert.Contains("AI/Broken.tree(2): node \"loop\": child \"pong\" is missing: no node has that id", box.Log);
    }

    [Fact]
    public void The_step_knows_the_tasks_it_is_given_besides_the_built_in_ones()
    {
        // The callback registers Probe under the name that the tree's "task" field uses.
        var step = new BehaviourTreeStep(r => r.Register<Probe>("Probe"));
        using var box = new BuildSandbox(withFont: false);
        box.Write("AI/Probe.tree", """{ "root": "p", "nodes": [ { "id": "p", "type": "Conditional", "task": "Probe", "parameters": { "limit": 3 } } ] }""");
        var context = new ContentContext(box.Source);
        var output = new ContentOutput(box.Catalogue, box.RawFiles);
        step.Build("AI/Probe.tree", context, output);
        Assert.True(File.Exists(box.AssetPath("AI/Probe.tree")));
        // Registers nothing extra, so the same file that just built now fails on its task name.
        var strict = new BehaviourTreeStep(static _ => { });
        Assert.Contains("no task is called \"Probe\"", Assert.Throws<InvalidDataException>(() => strict.Build("AI/Probe.tree", context, output)).Message);
    }

    public sealed class Probe : ConditionalTask
    {
        [TaskParameter] public int limit = 1;

        public override TreeStatus OnUpdate() => limit > 0 ? TreeStatus.Success : TreeStatus.Failure;
    }
}
