using System.Text;
using Engine;

namespace Engine.Tests.BehaviourTrees;

/// <summary>Probe tasks for the tree tests: each writes what happens to it into a journal shared by the test.</summary>
internal static class TreeProbes
{
    /// <summary>A registry with the probes under the names the test files use.</summary>
    public static TreeTaskRegistry Registry()
    {
        var r = new TreeTaskRegistry();
        Fill(r);
        return r;
    }

    public static void Fill(TreeTaskRegistry r)
    {
        r.Register<Scripted>("Scripted");
        r.Register<Check>("Check");
        r.Register<Kinds>("Kinds");
        r.Register<Counter>("Counter");
        r.Register<Restarter>("Restarter");
        r.Register<Listener>("Listener");
        r.Register<Thrower>("Thrower");
        r.Register<BadAnswer>("BadAnswer");
    }

    public static BehaviourTreeAsset Read(string json, string source = "Test.tree") => BehaviourTreeReader.Read(json, source, Registry());

    /// <summary>A tree on a new object, with the options the test gives; the journal records from here on.</summary>
    public static BehaviourTree Run(BehaviourTreeAsset asset, List<string> journal, bool restart = false, bool pause = false, bool reset = false, bool startWhenEnabled = true, string objectName = "AI")
    {
        var go = new GameObject(objectName);
        go.SetActive(false);
        BehaviourTree tree = go.AddComponent<BehaviourTree>();
        tree.SetVariable("Journal", new SharedVariable<List<string>>(journal));
        tree.restartWhenComplete = restart;
        tree.pauseWhenDisabled = pause;
        tree.resetValuesOnRestart = reset;
        tree.startWhenEnabled = startWhenEnabled;
        tree.externalTree = asset;
        go.SetActive(true);
        return tree;
    }

    private static void Note(TreeTask task, string what)
    {
        if (task.Owner.TryGetVariableValue("Journal", out List<string>? journal)) journal!.Add($"{what} {task.NodeId}@{Time.frameCount}");
    }

    /// <summary>Answers the letters of <see cref="script"/> one update after another (S success, F failure, R running); the last letter repeats.</summary>
    public sealed class Scripted : ActionTask
    {
        [TaskParameter] public string script = "S";
        [TaskParameter] public bool quiet = false;
        private int _step;

        public override void OnStart()
        {
            _step = 0;
            if (!quiet) Note(this, "start");
        }

        public override TreeStatus OnUpdate()
        {
            char c = script[System.Math.Min(_step++, script.Length - 1)];
            if (!quiet) Note(this, "update");
            return c switch { 'S' => TreeStatus.Success, 'F' => TreeStatus.Failure, _ => TreeStatus.Running };
        }

        public override void OnEnd()
        {
            if (!quiet) Note(this, "end");
        }

        public override string? CheckParameters() => script.Length == 0 || script.Any(ch => ch is not ('S' or 'F' or 'R')) ? $"\"script\" is \"{script}\": use the letters S, F and R" : null;
    }

    /// <summary>A condition that answers <see cref="answer"/>.</summary>
    public sealed class Check : ConditionalTask
    {
        [TaskParameter] public bool answer = true;

        public override TreeStatus OnUpdate()
        {
            Note(this, answer ? "yes" : "no");
            return answer ? TreeStatus.Success : TreeStatus.Failure;
        }
    }

    public enum Mood { Calm = 0, Angry = 4, Scared = 9 }

    /// <summary>One parameter of every type tree files can set, and a field that is not a parameter.</summary>
    public sealed class Kinds : ActionTask
    {
        [TaskParameter] public bool flag = false;
        [TaskParameter] public int whole = 5;
        [TaskParameter] public uint count = 50;
        [TaskParameter] public long big = 0;
        [TaskParameter] public byte small = 0;
        [TaskParameter] public float distance = 5f;
        [TaskParameter] public double chance = 0.5;
        [TaskParameter] public string label = "none";
        [TaskParameter] public Mood mood = Mood.Calm;
        [TaskParameter] private int _hidden = 1;
        public int notAParameter = 7;

        public int Hidden => _hidden;

        public override TreeStatus OnUpdate() => TreeStatus.Success;
    }

    /// <summary>Counts its runs in the shared int variable "Laps" and lowers its own parameter each run (to see resets).</summary>
    public sealed class Counter : ActionTask
    {
        [TaskParameter] public int budget = 3;

        public override TreeStatus OnUpdate()
        {
            budget--;
            if (Owner.GetVariable("Laps") is SharedVariable<int> laps) laps.Value++;
            Note(this, $"budget={budget}");
            return TreeStatus.Success;
        }
    }

    /// <summary>Restarts (or, with <see cref="stop"/>, stops) its own tree from inside the tick, as the game's restart task does.</summary>
    public sealed class Restarter : ActionTask
    {
        [TaskParameter] public bool stop = false;
        [TaskParameter] public bool pauseFirst = true;

        public override TreeStatus OnUpdate()
        {
            Note(this, "update");
            if (stop)
            {
                Owner.StopTree();
                return TreeStatus.Failure;
            }
            if (pauseFirst)
            {
                Owner.DisableTree();
                Owner.EnableTree();
            }
            Owner.StartTree();
            return TreeStatus.Failure;
        }
    }

    /// <summary>Registers for a tree event when woken and notes every argument it hears.</summary>
    public sealed class Listener : ActionTask
    {
        [TaskParameter] public string eventName = "Ping";
        public readonly List<int> Heard = new();

        public override void OnAwake() => Owner.RegisterEvent(eventName, Heard.Add);

        public override TreeStatus OnUpdate() => TreeStatus.Running;
    }

    /// <summary>Throws from the hook it is told to.</summary>
    public sealed class Thrower : ActionTask
    {
        [TaskParameter] public string hook = "update";

        public override void OnStart() { if (hook == "start") throw new InvalidOperationException("start broke"); }

        public override TreeStatus OnUpdate() => hook == "update" ? throw new InvalidOperationException("update broke") : TreeStatus.Success;
    }

    /// <summary>Answers a number that is not a status.</summary>
    public sealed class BadAnswer : ActionTask
    {
        public override TreeStatus OnUpdate() => (TreeStatus)7;
    }

    /// <summary>A tree file from (id, type, task, children, parameters) rows; the first row is the root.</summary>
    public static string File(params (string Id, string Type, string Task, string[]? Children, string? Parameters)[] nodes)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"root\": \"").Append(nodes[0].Id).Append("\",\n  \"nodes\": [\n");
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            sb.Append("    { \"id\": \"").Append(n.Id).Append("\", \"type\": \"").Append(n.Type).Append("\", \"task\": \"").Append(n.Task).Append('"');
            if (n.Children is not null) sb.Append(", \"children\": [").Append(string.Join(", ", n.Children.Select(c => $"\"{c}\""))).Append(']');
            if (n.Parameters is not null) sb.Append(", \"parameters\": { ").Append(n.Parameters).Append(" }");
            sb.Append(" }").Append(i + 1 < nodes.Length ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
