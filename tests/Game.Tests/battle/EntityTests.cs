/*
 * Checks an entity's component life cycle through small recording components that write their
 * calls to one static Journal, whose order the tests compare. Recorded writes the lines; its
 * subclasses add dependencies, a set-up that waits for the test and one that fails, while
 * Unmakeable throws in its constructor. A test allocates an entity, adds classes and often clears
 * the Journal so that just the next action's calls are compared. Journal, Slow.Pending and
 * Slow.Last are shared, so the tests have to run one after another.
 */
using Tessara;

namespace Game.Tests.battle;

/// <summary>The entity and its components: dependencies, one set-up at a time, enabling, the clock's calls, removal and reuse.</summary>
public class EntityTests : GameTest
{
    private static readonly List<string> Journal = new();

    public abstract class Recorded : EntityComponent
    {
        private string Name => GetType().Name;
        public override void OnSetup(Action<int> onFinish)
        {
            // Written before the base call, because that call reports the finish at once and the
            // next queued set-up may start from within it. Writing afterwards could turn the order
            // round.
            Journal.Add("setup " + Name);
            base.OnSetup(onFinish);
        }

        public override void OnEnable() => Journal.Add("enable " + Name);
        public override void OnDisable() => Journal.Add("disable " + Name);
        public override void UpdateRender(float f) => Journal.Add("render " + Name);

        public override void OnRemove()
        {
            Journal.Add("remove " + Name);
            base.OnRemove();
        }
    }

    public sealed class Base : Recorded { }

    public sealed class Middle : Recorded
    {
        private static readonly Type[] D = { typeof(Base) };
        public override Type[] DependComponents => D;
    }

    public sealed class Top : Recorded
    {
        /// <summary>
        /// Base is named here and again by Middle, so adding Top shows that a shared dependency is
        /// made once: three components, not four.
        /// </summary>
        private static readonly Type[] D = { typeof(Base), typeof(Middle) };
        public override Type[] DependComponents => D;
    }

    /// <summary>A set-up that reports only when the test says so (a model loading).</summary>
    public sealed class Slow : Recorded
    {
        public static Action<int>? Pending;
        public static Slow? Last;
        public override void OnSetup(Action<int> onFinish)
        {
            Journal.Add("setup Slow");
            Last = this;
            // Keeps the finish for the test and leaves base.OnSetup out, since that would report
            // at once. The closure is bound to this instance, so a late call reaches the component
            // it was made for, even when the entity has been reused.
            Pending = code => FinishSetup(onFinish, code);
        }
    }

    public sealed class Failing : Recorded
    {
        public override void OnSetup(Action<int> onFinish)
        {
            Journal.Add("setup Failing");
            FinishSetup(onFinish, (int)LocalCode.ASSET_MISSING);
        }
    }

    public sealed class Unmakeable : EntityComponent
    {
        /// <summary>
        /// Passes as a dependency by its type and fails on construction, which happens inside
        /// AddComponent.
        /// </summary>
        public Unmakeable() => throw new InvalidOperationException("no");
    }

    public sealed class NeedsUnmakeable : Recorded
    {
        /// <summary>
        /// The class that throws stands first, so Base and the component itself can become live
        /// just when the chain goes on after a failure.
        /// </summary>
        private static readonly Type[] D = { typeof(Unmakeable), typeof(Base) };
        public override Type[] DependComponents => D;
    }

    public EntityTests() => Journal.Clear();

    /// <summary>
    /// The name is fixed because the expected log texts contain it. Entities start disabled unless
    /// a test asks otherwise, which keeps enable lines out of the Journal.
    /// </summary>
    private static Entity NewEntity(ulong id = 7, bool enable = false) => Entity.Alloc(id, "Tester", eEntityType.Leopard, enable, null);

    [Fact]
    public void Adding_a_class_makes_its_missing_dependencies_first_and_hears_once_per_component_as_each_becomes_live()
    {
        Entity e = NewEntity();
        var codes = new List<int>();
        int queued = e.AddComponent(typeof(Top), codes.Add);

        // The result counts the dependencies too: Base, Middle and Top. Their set-ups finish
        // synchronously, so the three codes are there as soon as AddComponent returns.
        Assert.Equal(3, queued);
        Assert.Equal(new[] { 0, 0, 0 }, codes);
        Assert.Equal(new[] { "setup Base", "setup Middle", "setup Top" }, Journal);
        Assert.Equal(new[] { typeof(Base), typeof(Middle), typeof(Top) }, e.LiveComponents.Select(c => c.GetType()));

        codes.Clear();
        Assert.Equal(0, e.AddComponent(typeof(Middle), codes.Add));
        AssertThat("a class the entity has already is never called back", codes.Count == 0);
    }

    [Fact]
    public void A_component_waiting_for_its_set_up_is_not_found_and_one_whose_set_up_failed_is_live_anyway()
    {
        Entity e = NewEntity();
        var codes = new List<int>();
        e.AddComponent(typeof(Slow), codes.Add);
        Assert.Null(e.GetComponent<Slow>());
        Assert.Equal(1, e.WaitingCount);

        // Base could finish at once, but the queue is strict: it does not start while Slow is
        // unreported.
        Step("a second class queued behind it waits its turn", () => e.AddComponent(typeof(Base), codes.Add));
        Assert.DoesNotContain("setup Base", Journal);

        // One call does two things: Slow goes live despite its error code, and Base behind it is
        // set up within the same call. The codes therefore arrive as Slow's error, then Base's 0.
        Slow.Pending!((int)LocalCode.ASSET_MISSING);
        Assert.NotNull(e.GetComponent<Slow>());
        Assert.NotNull(e.GetComponent<Base>());
        Assert.Equal(new[] { (int)LocalCode.ASSET_MISSING, 0 }, codes);

        e.AddComponent(typeof(Failing), codes.Add);
        Assert.NotNull(e.GetComponent<Failing>());
    }

    [Fact]
    public void Enabling_passes_to_live_components_once_and_waiting_ones_take_the_flag_at_the_end_of_their_set_up()
    {
        Entity e = NewEntity();
        e.AddComponent(typeof(Middle), null);
        e.AddComponent(typeof(Slow), null);
        Journal.Clear();

        e.Enable = true;
        // Setting the same value again must not be passed on; a second pair of enable lines would
        // fail the comparison.
        e.Enable = true;
        Assert.Equal(new[] { "enable Base", "enable Middle" }, Journal);

        Journal.Clear();
        Slow.Pending!(0);
        // Slow was still waiting when the flag changed. It hears of it now, and the two live ones
        // are not told again.
        Assert.Equal(new[] { "enable Slow" }, Journal);

        Journal.Clear();
        e.Enable = false;
        Assert.Equal(new[] { "disable Base", "disable Middle", "disable Slow" }, Journal);
    }

    [Fact]
    public void Freeing_removes_the_components_last_made_live_first_and_takes_the_entity_off_the_table_and_the_clock()
    {
        Entity e = NewEntity(id: 42, enable: true);
        e.AddComponent(typeof(Top), null);
        Assert.Same(e, GamePlayer.Entities[42]);
        Assert.Contains(e, LockStepLogic.GameCallers!);
        Journal.Clear();

        e.Free();

        // The reverse of the order they went live, so Top goes while the classes it depends on are
        // still present. The disable lines appear because the entity was created enabled.
        Assert.Equal(new[] { "remove Top", "disable Top", "remove Middle", "disable Middle", "remove Base", "disable Base" }, Journal);
        AssertThat("the entity is off the table", !GamePlayer.Entities.ContainsKey(42));
        AssertThat("and off the clock", !LockStepLogic.GameCallers!.Contains(e));
        AssertThat("its components no longer belong to anything", !e.IsLive && e.LiveComponents.Count == 0);
    }

    [Fact]
    public void An_entity_freed_while_a_set_up_is_under_way_lets_the_late_report_go_and_its_reuse_is_untouched()
    {
        Entity e = NewEntity();
        var heard = new List<int>();
        e.AddComponent(typeof(Slow), heard.Add);
        Action<int> late = Slow.Pending!;
        Slow first = Slow.Last!;
        // Read before Free, since it marks the use that is about to end and is compared with the
        // reused entity below.
        int generation = e.Generation;

        e.Free();
        AssertThat("the half-made component was removed so it can let go of what it held", Journal.Contains("remove Slow") && !first.Valid);

        Entity reused = NewEntity(id: 8);
        // The test rests on this: the pool hands out the same object, so a late report could
        // otherwise land on the new use.
        Assert.Same(e, reused);
        reused.AddComponent(typeof(Base), null);
        Journal.Clear();

        // Finishes the set-up of a component already removed. The old callback must not hear it,
        // and no line may reach the Journal.
        late(0);

        Assert.Empty(heard);
        Assert.Empty(Journal);
        Assert.Equal(new[] { typeof(Base) }, reused.LiveComponents.Select(c => c.GetType()));
        AssertThat("a callback holding the old use sees it gone", !EntityExtensions.IsVaild(reused, generation));
    }

    [Fact]
    public void A_class_that_cannot_be_made_is_logged_and_the_rest_of_its_chain_is_still_queued()
    {
        Entity e = NewEntity();
        e.AddComponent(typeof(NeedsUnmakeable), null);

        // The log line says the component could not be constructed. The name is taken from typeof
        // because a nested class's FullName also holds its outer class.
        Assert.Contains($"实体:Tester添加组件:{typeof(Unmakeable).FullName}失败，无法构造!", Log.Errors);
        Assert.Equal(new[] { typeof(Base), typeof(NeedsUnmakeable) }, e.LiveComponents.Select(c => c.GetType()));
    }

    [Fact]
    public void Removing_a_live_or_waiting_component_and_one_the_entity_lacks()
    {
        Entity e = NewEntity();
        e.AddComponent(typeof(Middle), null);
        e.AddComponent(typeof(Slow), null);

        e.RemoveComponent(typeof(Slow));
        e.RemoveComponent(typeof(Middle));
        // Top was not added, so this gives the single error checked below. The two removals before
        // it, one waiting and one live, log nothing.
        e.RemoveComponent(typeof(Top));

        // Removing Middle leaves the Base that was made for it.
        Assert.Equal(new[] { typeof(Base) }, e.LiveComponents.Select(c => c.GetType()));
        Assert.Equal(0, e.WaitingCount);
        Assert.Equal($"实体Tester移除组件{typeof(Top).FullName}失败，因为组件不存在", Assert.Single(Log.Errors));
    }

    [Fact]
    public void The_clock_drives_every_live_component_whatever_the_enable_flag_and_clearing_frees_every_entity()
    {
        Entity a = NewEntity(id: 1);
        Entity b = NewEntity(id: 2);
        a.AddComponent(typeof(Middle), null);
        b.AddComponent(typeof(Base), null);
        LockStepLogic.SetActivate(true);
        Journal.Clear();

        Host.RunFrame();
        // Entity a comes before b, and within a Base comes before Middle. Both entities are
        // disabled, so the flag plainly does not hold the render call back.
        Assert.Equal(new[] { "render Base", "render Middle", "render Base" }, Journal);

        GamePlayer.ClearAllEntities();
        Assert.Empty(GamePlayer.Entities);
        Assert.Empty(LockStepLogic.GameCallers!);
    }
}
