/*
 * Pins the order in which EventEmitter calls its reactors, including when they register,
 * unregister or dispatch during a dispatch. Each test registers reactors that append to one list,
 * dispatches an event from EventCollection and compares the whole list. Dispatch calls its
 * reactors before it returns, so no frames are run before the checks.
 */
using Tessara;

namespace Game.Tests.shell;

public class EventEmitterTests : GameTest
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Each call builds a new closure, so two delegates made with the same name are not equal. A
    /// test that registers one twice or unregisters it must keep it in a local.
    /// </summary>
    private OnEvent Named(string name) => _ => _calls.Add(name);

    [Fact]
    public void Reactors_run_in_registration_order_a_twice_registered_one_twice_and_one_unregister_removes_both()
    {
        OnEvent a = Named("a"), b = Named("b");
        EventEmitter.Register(typeof(RefreshPlayerInfoEvent), a);
        EventEmitter.Register(typeof(RefreshPlayerInfoEvent), b);
        EventEmitter.Register(typeof(RefreshPlayerInfoEvent), a);

        EventEmitter.Dispatch(EventCollection.RefreshPlayerInfoEvent);
        Assert.Equal(new[] { "a", "b", "a" }, _calls);

        _calls.Clear();
        // One call takes out both the first and the third registration, leaving only b.
        EventEmitter.Unregister(typeof(RefreshPlayerInfoEvent), a);
        EventEmitter.Dispatch(EventCollection.RefreshPlayerInfoEvent);
        Assert.Equal(new[] { "b" }, _calls);
        Assert.Equal(1, EventEmitter.Type2Emitter[typeof(RefreshPlayerInfoEvent)].Count);
    }

    [Fact]
    public void Only_the_exact_class_is_reached_never_its_base_or_derived_class()
    {
        EventEmitter.Register(typeof(SceneLoadStart), Named("start"));
        EventEmitter.Register(typeof(SceneLoadFinish), Named("finish"));

        // Dispatched in the opposite order to the registrations, so the list follows the
        // dispatches. The third event has no reactor here and adds nothing.
        EventEmitter.Dispatch(EventCollection.SceneLoadFinish);
        EventEmitter.Dispatch(EventCollection.SceneLoadStart);
        EventEmitter.Dispatch(EventCollection.AllTableLoadFinishEvent);

        Assert.Equal(new[] { "finish", "start" }, _calls);
    }

    [Fact]
    public void Past_the_reactor_limit_an_error_names_the_class_and_the_count_and_every_reactor_still_runs()
    {
        // With a limit of 1 the first registration is still within it; the second makes the count
        // 2 and logs the error at once, before any dispatch.
        DebugSetting.Instance!.ReactorPerEvent = 1;
        EventEmitter.Register(typeof(OnItemChangedEvent), Named("1"));
        Assert.Empty(Log.Errors);
        EventEmitter.Register(typeof(OnItemChangedEvent), Named("2"));

        Assert.Equal("Event[Game.OnItemChangedEvent] reactor[2] to much", Assert.Single(Log.Errors));
        EventEmitter.Dispatch(EventCollection.OnItemChangedEvent);
        Assert.Equal(new[] { "1", "2" }, _calls);
    }

    [Fact]
    public void A_reactor_that_removes_itself_is_not_called_again_and_the_next_one_keeps_its_turn()
    {
        // Declared before it is assigned because the lambda has to name itself in order to
        // unregister.
        OnEvent? once = null;
        once = _ =>
        {
            _calls.Add("once");
            EventEmitter.Unregister(typeof(SceneLoadFinish), once!);
        };
        EventEmitter.Register(typeof(SceneLoadFinish), once);
        EventEmitter.Register(typeof(SceneLoadFinish), Named("after"));

        EventEmitter.Dispatch(EventCollection.SceneLoadFinish);
        EventEmitter.Dispatch(EventCollection.SceneLoadFinish);

        // The first dispatch gives once and after, the second only after. If the removal made the
        // walk skip an entry, the first after would be missing.
        Assert.Equal(new[] { "once", "after", "after" }, _calls);
    }

    [Fact]
    public void A_reactor_removed_before_its_turn_is_skipped_and_one_added_during_a_dispatch_runs_last_in_it()
    {
        OnEvent second = Named("second"), late = Named("late");
        EventEmitter.Register(typeof(MainPlayerReset), _ =>
        {
            _calls.Add("first");
            EventEmitter.Unregister(typeof(MainPlayerReset), second);
            EventEmitter.Register(typeof(MainPlayerReset), late);
        });
        EventEmitter.Register(typeof(MainPlayerReset), second);
        EventEmitter.Register(typeof(MainPlayerReset), Named("third"));

        EventEmitter.Dispatch(EventCollection.MainPlayerReset);

        // The order was first, second, third. The first reactor removes second before its turn and
        // appends late, which leaves first, third, late.
        Assert.Equal(new[] { "first", "third", "late" }, _calls);
    }

    [Fact]
    public void An_inner_dispatch_of_the_same_class_runs_to_the_end_first_and_overwrites_the_shared_fields()
    {
        OnItemChangedEvent shared = EventCollection.OnItemChangedEvent;
        OnEvent? removeMe = null;
        EventEmitter.Register(typeof(OnItemChangedEvent), e =>
        {
            var changed = (OnItemChangedEvent)e;
            _calls.Add($"outer sees {changed.itemId}");
            // Stops the recursion: the inner dispatch arrives with 101 and returns here, so only
            // the outer call with 30 dispatches again.
            if (changed.itemId != 30) return;
            changed.itemId = 101;
            // An earlier reactor removed by the inner dispatch does not cost the outer one its next turn.
            EventEmitter.Dispatch(changed);
            _calls.Add($"outer continues with {changed.itemId}");
        });
        removeMe = _ => { _calls.Add("inner-only"); EventEmitter.Unregister(typeof(OnItemChangedEvent), removeMe!); };
        EventEmitter.Register(typeof(OnItemChangedEvent), removeMe);
        EventEmitter.Register(typeof(OnItemChangedEvent), Named("last"));

        shared.itemId = 30;
        EventEmitter.Dispatch(shared);

        // The outer call sees 30, sets 101 and dispatches; the inner run calls all three reactors,
        // and inner-only removes itself. Back outside, the same object still holds 101, and only
        // last remains to be called, hence its second entry.
        Assert.Equal(new[] { "outer sees 30", "outer sees 101", "inner-only", "last", "outer continues with 101", "last" }, _calls);
    }
}
