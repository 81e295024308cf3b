/*
 * Steps behaviour trees through a headless host and checks what ran in which frame. A test
 * typically builds a tree file in memory, hands it to Run together with _journal, runs some
 * frames, and compares the entries of one frame through At, along with the tree's status, run
 * count or variables. Scripted tasks answer one letter of their script per update: R for running,
 * S for success, F for failure. Trees in the same test share the journal, so tests with several
 * trees count entries or rely on the order in which the trees are updated.
 */
using Engine;
using TestSupport;
using static Engine.Tests.BehaviourTrees.TreeProbes;

namespace Engine.Tests.BehaviourTrees;

/// <summary>The tree runner stepped frame by frame: composites, decorators, options, restarts, variables and events.</summary>
public class BehaviourTreeTests : HostTest
{
    /// <summary>
    /// Filled by the tasks of the trees that are given it, with entries such as "start a@12". At
    /// looks for the "@" together with the number, so asking for frame 2 does not pick up frame 12.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>The journal of one frame, without the frame stamps.</summary>
    private string[] At(int frame) => _journal.Where(j => j.EndsWith("@" + frame, StringComparison.Ordinal)).Select(j => j[..j.LastIndexOf('@')]).ToArray();

    /// <summary>
    /// After RunFrame this is the number of the frame just run, so At(Frame) gives the entries of
    /// that frame.
    /// </summary>
    private int Frame => World.FrameCount;

    [Fact]
    public void A_sequence_runs_its_children_in_order_within_one_frame_until_one_runs_and_goes_on_from_there_next_frame()
    {
        // Task b is the one that holds the sequence up: a succeeds at once, b answers R and ends
        // the first frame's work. In the second frame b is updated without another start,
        // succeeds, and c still runs in that same frame.
        BehaviourTree tree = Run(Read(File(
            ("seq", "Composite", "Sequence", new[] { "a", "b", "c" }, null),
            ("a", "Action", "Scripted", null, "\"script\": \"S\""),
            ("b", "Action", "Scripted", null, "\"script\": \"RS\""),
            ("c", "Action", "Scripted", null, "\"script\": \"S\""))), _journal);
        Host.RunFrame();
        int f = Frame;
        Assert.Equal(new[] { "start a", "update a", "end a", "start b", "update b" }, At(f));
        Host.RunFrame();
        Assert.Equal(new[] { "update b", "end b", "start c", "update c", "end c" }, At(f + 1));
        Assert.Equal((TreeStatus.Success, false, 1), (tree.ExecutionStatus, tree.IsRunning, tree.CompletedRuns));
        Host.RunFrames(3);
        Assert.Empty(At(f + 2));
    }

    /// <summary>
    /// The second child would succeed in each row, so whether b appears in the journal tells if the
    /// composite went on. The Selector row with "F" gives Success because of b, not a.
    /// </summary>
    [Theory]
    [InlineData("Sequence", "F", TreeStatus.Failure, "start a,update a,end a")]
    [InlineData("Sequence", "S", TreeStatus.Success, "start a,update a,end a,start b,update b,end b")]
    [InlineData("Selector", "S", TreeStatus.Success, "start a,update a,end a")]
    [InlineData("Selector", "F", TreeStatus.Success, "start a,update a,end a,start b,update b,end b")]
    public void Sequences_stop_at_the_first_failure_and_selectors_at_the_first_success(string composite, string first, TreeStatus answer, string journal)
    {
        BehaviourTree tree = Run(Read(File(
            ("top", "Composite", composite, new[] { "a", "b" }, null),
            ("a", "Action", "Scripted", null, $"\"script\": \"{first}\""),
            ("b", "Action", "Scripted", null, "\"script\": \"S\""))), _journal);
        Host.RunFrame();
        Assert.Equal(journal.Split(','), At(Frame));
        Assert.Equal(answer, tree.ExecutionStatus);
    }

    [Fact]
    public void A_parallel_updates_every_running_child_each_frame_and_a_failure_ends_the_others_at_once()
    {
        // Three fates in one tree: a would run on, b succeeds in the first frame and must not be
        // updated again, and c fails in the second.
        BehaviourTree tree = Run(Read(File(
            ("par", "Composite", "Parallel", new[] { "a", "b", "c" }, null),
            ("a", "Action", "Scripted", null, "\"script\": \"RRRRR\""),
            ("b", "Action", "Scripted", null, "\"script\": \"S\""),
            ("c", "Action", "Scripted", null, "\"script\": \"RF\""))), _journal);
        Host.RunFrame();
        Assert.Equal(new[] { "start a", "update a", "start b", "update b", "end b", "start c", "update c" }, At(Frame));
        Host.RunFrame();
        // Task c ends first with its own failure, and then a, still running, is ended by the
        // parallel. Task b is missing because it ended a frame earlier.
        Assert.Equal(new[] { "update a", "update c", "end c", "end a" }, At(Frame));
        Assert.Equal(TreeStatus.Failure, tree.ExecutionStatus);
    }

    [Fact]
    public void A_parallel_succeeds_once_all_its_children_have_succeeded()
    {
        BehaviourTree tree = Run(Read(File(
            ("par", "Composite", "Parallel", new[] { "a", "b" }, null),
            ("a", "Action", "Scripted", null, "\"script\": \"RS\""),
            ("b", "Action", "Scripted", null, "\"script\": \"RRS\""))), _journal);
        // In the second frame a succeeds while b has one letter to go, so the parallel must stay
        // running until the third.
        Host.RunFrames(2);
        Assert.Equal(new[] { "update a", "end a", "update b" }, At(Frame));
        Assert.True(tree.IsRunning);
        Host.RunFrame();
        Assert.Equal(new[] { "update b", "end b" }, At(Frame));
        Assert.Equal(TreeStatus.Success, tree.ExecutionStatus);
    }

    [Fact]
    public void A_random_selector_tries_every_child_once_in_an_order_that_repeats_with_the_seed()
    {
        string file = File(
            ("pick", "Composite", "RandomSelector", new[] { "a", "b", "c", "d" }, null),
            ("a", "Action", "Scripted", null, "\"script\": \"F\""),
            ("b", "Action", "Scripted", null, "\"script\": \"F\""),
            ("c", "Action", "Scripted", null, "\"script\": \"F\""),
            ("d", "Action", "Scripted", null, "\"script\": \"F\""));
        // Runs a new tree over the same file for one frame and returns the order in which its
        // children started. With four failing children the selector has to try them all, so a run
        // shows the full order. The trees of earlier calls are finished by then and add nothing to
        // the frame.
        string[] Order()
        {
            _journal.Clear();
            BehaviourTree t = Run(Read(file), _journal);
            Host.RunFrame();
            Assert.Equal(TreeStatus.Failure, t.ExecutionStatus);
            return At(Frame).Where(j => j.StartsWith("start", StringComparison.Ordinal)).ToArray();
        }
        var orders = new List<string>();
        // The seed makes the six orders the same in each test run, so the check for more than one
        // distinct order cannot fail by chance.
        EngineRandom.InitState(7);
        for (int i = 0; i < 6; i++) orders.Add(string.Join(",", Order()));
        // Order() after Split is LINQ's sort, not the local function. Sorted, each run must hold
        // the four starts once each, whatever order they were drawn in.
        Assert.All(orders, o => Assert.Equal(new[] { "start a", "start b", "start c", "start d" }, o.Split(',').Order()));
        Assert.True(orders.Distinct().Count() > 1, "the order is drawn afresh for each run");
        EngineRandom.InitState(7);
        Assert.Equal(orders[0], string.Join(",", Order()));
    }

    [Theory]
    [InlineData("Inverter", "S", TreeStatus.Failure)]
    [InlineData("Inverter", "F", TreeStatus.Success)]
    [InlineData("ReturnSuccess", "F", TreeStatus.Success)]
    [InlineData("ReturnSuccess", "RRS", TreeStatus.Success)]
    [InlineData("UntilFailure", "RF", TreeStatus.Success)]
    public void Decorators_change_the_answer_of_their_child_once_it_ends(string decorator, string script, TreeStatus answer)
    {
        BehaviourTree tree = Run(Read(File(
            ("top", "Decorator", decorator, new[] { "a" }, null),
            ("a", "Action", "Scripted", null, $"\"script\": \"{script}\""))), _journal);
        // One letter is used up per frame, so the script's length is the number of frames until
        // the child ends: "RRS" needs three.
        Host.RunFrames(script.Length);
        Assert.Equal(answer, tree.ExecutionStatus);
        Assert.Equal(1, tree.CompletedRuns);
    }

    [Fact]
    public void A_repeater_runs_its_child_count_times_one_run_a_frame_and_ends_early_on_failure_when_asked()
    {
        BehaviourTree tree = Run(Read(File(
            ("rep", "Decorator", "Repeater", new[] { "a" }, "\"count\": 3"),
            ("a", "Action", "Scripted", null, "\"script\": \"S\""))), _journal);
        // The child succeeds at once, yet a count of 3 takes three frames, because the repeater
        // starts one run of it per frame.
        Host.RunFrames(2);
        Assert.True(tree.IsRunning);
        Host.RunFrame();
        Assert.Equal((TreeStatus.Success, 3), (tree.ExecutionStatus, _journal.Count(j => j.StartsWith("start a", StringComparison.Ordinal))));

        _journal.Clear();
        BehaviourTree failing = Run(Read(File(
            ("rep", "Decorator", "Repeater", new[] { "a" }, "\"repeatForever\": true, \"endOnFailure\": true"),
            ("a", "Action", "Scripted", null, "\"script\": \"F\""))), _journal);
        Host.RunFrame();
        Assert.Equal((TreeStatus.Failure, 1), (failing.ExecutionStatus, failing.CompletedRuns));
    }

    /// <summary>
    /// Looping inside a frame over children that answer at once would hang the game, since a
    /// repeater set to run forever would not return. Five ways to loop are tried here: two
    /// decorators, a restart with and without reset, and a task that restarts its own tree.
    /// </summary>
    [Fact]
    public void No_tree_spins_within_a_frame_loops_and_restarts_over_children_that_answer_at_once_run_once_a_frame()
    {
        var trees = new[]
        {
            Run(Read(File(("rep", "Decorator", "Repeater", new[] { "a" }, "\"repeatForever\": true"), ("a", "Action", "Scripted", null, "\"script\": \"S\""))), _journal, objectName: "repeater"),
            Run(Read(File(("until", "Decorator", "UntilFailure", new[] { "a" }, null), ("a", "Action", "Scripted", null, "\"script\": \"S\""))), _journal, objectName: "until"),
            Run(Read(File(("a", "Action", "Scripted", null, "\"script\": \"S\""))), _journal, restart: true, objectName: "restart"),
            Run(Read(File(("seq", "Composite", "Sequence", new[] { "a" }, null), ("a", "Action", "Scripted", null, "\"script\": \"F\""))), _journal, restart: true, reset: true, objectName: "restart-reset"),
            Run(Read(File(("r", "Action", "Restarter", null, null))), _journal, restart: true, objectName: "self-restart"),
        };
        int first = Frame + 1;
        Host.RunFrames(100);
        for (int f = first; f <= Frame; f++)
        {
            string[] frame = At(f);
            // Four of the trees have a task called a, and each must update it once a frame, which
            // makes 4. The fifth tree has r and is counted on its own.
            Assert.True(frame.Count(j => j == "update a") == 4, $"frame {f}: {string.Join(", ", frame)}");
            Assert.True(frame.Count(j => j == "update r") == 1, $"frame {f}: the self-restarting tree ran {frame.Count(j => j == "update r")} times");
        }
        // The two trees that restart complete once per frame, 100 times in all. The decorators in
        // trees 0 and 1 are still inside their first run.
        Assert.Equal(100, trees[2].CompletedRuns);
        Assert.Equal(100, trees[3].CompletedRuns);
        Assert.All(trees, t => Assert.True(t.IsRunning));
    }

    [Fact]
    public void Start_when_enabled_starts_the_tree_with_the_component_and_without_it_the_tree_waits_for_EnableTree()
    {
        BehaviourTreeAsset asset = Read(File(("a", "Action", "Scripted", null, "\"script\": \"R\"")));
        BehaviourTree auto = Run(asset, _journal, objectName: "auto");
        BehaviourTree manual = Run(asset, _journal, startWhenEnabled: false, objectName: "manual");
        Host.RunFrames(3);
        Assert.True(auto.IsRunning);
        // A tree that has not been started has no task objects yet, so TaskCount is 0 although the
        // asset has a node.
        Assert.Equal((false, TreeStatus.Inactive, 0), (manual.IsRunning, manual.ExecutionStatus, manual.TaskCount));
        Assert.Equal(3, _journal.Count(j => j.StartsWith("update a", StringComparison.Ordinal)));
        manual.EnableTree();
        Host.RunFrame();
        // The first "update a" belongs to the auto tree, already in its run. The manual tree
        // follows with a start of its own.
        Assert.Equal(new[] { "update a", "start a", "update a" }, At(Frame));
        Assert.Equal(TreeStatus.Running, manual.ExecutionStatus);
    }

    [Fact]
    public void Pause_when_disabled_keeps_the_running_task_where_it_was_and_enabling_resumes_it_without_a_new_start()
    {
        BehaviourTree tree = Run(Read(File(
            ("seq", "Composite", "Sequence", new[] { "a", "b" }, null),
            ("a", "Action", "Scripted", null, "\"script\": \"S\""),
            ("b", "Action", "Scripted", null, "\"script\": \"RRRS\""))), _journal, pause: true);
        Host.RunFrames(2);
        Step("disable the component", () => tree.enabled = false);
        Host.RunFrames(5);
        // Two frames leave six entries: start, update and end of a, then start and two updates of
        // b. Five paused frames must add nothing, not even an "end b". Index 2 is b, after seq and
        // a.
        AssertThat("a paused tree runs nothing and ends nothing", _journal.Count == 6 && tree.IsPaused && tree.TaskAt(2).IsRunning);
        Step("enable it again", () => tree.enabled = true);
        Host.RunFrames(2);
        // Four updates of b match its script RRRS letter by letter, so the pause neither lost nor
        // repeated a step, and b has a single start.
        Assert.Equal(new[] { "start a", "update a", "end a", "start b", "update b", "update b", "update b", "update b", "end b" }, _journal.Select(j => j[..j.LastIndexOf('@')]));
        Assert.Equal(TreeStatus.Success, tree.ExecutionStatus);

        Step("DisableTree pauses too, and EnableTree resumes", () => { tree.StartTree(); Host.RunFrame(); tree.DisableTree(); });
        int before = _journal.Count;
        Host.RunFrames(3);
        Assert.Equal((before, true), (_journal.Count, tree.IsPaused));
        tree.EnableTree();
        Host.RunFrame();
        Assert.Equal(new[] { "update b" }, At(Frame));
    }

    [Fact]
    public void Without_pausing_disabling_stops_the_tree_ending_its_running_tasks_and_enabling_starts_afresh()
    {
        BehaviourTree tree = Run(Read(File(
            ("seq", "Composite", "Sequence", new[] { "a", "b" }, null),
            ("a", "Action", "Scripted", null, "\"script\": \"S\""),
            ("b", "Action", "Scripted", null, "\"script\": \"R\""))), _journal);
        Host.RunFrames(2);
        tree.enabled = false;
        // The first six entries are the two frames before. "end b" follows as soon as enabled is
        // cleared, with no frame in between.
        Assert.Equal(new[] { "end b" }, _journal.Skip(6).Select(j => j[..j.LastIndexOf('@')]));
        Assert.Equal((false, TreeStatus.Inactive), (tree.IsRunning, tree.ExecutionStatus));
        Host.RunFrames(2);
        tree.enabled = true;
        Host.RunFrame();
        Assert.Equal(new[] { "start a", "update a", "end a", "start b", "update b" }, At(Frame));
    }

    [Fact]
    public void Restart_when_complete_runs_the_root_again_on_the_next_frame_and_reset_values_puts_parameters_and_variables_back()
    {
        // Counter takes one off budget and adds one to Laps in each run. After three runs the
        // keeping tree has 5 - 3 = 2 and 10 + 3 = 13, while the resetting tree is back at 5 and 10
        // by the end of the third frame.
        string file = """
            { "variables": { "Laps": 10 }, "root": "count",
              "nodes": [ { "id": "count", "type": "Action", "task": "Counter", "parameters": { "budget": 5 } } ] }
            """;
        BehaviourTree keeping = Run(Read(file), _journal, restart: true, objectName: "keeping");
        BehaviourTree resetting = Run(Read(file), _journal, restart: true, reset: true, objectName: "resetting");
        Host.RunFrames(3);
        Assert.Equal(3, keeping.CompletedRuns);
        Assert.Equal(2, ((Counter)keeping.TaskAt(0)).budget);
        Assert.True(keeping.TryGetVariableValue("Laps", out int kept) && kept == 13);
        Assert.Equal(5, ((Counter)resetting.TaskAt(0)).budget);
        Assert.True(resetting.TryGetVariableValue("Laps", out int reset) && reset == 10);
        // The budget is journalled after the subtraction. The keeping tree passes 4 once on its
        // way down to 2, while the resetting tree starts from 5 each time and reaches 4 in all
        // three runs.
        Assert.Equal(1 + 3, _journal.Count(j => j.StartsWith("budget=4 count", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_restart_when_complete_the_tree_stops_with_the_root_answer_and_StartTree_runs_it_again()
    {
        BehaviourTree tree = Run(Read(File(("a", "Action", "Scripted", null, "\"script\": \"F\""))), _journal);
        var heard = new List<TreeStatus>();
        tree.completed += (t, s) => heard.Add(s);
        Host.RunFrames(4);
        Assert.Equal((false, TreeStatus.Failure, 1), (tree.IsRunning, tree.ExecutionStatus, tree.CompletedRuns));
        tree.StartTree();
        // StartTree sets the status to Running at once, although no task is updated until the next
        // frame.
        Assert.Equal(TreeStatus.Running, tree.ExecutionStatus);
        Host.RunFrame();
        Assert.Equal(new[] { TreeStatus.Failure, TreeStatus.Failure }, heard);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Restarting_or_stopping_from_inside_a_tick_ends_that_tick_at_once_and_ends_every_running_task(bool stop, bool pauseFirst)
    {
        // In the second frame wait succeeds and r acts on the tree while walk is still running
        // beside it. The booleans are spelled out because C# would write True and False, which
        // JSON does not accept.
        BehaviourTree tree = Run(Read(File(
            ("par", "Composite", "Parallel", new[] { "walk", "seq" }, null),
            ("walk", "Action", "Scripted", null, "\"script\": \"R\""),
            ("seq", "Composite", "Sequence", new[] { "wait", "r", "after" }, null),
            ("wait", "Action", "Scripted", null, "\"script\": \"RS\""),
            ("r", "Action", "Restarter", null, $"\"stop\": {(stop ? "true" : "false")}, \"pauseFirst\": {(pauseFirst ? "true" : "false")}"),
            ("after", "Action", "Scripted", null, null))), _journal);
        Host.RunFrames(2);
        int f = Frame;
        // "end walk" comes right after "update r", and the task named after does not start. A
        // restart thus ends the old run inside the current tick but leaves the new run to the next
        // frame.
        Assert.Equal(new[] { "update walk", "update wait", "end wait", "update r", "end walk" }, At(f));
        Assert.DoesNotContain(_journal, j => j.Contains("after", StringComparison.Ordinal));
        Assert.All(Enumerable.Range(0, tree.TaskCount), i => Assert.False(tree.TaskAt(i).IsRunning));
        Host.RunFrame();
        if (stop)
        {
            Assert.Equal((false, TreeStatus.Inactive), (tree.IsRunning, tree.ExecutionStatus));
            Assert.Empty(At(f + 1));
        }
        else
        {
            Assert.Equal(new[] { "start walk", "update walk", "start wait", "update wait" }, At(f + 1));
            Assert.False(tree.IsPaused);
        }
    }

    [Fact]
    public void Shared_variables_are_kept_by_name_a_variable_set_before_the_start_wins_over_the_file_and_types_are_checked()
    {
        BehaviourTreeAsset asset = Read("""
            { "variables": { "Laps": 10, "Name": "rex" }, "root": "count",
              "nodes": [ { "id": "count", "type": "Action", "task": "Counter" } ] }
            """);
        var go = new GameObject("AI");
        BehaviourTree tree = go.AddComponent<BehaviourTree>();
        // The component is set up by hand because this variable must be in place before the tree
        // starts. The file declares Laps as 10, but the count goes from 100 to 101 in the same
        // object.
        var laps = new SharedVariable<int>(100);
        tree.SetVariable("Laps", laps);
        tree.externalTree = asset;
        tree.EnableTree();
        Host.RunFrame();
        Assert.Same(laps, tree.GetVariable("Laps"));
        Assert.Equal(("Laps", 101), (laps.Name, laps.Value));
        Assert.True(tree.TryGetVariableValue("Name", out string? n) && n == "rex");
        // A variable of another type gives false, as opposed to SetVariableValue below, which
        // throws for a wrong type and creates a variable that does not exist yet.
        Assert.False(tree.TryGetVariableValue("Name", out int _));
        Assert.Null(tree.GetVariable("Missing"));
        tree.SetVariableValue("Name", "fido");
        tree.SetVariableValue("Fresh", 2.5f);
        Assert.Equal(("fido", 2.5f), ((string?)tree.GetVariable("Name")!.GetValue(), ((SharedVariable<float>)tree.GetVariable("Fresh")!).Value));
        Assert.Throws<ArgumentException>(() => tree.SetVariableValue("Name", 3));
        Assert.Throws<ArgumentException>(() => tree.GetVariable("Laps")!.SetValue("many"));

        // Name goes although code changed its value to "fido": what counts is that the old file
        // declared it. Laps was put in by SetVariable and stays.
        Step("a new asset drops the variables the old file declared but keeps the game's own", () => tree.externalTree = Read(File(("a", "Action", "Scripted", null, null))));
        Assert.Null(tree.GetVariable("Name"));
        Assert.Same(laps, tree.GetVariable("Laps"));
    }

    [Fact]
    public void Tree_events_reach_the_handlers_tasks_registered_when_woken_from_code_and_from_the_SendEvent_task_until_the_asset_changes()
    {
        BehaviourTree tree = Run(Read(File(
            ("par", "Composite", "Parallel", new[] { "listen", "seq" }, null),
            ("listen", "Action", "Listener", null, "\"eventName\": \"WillPlayAnimEvent\""),
            ("seq", "Composite", "Sequence", new[] { "wait", "send" }, null),
            ("wait", "Action", "Scripted", null, "\"script\": \"RS\", \"quiet\": true"),
            ("send", "Action", "SendEvent", null, "\"eventName\": \"WillPlayAnimEvent\", \"argument\": 42"))), _journal);
        var listener = (Listener)tree.TaskAt(1);
        // Sent before any frame has run, so the listener must have registered when the tree was
        // started and its tasks were woken, not at its first update.
        tree.SendEvent("WillPlayAnimEvent", 7);
        tree.SendEvent("Other", 8);
        Assert.Equal(new[] { 7 }, listener.Heard);
        Host.RunFrames(2);
        Assert.Equal(new[] { 7, 42 }, listener.Heard);
        var fromCode = new List<int>();
        tree.RegisterEvent("Other", fromCode.Add);
        tree.SendEvent("Other", 1);
        // This fromCode.Add is another delegate object than the one registered. Delegates with the
        // same target and method are equal, so it still removes the handler.
        tree.UnregisterEvent("Other", fromCode.Add);
        tree.SendEvent("Other", 2);
        Assert.Equal(new[] { 1 }, fromCode);

        // Changing the asset must drop the handlers of the old tasks, or the old listener would
        // still hear the 9.
        tree.externalTree = Read(File(("a", "Action", "Scripted", null, "\"quiet\": true")));
        tree.SendEvent("WillPlayAnimEvent", 9);
        Assert.Equal(new[] { 7, 42 }, listener.Heard);
    }

    [Fact]
    public void Each_tree_makes_its_own_task_objects_once_and_wakes_them_once_before_the_first_start()
    {
        BehaviourTreeAsset asset = Read(File(("listen", "Action", "Listener", null, null)));
        BehaviourTree one = Run(asset, _journal, restart: true, objectName: "one");
        BehaviourTree two = Run(asset, _journal, restart: true, objectName: "two");
        Assert.NotSame(one.TaskAt(0), two.TaskAt(0));
        TreeTask first = one.TaskAt(0);
        one.StartTree();
        one.enabled = false;
        one.enabled = true;
        Host.RunFrames(3);
        Assert.Same(first, one.TaskAt(0));
        // One 3 in the list proves one wake. Had a restart or the disabling and enabling woken the
        // task again, its handler would be registered twice and the list would hold two.
        one.SendEvent("Ping", 3);
        Assert.Equal(new[] { 3 }, ((Listener)first).Heard);
        Assert.Same(one, first.Owner);
        Assert.Same(one.gameObject, first.gameObject);
    }

    [Fact]
    public void Replacing_the_asset_or_destroying_the_object_ends_the_running_tasks()
    {
        BehaviourTree tree = Run(Read(File(("a", "Action", "Scripted", null, "\"script\": \"R\""))), _journal);
        Host.RunFrame();
        // The running task is ended during the assignment itself. The new asset does not start by
        // itself here, so StartTree is called before b can run.
        tree.externalTree = Read(File(("b", "Action", "Scripted", null, "\"script\": \"R\"")));
        Assert.Equal("end a", _journal[^1][.._journal[^1].LastIndexOf('@')]);
        Assert.False(tree.IsRunning);
        tree.StartTree();
        Host.RunFrame();
        EngineObject.Destroy(tree.gameObject);
        Host.RunFrame();
        Assert.Equal("end b", _journal[^1][.._journal[^1].LastIndexOf('@')]);
    }

    [Fact]
    public void Starting_without_an_asset_is_an_error_that_tells_the_fix()
    {
        BehaviourTree tree = new GameObject("AI").AddComponent<BehaviourTree>();
        tree.StartTree();
        Assert.False(tree.IsRunning);
        Assert.Contains(Log.Errors, e => e.Contains("it has no tree to start; give it an externalTree first", StringComparison.Ordinal));
    }

    [Fact]
    public void Replacing_the_asset_from_inside_a_tick_is_refused()
    {
        BehaviourTree tree = new GameObject("AI").AddComponent<BehaviourTree>();
        var swapper = new SwapAsset();
        TreeTaskRegistry r = Registry();
        r.Register<SwapAsset>("SwapAsset");
        // The registry is passed to the reader directly, because SwapAsset is a task of this class
        // and is registered just for this test.
        tree.externalTree = BehaviourTreeReader.Read(File(("s", "Action", "SwapAsset", null, null)), "Swap.tree", r);
        tree.EnableTree();
        // Lets the host log the task's exception where it would otherwise rethrow it and end the
        // test.
        Host.RethrowExceptions = false;
        Host.RunFrame();
        Assert.Equal(TreeStatus.Failure, tree.ExecutionStatus);
        Assert.Contains(Log.Errors, e => e.Contains("cannot be replaced from inside its own tick", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tries to replace the asset of the tree that is running it. The setter throws before the
    /// return is reached, which is why the test sees Failure: an accepted assignment would give
    /// Success.
    /// </summary>
    private sealed class SwapAsset : ActionTask
    {
        public override TreeStatus OnUpdate()
        {
            Owner.externalTree = null;
            return TreeStatus.Success;
        }
    }

    [Fact]
    public void A_task_that_throws_counts_as_failed_and_is_reported_naming_the_tree_and_the_node_and_a_bad_answer_as_failure_once_logged()
    {
        Host.RethrowExceptions = false;
        // Three children go wrong in different ways: boom throws in its update, boom2 in its
        // start, and bad returns 7, which is no TreeStatus. The selector must take each as a
        // failure and go on to ok, so the tree completes a run in each frame.
        BehaviourTree tree = Run(Read(File(
            ("sel", "Composite", "Selector", new[] { "boom", "boom2", "bad", "ok" }, null),
            ("boom", "Action", "Thrower", null, null),
            ("boom2", "Action", "Thrower", null, "\"hook\": \"start\""),
            ("bad", "Action", "BadAnswer", null, null),
            ("ok", "Action", "Scripted", null, "\"script\": \"S\""))), _journal, restart: true);
        Host.RunFrames(3);
        Assert.Equal((TreeStatus.Running, 3), (tree.ExecutionStatus, tree.CompletedRuns));
        Assert.Contains(Log.Errors, e => e.Contains("behaviour tree 'Test.tree' on 'AI', node \"boom\" (Thrower): its update threw InvalidOperationException: update broke", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e.Contains("node \"boom2\" (Thrower): its start threw", StringComparison.Ordinal));
        // The tree runs three times, but the bad answer may be logged once, so that a restarting
        // tree does not fill the log.
        Assert.Single(Log.Errors, e => e.Contains("node \"bad\" (BadAnswer): its update answered 7", StringComparison.Ordinal));
        Assert.Equal(3, _journal.Count(j => j.StartsWith("end ok", StringComparison.Ordinal)));
    }
}
