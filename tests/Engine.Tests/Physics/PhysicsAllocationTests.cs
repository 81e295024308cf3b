/*
 * Checks that physics allocates no memory once it is warm, both in a whole frame with many moving
 * triggers and in the scene queries. Animal builds the moving objects, whose Circler keeps them
 * crossing each other's paths and whose Counter shows that contacts really come and go. Each test
 * first runs the same work unmeasured, then measures it with Allocations.Of and expects zero.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Physics;

public class PhysicsAllocationTests : HostTest
{
    /// <summary>Circles its object round the arena every frame, so contacts begin and end all the time.</summary>
    private sealed class Circler : Behaviour
    {
        public float Phase;
        public float Radius;

        protected override void Update()
        {
            Phase += Time.deltaTime;
            // The z part turns 1.3 times as fast as the x part, so the path weaves instead of
            // repeating one ring, and stays within Radius of the origin on either axis.
            transform.position = new Vector3(MathF.Cos(Phase) * Radius, 0f, MathF.Sin(Phase * 1.3f) * Radius);
        }
    }

    private sealed class Counter : Behaviour
    {
        public static int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>The shape of a world object: a kinematic body with a body trigger and a front trigger, plus a counting behaviour.</summary>
    internal static GameObject Animal(int i, Random rng)
    {
        var go = new GameObject("animal" + i);
        var c = go.AddComponent<Circler>();
        c.Phase = (float)rng.NextDouble() * 10f;
        // Radii lie between 5 and 30, so the paths overlap and animals keep meeting.
        c.Radius = 5f + (float)rng.NextDouble() * 25f;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        go.AddComponent<CapsuleCollider>().isTrigger = true;
        var front = go.AddComponent<BoxCollider>();
        front.isTrigger = true;
        // With a depth of 0.6 the box spans z 0.5 to 1.1, ahead of the object's middle. It shares
        // one body with the capsule, so the two make no contact together.
        front.center = new Vector3(0f, 0.5f, 0.8f);
        front.size = new Vector3(0.8f, 0.8f, 0.6f);
        go.AddComponent<Counter>();
        return go;
    }

    [Fact]
    public void A_warm_step_of_two_hundred_moving_kinematic_trigger_bodies_allocates_nothing()
    {
        // A fixed seed gives the same starting phases and radii in each run.
        var rng = new Random(5);
        for (int i = 0; i < 200; i++) Animal(i, rng);
        // The rocks have no body and are solid, so they meet the animals' triggers but not each
        // other. They stand at x -20 to 19, with z stepping from -12 to 12 by 4.
        for (int i = 0; i < 40; i++) new GameObject("rock" + i).AddComponent<BoxCollider>().transform.position = new Vector3(i - 20f, 0f, (i % 7) * 4f - 12f);
        // Warm-up frames, so that first-call work and the growth of buffers fall outside the
        // measurement.
        Host.RunFrames(120);
        int entersBefore = Counter.Enters;
        var bad = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            long a = Allocations.Of(Host.RunFrame);
            // Bad frames are gathered instead of stopping at the first, so a failure shows whether
            // it is a single frame or a steady leak.
            if (a != 0) bad.Add($"frame {i}: {a}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
        // Without this, a scene in which nothing met would pass with zero allocations and prove
        // little.
        AssertThat("contacts kept beginning during the measured frames", Counter.Enters - entersBefore > 50 && Counter.Exits > 50);
    }

    [Fact]
    public void Rays_and_casts_into_a_warm_scene_allocate_nothing()
    {
        var rng = new Random(6);
        for (int i = 0; i < 200; i++) Animal(i, rng);
        Host.RunFrames(5);
        // The buffers are made once out here, so the measured calls have only their own
        // allocations to answer for.
        var buffer = new RaycastHit[10];
        var found = new Collider[16];
        var ray = new Ray(new Vector3(-40f, 0.5f, 0f), Vector3.right);
        void Queries()
        {
            Engine.Physics.RaycastNonAlloc(ray, buffer, 1000f);
            Engine.Physics.Raycast(ray, out _, 1000f);
            Engine.Physics.Linecast(new Vector3(-10f, 0.5f, 0f), new Vector3(10f, 0.5f, 3f));
            Engine.Physics.BoxCast(Vector3.zero, new Vector3(0.5f, 0.5f, 0.5f), Vector3.forward, out _, Quaternion.identity, 5f);
            Engine.Physics.OverlapSphereNonAlloc(Vector3.zero, 5f, found);
        }
        // Every query once first, so first-call set-up (type loading, statics) is not counted as the queries' own.
        Queries();
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++) Queries();
        }));
    }
}
