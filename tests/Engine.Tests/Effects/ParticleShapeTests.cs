/*
 * Checks each emitter shape by sampling 300 births and testing the whole sample against the
 * shape's geometry. Born does the shared work: it builds a system with one burst, runs one frame,
 * and works out where each particle started and which way it headed. Upper bounds are checked on
 * all samples, and some tests also require a few samples near the edges, so a shape that shrinks
 * to a point doesn't pass.
 */
using Engine;

namespace Engine.Tests.Effects;

/// <summary>Where each shape lets particles be born and which way they start.</summary>
public class ParticleShapeTests : ParticleTest
{
    /// <summary>
    /// The callback sets the shape after it is enabled and before the burst is added. The speed of
    /// 1 gives each particle a velocity, without which there would be no direction to read.
    /// </summary>
    private (Vector3[] Positions, Vector3[] Directions) Born(Action<ParticleSystem.ShapeModule> shape)
    {
        ParticleSystem ps = MakeSystem(p =>
        {
            p.main.startLifetime = 10f;
            p.main.startSpeed = 1f;
            p.shape.enabled = true;
            shape(p.shape);
            p.emission.SetBursts(new ParticleSystem.Burst(0f, 300f));
        });
        // Emitted at the start of the first step and moved for one step: take the step back off.
        Host.RunFrame();
        Particle[] live = ps.LiveParticles.ToArray();
        // The first step moved each particle by velocity × 1/60 s, so subtracting that gives its
        // birthplace, up to rounding. That is why the checks below allow a small tolerance.
        return (live.Select(p => p.position - p.velocity * Frame).ToArray(), live.Select(p => p.velocity.normalized).ToArray());
    }

    [Fact]
    public void A_sphere_gives_outward_directions_all_round_within_its_radius()
    {
        (Vector3[] pos, Vector3[] dir) = Born(s => { s.shapeType = ParticleSystemShapeType.Sphere; s.radius = 2f; });
        AssertThat("within the radius", pos.All(p => p.magnitude <= 2f + 1e-4f));
        // A dot product of zero or more means the direction never points back towards the centre.
        AssertThat("outward", pos.Zip(dir).All(pd => Vector3.Dot(pd.First, pd.Second) >= -1e-4f));
        AssertThat("all round", dir.Any(d => d.z < -0.5f) && dir.Any(d => d.y > 0.5f) && dir.Any(d => d.x < -0.5f));
    }

    [Fact]
    public void A_hemisphere_stays_on_its_plus_z_side_and_a_thin_one_on_its_surface()
    {
        (Vector3[] pos, Vector3[] dir) = Born(s => { s.shapeType = ParticleSystemShapeType.Hemisphere; s.radius = 1.5f; s.radiusThickness = 0f; });
        AssertThat("on the +z side", dir.All(d => d.z >= 0f) && pos.All(p => p.z >= -1e-4f));
        // With zero thickness nothing is born inside, so every distance from the centre must equal
        // the radius of 1.5.
        AssertThat("on the surface", pos.All(p => MathF.Abs(p.magnitude - 1.5f) < 1e-3f));
    }

    [Fact]
    public void A_cone_opens_along_plus_z_no_wider_than_its_angle_from_its_base_disc()
    {
        (Vector3[] pos, Vector3[] dir) = Born(s => { s.shapeType = ParticleSystemShapeType.Cone; s.radius = 0.5f; s.angle = 30f; });
        AssertThat("on the base disc", pos.All(p => MathF.Abs(p.z) < 1e-4f && new Vector2(p.x, p.y).magnitude <= 0.5f + 1e-4f));
        float widest = dir.Max(d => Vector3.Angle(Vector3.forward, d));
        // The lower limit of 25 degrees shows that the cone really opens; a straight beam would
        // meet the upper limit alone.
        AssertThat($"within 30 degrees (widest {widest})", widest <= 30.01f && widest > 25f);
    }

    [Fact]
    public void A_box_fills_its_scale_and_sends_everything_along_plus_z()
    {
        (Vector3[] pos, Vector3[] dir) = Born(s => { s.shapeType = ParticleSystemShapeType.Box; s.scale = new Vector3(4f, 2f, 1f); });
        // The scale is the full width, so positions reach half of it to either side: 2, 1 and 0.5.
        AssertThat("inside the box", pos.All(p => MathF.Abs(p.x) <= 2f && MathF.Abs(p.y) <= 1f && MathF.Abs(p.z) <= 0.5f + 1e-4f));
        AssertThat("filling it", pos.Any(p => p.x > 1.5f) && pos.Any(p => p.x < -1.5f));
        AssertThat("along +z", dir.All(d => d == Vector3.forward));
    }

    [Fact]
    public void A_circle_lies_across_z_and_sends_particles_out_within_its_plane_over_its_arc()
    {
        (Vector3[] pos, Vector3[] dir) = Born(s => { s.shapeType = ParticleSystemShapeType.Circle; s.radius = 1f; s.arc = 90f; });
        AssertThat("in the plane", pos.All(p => MathF.Abs(p.z) < 1e-4f) && dir.All(d => MathF.Abs(d.z) < 1e-4f));
        // An arc of 90 degrees starting at +x covers the quarter where neither x nor y is
        // negative.
        AssertThat("within the quarter from +x to +y", dir.All(d => d.x >= -1e-4f && d.y >= -1e-4f));
    }

    [Fact]
    public void The_shapes_offset_and_turn_place_and_aim_it_on_the_emitter()
    {
        (Vector3[] pos, Vector3[] dir) = Born(s =>
        {
            s.shapeType = ParticleSystemShapeType.Cone;
            s.radius = 0f;
            s.angle = 0f;
            // Turning -90 degrees about x takes +z to +y. Zero radius and angle shrink the cone to
            // one point and one direction, so each particle can be compared with an exact value.
            s.rotation = new Vector3(-90f, 0f, 0f);
            s.position = new Vector3(0f, 1f, 0f);
        });
        AssertThat("born at the offset", pos.All(p => (p - new Vector3(0f, 1f, 0f)).magnitude < 1e-4f));
        AssertThat("the cone turned to point up", dir.All(d => (d - Vector3.up).magnitude < 1e-4f));
    }

    [Fact]
    public void A_random_direction_amount_bends_starts_away_from_the_shapes_own()
    {
        (_, Vector3[] dir) = Born(s => { s.shapeType = ParticleSystemShapeType.Box; s.randomDirectionAmount = 1f; });
        // A plain box sends everything along +z, so a backward start can only come from the random
        // amount.
        AssertThat("some now go backwards", dir.Any(d => d.z < -0.5f));
    }
}
