/*
 * Checks that a contact between two trigger colliders reaches the adaptors on both objects.
 * WorldObject subscribes to each adaptor's events and writes them into _calls as text such as
 * "Boar#0:enter:Goat"; a test then moves or switches objects, passes a frame so that physics runs,
 * and drains the list with Take. Moves made in a Step count only from the following pass.
 */
using Engine;

namespace Tessara.Tests.core;

/// <summary>Contacts from the engine's physics step reach the game through world objects' <see cref="WorldEventAdaptor"/>s.</summary>
public class WorldEventAdaptorPhysicsTests : FrameworkTest
{
    private readonly List<string> _calls = new();

    /// <summary>A world object's collider as the physics controller prepares it: a trigger with a gravity-less kinematic body and an adaptor.</summary>
    private WorldEventAdaptor WorldObject(string name, Vector3 at, int logicId)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().isTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        var w = go.AddComponent<WorldEventAdaptor>();
        w.logicId = logicId;
        // The adaptor passes itself along with the other collider, so the text shows whose adaptor
        // spoke, its logicId and whom it met.
        w.onTriggerEnter += (a, other) => _calls.Add($"{a.name}#{a.logicId}:enter:{other.name}");
        w.onTriggerExit += (a, other) => _calls.Add($"{a.name}#{a.logicId}:exit:{other.name}");
        return w;
    }

    /// <summary>
    /// Empties the list as it reads it, so each assertion sees only the calls made since the
    /// previous Take.
    /// </summary>
    private string[] Take()
    {
        string[] taken = _calls.ToArray();
        _calls.Clear();
        return taken;
    }

    [Fact]
    public void Two_world_object_triggers_raise_trigger_enter_and_exit_through_their_adaptors()
    {
        WorldEventAdaptor boar = WorldObject("Boar", Vector3.zero, 0);
        WorldEventAdaptor goat = WorldObject("Goat", new Vector3(5f, 0f, 0f), 1);
        Pass();
        Assert.Empty(Take());

        Step("the goat charges into the boar", () => goat.transform.position = new Vector3(0.8f, 0f, 0f));
        Pass();
        Assert.Equal(new[] { "Boar#0:enter:Goat", "Goat#1:enter:Boar" }, Take());
        // The two still overlap during these frames; a lasting contact must not raise enter again.
        Passes(3);
        Assert.Empty(Take());

        Step("the goat is knocked back out", () => goat.transform.position = new Vector3(4f, 0f, 0f));
        Pass();
        Assert.Equal(new[] { "Boar#0:exit:Goat", "Goat#1:exit:Boar" }, Take());
    }

    [Fact]
    public void Switching_the_colliders_off_ends_the_contact_and_a_switched_off_adaptor_hears_nothing()
    {
        WorldEventAdaptor boar = WorldObject("Boar", Vector3.zero, 0);
        WorldEventAdaptor goat = WorldObject("Goat", new Vector3(0.8f, 0f, 0f), 0);
        Pass();
        // Throws away the enter calls of the starting overlap, 0.8 apart, so that only the exits
        // remain to be checked.
        Take();

        // Only the collider goes off, not the adaptor, so the goat's side still hears the exit as
        // well.
        Step("mute the goat's collider during a knock-back", () => goat.GetComponent<SphereCollider>()!.enabled = false);
        Pass();
        Assert.Equal(new[] { "Boar#0:exit:Goat", "Goat#0:exit:Boar" }, Take());

        Step("the goat's adaptor is off when its collider comes back", () =>
        {
            // Both switches happen before the next physics pass. The new contact is real, as the
            // boar's enter shows, but the disabled goat adaptor stays quiet.
            goat.enabled = false;
            goat.GetComponent<SphereCollider>()!.enabled = true;
        });
        Pass();
        Assert.Equal(new[] { "Boar#0:enter:Goat" }, Take());
    }

    [Fact]
    public void Two_colliders_on_one_object_report_each_contact_once_per_collider()
    {
        WorldEventAdaptor boar = WorldObject("Boar", Vector3.zero, 0);
        // The boar's sphere and box each touch the melon's sphere, which makes two collider pairs.
        // Each pair reports to both objects, hence two calls per side; only counts are compared,
        // so their order is left open.
        boar.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        WorldObject("Melon", new Vector3(0.7f, 0f, 0f), 0);
        Pass();
        string[] calls = Take();
        Assert.Equal(2, calls.Count(c => c == "Boar#0:enter:Melon"));
        Assert.Equal(2, calls.Count(c => c == "Melon#0:enter:Boar"));
    }
}
