/*
 * Checks how TreeTaskRegistry maps names to task classes and finds their settable parameters. Each
 * test builds its own registry, so a class registered in one is unknown to the others. Register
 * does the checking and TryFind hands back the entry, whose kind, parameter list and
 * CopyParameters the tests then examine. The nested classes supply the cases: plain and inherited
 * parameters, an ordinary field, and two parameters that registration must refuse.
 */
using Engine;

namespace Engine.Tests.BehaviourTrees;

/// <summary>The fixed list of task classes: names, kinds, the parameters found on a class, and classes that are refused.</summary>
public class TreeTaskRegistryTests
{
    [Fact]
    public void Every_registry_knows_the_built_in_composites_decorators_and_SendEvent_with_their_kinds()
    {
        var r = new TreeTaskRegistry();
        // The comparison is by order as well as content, so adding a built-in task or changing the
        // sort order of Names breaks it.
        Assert.Equal(new[] { "Inverter", "Parallel", "RandomSelector", "Repeater", "ReturnSuccess", "Selector", "SendEvent", "Sequence", "UntilFailure" }, r.Names);
        Assert.True(r.TryFind("Repeater", out TreeTaskEntry? rep));
        Assert.Equal((TreeTaskKind.Decorator, typeof(RepeaterTask)), (rep!.Kind, rep.Type));
        Assert.Equal(new[] { "count", "repeatForever", "endOnFailure" }, rep.Parameters.Select(p => p.Name));
        Assert.True(r.TryFind("Parallel", out TreeTaskEntry? par) && par!.Kind == TreeTaskKind.Composite);
        Assert.True(r.TryFind("SendEvent", out TreeTaskEntry? send) && send!.Kind == TreeTaskKind.Action);
        // Lookup is case-sensitive: "Sequence" is in the list above, yet "sequence" finds nothing.
        Assert.False(r.TryFind("sequence", out _));
    }

    [Fact]
    public void Registering_a_class_again_under_its_name_changes_nothing_and_another_class_under_a_taken_name_is_refused()
    {
        var r = new TreeTaskRegistry();
        r.Register<Derived>("Derived");
        r.Register<Derived>("Derived");
        // The repeated call neither throws nor doubles the list. A class's own parameters come
        // before those of its base, and a failed lookup yields null, which fails the comparison.
        Assert.Equal(new[] { "own", "inherited" }, r.TryFind("Derived", out TreeTaskEntry? d) ? d!.Parameters.Select(p => p.Name) : null);
        var e = Assert.Throws<ArgumentException>(() => r.Register<Plain>("Derived"));
        Assert.Contains("tree task 'Derived' is already", e.Message);
        // A blank name is refused with the same exception type as a taken one.
        Assert.Throws<ArgumentException>(() => r.Register<Plain>(" "));
    }

    [Fact]
    public void A_class_with_a_parameter_tree_files_cannot_set_is_refused_when_it_is_registered()
    {
        var r = new TreeTaskRegistry();
        Assert.Contains("parameter WithVector.where is a Vector3; tree files set bool, integer, float, double, string and enumeration fields only",
            Assert.Throws<ArgumentException>(() => r.Register<WithVector>("WithVector")).Message);
        Assert.Contains("parameter WithReadOnly.fixedValue is read-only", Assert.Throws<ArgumentException>(() => r.Register<WithReadOnly>("WithReadOnly")).Message);
        // A refused class must leave no entry behind, so the name stays unknown after the
        // exception.
        Assert.False(r.TryFind("WithVector", out _));
    }

    [Fact]
    public void Parameters_are_copied_from_the_file_values_without_touching_other_fields()
    {
        var r = new TreeTaskRegistry();
        r.Register<Derived>("Derived");
        r.TryFind("Derived", out TreeTaskEntry? entry);
        // All three fields differ from the defaults of the target (1, "base", 0), so the result 4,
        // "x", 0 shows that both parameters were copied and state was not.
        var from = new Derived { own = 4, inherited = "x", state = 9 };
        var to = new Derived();
        entry!.CopyParameters(from, to);
        Assert.Equal((4, "x", 0), (to.own, to.inherited, to.state));
    }

    public class Plain : ActionTask
    {
        [TaskParameter] public string inherited = "base";

        public override TreeStatus OnUpdate() => TreeStatus.Success;
    }

    public sealed class Derived : Plain
    {
        [TaskParameter] public int own = 1;
        public int state;
    }

    public sealed class WithVector : ActionTask
    {
        [TaskParameter] public Vector3 where = Vector3.zero;

        public override TreeStatus OnUpdate() => TreeStatus.Success;
    }

    public sealed class WithReadOnly : ConditionalTask
    {
        [TaskParameter] public readonly int fixedValue = 3;

        public override TreeStatus OnUpdate() => fixedValue > 0 ? TreeStatus.Success : TreeStatus.Failure;
    }
}
