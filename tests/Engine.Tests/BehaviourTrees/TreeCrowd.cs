using Engine;

namespace Engine.Tests.BehaviourTrees;

/// <summary>
/// A crowd of trees shaped like the computer-controlled animals' (flee, chase with a side watch, wander with a
/// random pick), with tasks that run for some frames, draw chances, count laps in a shared variable and send tree
/// events; every tree restarts when complete and resets its values. The allocation test and the benchmark share it.
/// </summary>
public sealed class TreeCrowd
{
    public const string File = """
        {
          "name": "Crowd",
          "variables": { "Laps": 0 },
          "root": "top",
          "nodes": [
            { "id": "top", "type": "Composite", "task": "Selector", "children": [ "flee", "chase", "wander" ] },
            { "id": "flee", "type": "Composite", "task": "Sequence", "children": [ "danger", "run" ] },
            { "id": "danger", "type": "Conditional", "task": "Coin", "parameters": { "percent": 20 } },
            { "id": "run", "type": "Action", "task": "Wait", "parameters": { "frames": 3 } },
            { "id": "chase", "type": "Composite", "task": "Sequence", "children": [ "near", "both", "ping" ] },
            { "id": "near", "type": "Conditional", "task": "Coin", "parameters": { "percent": 40 } },
            { "id": "both", "type": "Composite", "task": "Parallel", "children": [ "follow", "watch" ] },
            { "id": "follow", "type": "Action", "task": "Wait", "parameters": { "frames": 5 } },
            { "id": "watch", "type": "Decorator", "task": "UntilFailure", "children": [ "calm" ] },
            { "id": "calm", "type": "Conditional", "task": "Coin", "parameters": { "percent": 70 } },
            { "id": "ping", "type": "Action", "task": "SendEvent", "parameters": { "eventName": "Ping", "argument": 1 } },
            { "id": "wander", "type": "Composite", "task": "Sequence", "children": [ "steps", "lap", "pick" ] },
            { "id": "steps", "type": "Decorator", "task": "Repeater", "parameters": { "count": 2 }, "children": [ "step" ] },
            { "id": "step", "type": "Action", "task": "Wait", "parameters": { "frames": 2 } },
            { "id": "lap", "type": "Action", "task": "Lap" },
            { "id": "pick", "type": "Composite", "task": "RandomSelector", "children": [ "short", "long", "tally" ] },
            { "id": "short", "type": "Action", "task": "Wait", "parameters": { "frames": 1 } },
            { "id": "long", "type": "Action", "task": "Wait", "parameters": { "frames": 4 } },
            { "id": "tally", "type": "Action", "task": "Tally" }
          ]
        }
        """;

    public TreeCrowd(int count)
    {
        Registry.Register<Wait>("Wait");
        Registry.Register<Coin>("Coin");
        Registry.Register<Lap>("Lap");
        Registry.Register<Tally>("Tally");
        BehaviourTreeAsset asset = BehaviourTreeReader.Read(File, "Crowd.tree", Registry);
        for (int i = 0; i < count; i++)
        {
            BehaviourTree tree = new GameObject("ai" + i).AddComponent<BehaviourTree>();
            tree.startWhenEnabled = false;
            tree.pauseWhenDisabled = true;
            tree.restartWhenComplete = true;
            tree.resetValuesOnRestart = true;
            tree.externalTree = asset;
            tree.EnableTree();
            Trees.Add(tree);
        }
    }

    public List<BehaviourTree> Trees { get; } = new();

    /// <summary>The built-in tasks and the crowd's own.</summary>
    public TreeTaskRegistry Registry { get; } = new();

    /// <summary>Root answers of all trees so far.</summary>
    public int CompletedRuns
    {
        get
        {
            int n = 0;
            foreach (BehaviourTree t in Trees) n += t.CompletedRuns;
            return n;
        }
    }

    /// <summary>Runs for <see cref="frames"/> frames, then succeeds.</summary>
    public sealed class Wait : ActionTask
    {
        [TaskParameter] public int frames = 1;
        private int _left;

        public override void OnStart() => _left = frames;

        public override TreeStatus OnUpdate() => --_left > 0 ? TreeStatus.Running : TreeStatus.Success;
    }

    /// <summary>Succeeds with a chance of <see cref="percent"/>.</summary>
    public sealed class Coin : ConditionalTask
    {
        [TaskParameter] public int percent = 50;

        public override TreeStatus OnUpdate() => EngineRandom.Range(0, 100) < percent ? TreeStatus.Success : TreeStatus.Failure;
    }

    /// <summary>Counts a lap in the shared variable "Laps".</summary>
    public sealed class Lap : ActionTask
    {
        public override TreeStatus OnUpdate()
        {
            if (Owner.GetVariable("Laps") is SharedVariable<int> laps) laps.Value++;
            return TreeStatus.Success;
        }
    }

    /// <summary>Adds up the arguments of the "Ping" events its tree hears.</summary>
    public sealed class Tally : ActionTask
    {
        public int Total;

        public override void OnAwake() => Owner.RegisterEvent("Ping", OnPing);

        private void OnPing(int argument) => Total += argument;

        public override TreeStatus OnUpdate() => TreeStatus.Success;
    }
}
