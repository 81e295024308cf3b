/*
 * Checks the scene queries: rays, lines, shape casts and overlaps, with their distances, masks,
 * trigger settings and ignored objects. Place puts one collider at a point, and the tests query
 * directly, mostly without running a frame, so new and moved colliders must be visible at once.
 * Many rays use AlongX, and the expected distances are worked out from default colliders, which
 * are one unit wide. The last test compares the single-hit ray with the full list of hits in a
 * random crowd.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Physics;

public class QueryTests : HostTest
{
    /// <summary>
    /// The collider keeps its default size, so callers can count on a box or ball reaching 0.5 to
    /// each side of the given point, and a capsule reaching 1 up and down.
    /// </summary>
    private static T Place<T>(string name, Vector3 at, bool trigger = false, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        T c = go.AddComponent<T>();
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Starts at x = -10, so the distance to a surface on the axis is its x plus 10.
    /// </summary>
    private static readonly Ray AlongX = new(new Vector3(-10f, 0f, 0f), Vector3.right);

    [Fact]
    public void A_ray_reports_the_nearest_collider_with_point_normal_distance_and_transform()
    {
        Place<BoxCollider>("far", new Vector3(6f, 0f, 0f));
        // Created after the farther box, so returning the first collider made would fail.
        BoxCollider near = Place<BoxCollider>("near", new Vector3(2f, 0f, 0f));
        Place<SphereCollider>("aside", new Vector3(0f, 5f, 0f));
        Assert.True(Engine.Physics.Raycast(AlongX, out RaycastHit hit));
        Assert.Same(near, hit.collider);
        Assert.Same(near.transform, hit.transform);
        // The near face is at 2 - 0.5 = 1.5, and 1.5 + 10 = 11.5.
        Assert.Equal(11.5f, hit.distance, 4);
        Assert.Equal(1.5f, hit.point.x, 4);
        Assert.Equal(Vector3.left, hit.normal);
    }

    [Fact]
    public void A_ray_meets_spheres_capsules_and_turned_boxes_where_their_surfaces_are()
    {
        SphereCollider ball = Place<SphereCollider>("ball", new Vector3(0f, 0f, 0f));
        Assert.True(Engine.Physics.Raycast(new Vector3(0.3f, 5f, 0f), Vector3.down, out RaycastHit h));
        Assert.Same(ball, h.collider);
        // The ray runs 0.3 beside the centre, where the surface is sqrt(0.25 - 0.09) = 0.4 high,
        // so the distance is 5 - 0.4 = 4.6.
        Assert.Equal(5f - MathF.Sqrt(0.25f - 0.09f), h.distance, 4);
        // Each shape is switched off before the next is placed on the same spot, or it could be
        // hit in its place.
        ball.enabled = false;

        CapsuleCollider cap = Place<CapsuleCollider>("capsule", Vector3.zero);
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 0.3f, 0f), Vector3.right, out h));
        Assert.Same(cap, h.collider);
        // At y 0.3 the ray meets the straight side of the capsule, which lies 0.5 from the axis.
        Assert.Equal(4.5f, h.distance, 4);
        // Above the cylinder the ray meets the upper end ball (centre y 0.5, radius 0.5): 0.4 short of the axis.
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 0.8f, 0f), Vector3.right, out h));
        Assert.Equal(4.6f, h.distance, 4);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.down, out h));
        // The top is the end ball's centre at 0.5 plus its radius of 0.5, so the ray meets it at y
        // = 1.
        Assert.Equal(4f, h.distance, 4);
        Assert.Equal(Vector3.up, h.normal);
        cap.enabled = false;

        BoxCollider turned = Place<BoxCollider>("turned", Vector3.zero);
        turned.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 0f, 0f), Vector3.right, out h));
        // Turned by 45 degrees, the box points an edge at the ray, half a diagonal from the
        // centre: 0.5 * sqrt(2) = 0.7071.
        Assert.Equal(5f - 0.70710678f, h.distance, 4);
    }

    [Fact]
    public void All_hits_come_nearest_first_and_the_buffer_keeps_the_nearest_when_it_is_too_small()
    {
        // Placed from far to near, s0 at x 5 down to s5 at x -5, so the order of creation is the
        // reverse of the order expected.
        for (int i = 0; i < 6; i++) Place<SphereCollider>("s" + i, new Vector3(5f - i * 2f, 0f, 0f));
        RaycastHit[] all = Engine.Physics.RaycastAll(AlongX);
        Assert.Equal(new[] { "s5", "s4", "s3", "s2", "s1", "s0" }, all.Select(h => h.collider.name));

        var buffer = new RaycastHit[10];
        Assert.Equal(6, Engine.Physics.RaycastNonAlloc(AlongX, buffer, 1000f));
        Assert.Equal("s5", buffer[0].collider.name);
        // Six hits fill slots 0 to 5; the next slot still has the empty value of a new array, so
        // callers must go by the returned count.
        Assert.Null(buffer[6].collider);

        var small = new RaycastHit[2];
        // The result is the number written, 2, not the 6 colliders on the ray, and the two kept
        // are the nearest.
        Assert.Equal(2, Engine.Physics.RaycastNonAlloc(AlongX, small));
        Assert.Equal(new[] { "s5", "s4" }, small.Select(h => h.collider.name));
    }

    [Fact]
    public void The_distance_limits_what_rays_and_line_casts_reach()
    {
        Place<BoxCollider>("box", new Vector3(2f, 0f, 0f));
        AssertThat("short of the face", !Engine.Physics.Raycast(AlongX, 11.49f));
        // The limit is inclusive: a surface exactly at the maximum distance is hit.
        AssertThat("just at the face", Engine.Physics.Raycast(AlongX, 11.5f));
        AssertThat("line stops before", !Engine.Physics.Linecast(new Vector3(-10f, 0f, 0f), new Vector3(1.4f, 0f, 0f)));
        // A line reaches no further than its end point: one ending at x 1.4 stops short of the
        // face at 1.5, and this one passes it by 0.1.
        Assert.True(Engine.Physics.Linecast(new Vector3(-10f, 0f, 0f), new Vector3(1.6f, 0f, 0f), out RaycastHit h));
        Assert.Equal(11.5f, h.distance, 4);
        Assert.Equal(0, Engine.Physics.RaycastNonAlloc(AlongX, new RaycastHit[4], 5f));
    }

    [Fact]
    public void Queries_take_only_the_layers_in_the_mask_and_rays_skip_ignore_raycast_by_default()
    {
        Place<BoxCollider>("default", new Vector3(4f, 0f, 0f));
        Place<BoxCollider>("terrain", new Vector3(2f, 0f, 0f), layer: 8);
        // The nearest box is on the layer that rays skip by default, so the first ray must go on
        // to terrain at 2.
        Place<BoxCollider>("hidden", new Vector3(0f, 0f, 0f), layer: 2);
        Assert.True(Engine.Physics.Raycast(AlongX, out RaycastHit h));
        Assert.Equal("terrain", h.collider.name);
        Assert.True(Engine.Physics.Raycast(AlongX, out h, 100f, 1 << 0));
        Assert.Equal("default", h.collider.name);
        // Naming the mask outright brings the skipped layer back in.
        Assert.True(Engine.Physics.Raycast(AlongX, out h, 100f, Engine.Physics.AllLayers));
        Assert.Equal("hidden", h.collider.name);
        // The sphere covers x -0.2 to 2.2 and touches hidden and terrain, while default starts at
        // 3.5. Unlike the ray, this overlap does not leave out layer 2 by default.
        Assert.Equal(2, Engine.Physics.OverlapSphere(new Vector3(1f, 0f, 0f), 1.2f).Length);
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(1f, 0f, 0f), 1.2f, 1 << 8));
    }

    [Fact]
    public void Queries_hit_triggers_by_default_and_follow_the_trigger_setting()
    {
        Place<BoxCollider>("trigger", new Vector3(2f, 0f, 0f), trigger: true);
        Place<BoxCollider>("solid", new Vector3(5f, 0f, 0f));
        AssertThat("the default lets the game's casts find its trigger-only world objects", Engine.Physics.queriesHitTriggers);
        Assert.True(Engine.Physics.Raycast(AlongX, out RaycastHit h));
        Assert.Equal("trigger", h.collider.name);
        // An argument on the call wins over the global setting, here to leave triggers out and
        // further down to let them in while the global setting is off.
        Assert.True(Engine.Physics.Raycast(AlongX, out h, 100f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("solid", h.collider.name);

        Engine.Physics.queriesHitTriggers = false;
        Assert.True(Engine.Physics.Raycast(AlongX, out h));
        Assert.Equal("solid", h.collider.name);
        Assert.True(Engine.Physics.Raycast(AlongX, out h, 100f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("trigger", h.collider.name);
        // The box covers x 1.5 to 5.5 and reaches both colliders, but the global setting is off by
        // now, so just the solid one is returned.
        Assert.Single(Engine.Physics.OverlapBox(new Vector3(3.5f, 0f, 0f), new Vector3(2f, 0.5f, 0.5f)));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_report_it_but_reports_what_lies_beyond()
    {
        Place<BoxCollider>("around", Vector3.zero);
        Place<SphereCollider>("ahead", new Vector3(3f, 0f, 0f));
        Assert.True(Engine.Physics.Raycast(Vector3.zero, Vector3.right, out RaycastHit h));
        Assert.Equal("ahead", h.collider.name);
        // The full list leaves out the surrounding box too, rather than reporting where the ray
        // comes out.
        Assert.Single(Engine.Physics.RaycastAll(new Ray(Vector3.zero, Vector3.right)));
        // A start exactly on the surface does not count as inside, so it is a hit at distance 0.
        AssertThat("a ray from the face pointing in hits at 0",
            Engine.Physics.Raycast(new Vector3(-0.5f, 0f, 0f), Vector3.right, out h) && h.collider.name == "around" && h.distance == 0f);
        AssertThat("a ray from inside a ball misses the ball",
            !Engine.Physics.Raycast(new Vector3(3f, 0f, 0f), Vector3.up, out _));
    }

    [Fact]
    public void A_cast_can_pass_over_the_caster_and_everything_below_it()
    {
        BoxCollider self = Place<BoxCollider>("self", new Vector3(-2f, 0f, 0f));
        var part = new GameObject("part");
        part.transform.SetParent(self.transform, false);
        // The part ends up at world x -0.5, between self and other, so ignoring self alone without
        // its children would return the part.
        part.transform.localPosition = new Vector3(1.5f, 0f, 0f);
        part.AddComponent<SphereCollider>();
        Place<BoxCollider>("other", new Vector3(3f, 0f, 0f));

        Assert.True(Engine.Physics.Raycast(AlongX, out RaycastHit h));
        Assert.Equal("self", h.collider.name);
        Assert.True(Engine.Physics.Raycast(AlongX, out h, 100f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, self.transform));
        Assert.Equal("other", h.collider.name);
        Assert.True(Engine.Physics.Linecast(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f), out h, ignore: self.transform));
        Assert.Equal("other", h.collider.name);
        Assert.True(Engine.Physics.BoxCast(self.transform.position, new Vector3(0.5f, 0.5f, 0.5f), Vector3.right, out h, Quaternion.identity, 10f, ignore: self.transform));
        Assert.Equal("other", h.collider.name);
        // The cast box leads with its face at -1.5 and other's near face is at 2.5, which leaves
        // 4.
        Assert.Equal(4f, h.distance, 3);
        // The sphere covers x -2.6 to -1.4, so self is the one collider within its reach, and
        // leaving it out gives an empty result.
        Assert.Empty(Engine.Physics.OverlapSphere(self.transform.position, 0.6f, ignore: self.transform));
    }

    [Fact]
    public void A_box_cast_finds_the_first_collider_its_turned_box_touches()
    {
        Place<BoxCollider>("far", new Vector3(8f, 0f, 0f));
        Place<SphereCollider>("ball", new Vector3(5f, 0f, 0f));
        // Its underside is at y 2.5, clear of the first cast, which reaches 0.707 at most; the
        // upward cast at the end is the one that meets it.
        Place<BoxCollider>("above", new Vector3(3f, 3f, 0f));
        // A unit box turned 45 degrees about y reaches 0.707 forward; the ball's surface is at 4.5.
        Assert.True(Engine.Physics.BoxCast(Vector3.zero, new Vector3(0.5f, 0.5f, 0.5f), Vector3.right, out RaycastHit h, Quaternion.Euler(0f, 45f, 0f), 100f));
        Assert.Equal("ball", h.collider.name);
        Assert.Equal(4.5f - 0.70710678f, h.distance, 3);
        Assert.True((h.point - new Vector3(4.5f, 0f, 0f)).magnitude < 1e-2f);
        Assert.True((h.normal - Vector3.left).magnitude < 1e-2f);

        // The touch comes at 4.5 - 0.707 = 3.793, so a reach of 3.7 falls just short.
        AssertThat("not far enough", !Engine.Physics.BoxCast(Vector3.zero, new Vector3(0.5f, 0.5f, 0.5f), Vector3.right, Quaternion.Euler(0f, 45f, 0f), 3.7f));
        Assert.True(Engine.Physics.BoxCast(new Vector3(3f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Vector3.up, out h));
        Assert.Equal("above", h.collider.name);
        // The cast box's top starts at 0.5 and the underside of above is at 2.5.
        Assert.Equal(2f, h.distance, 3);
    }

    [Fact]
    public void Casts_that_start_overlapping_a_collider_do_not_report_it()
    {
        Place<BoxCollider>("under", Vector3.zero);
        Place<BoxCollider>("beyond", new Vector3(4f, 0f, 0f));
        // The cast box starts at x 0.2 and overlaps under, so that one is passed over and the next
        // in line is reported.
        Assert.True(Engine.Physics.BoxCast(new Vector3(0.2f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Vector3.right, out RaycastHit h));
        Assert.Equal("beyond", h.collider.name);
        Assert.True(Engine.Physics.SphereCast(new Vector3(0.2f, 0f, 0f), 0.4f, Vector3.right, out h));
        Assert.Equal("beyond", h.collider.name);
        // The box face is at 3.5 and the sphere's front starts at 0.2 + 0.4 = 0.6, so it travels
        // 2.9.
        Assert.Equal(4f - 0.5f - 0.4f - 0.2f, h.distance, 3);
    }

    [Fact]
    public void Sphere_and_capsule_casts_meet_capsules_and_boxes_at_their_surfaces()
    {
        CapsuleCollider cap = Place<CapsuleCollider>("capsule", new Vector3(4f, 0f, 0f));
        // At y 0.8 the sphere is above the capsule's straight part, which ends at 0.5, so it meets
        // the rounded end.
        Assert.True(Engine.Physics.SphereCast(new Vector3(0f, 0.8f, 0f), 0.25f, Vector3.right, out RaycastHit h));
        Assert.Same(cap, h.collider);
        // Against the upper end ball: centre (4, 0.5), radius 0.5 + 0.25, height offset 0.3.
        Assert.Equal(4f - MathF.Sqrt(0.75f * 0.75f - 0.3f * 0.3f), h.distance, 3);
        cap.enabled = false;

        Place<BoxCollider>("box", new Vector3(0f, -3f, 0f));
        Assert.True(Engine.Physics.CapsuleCast(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), 0.5f, Vector3.down, out h));
        Assert.Equal("box", h.collider.name);
        // The capsule lies along x with its underside at -0.5, and the box's top is at -2.5, so it
        // falls 2.
        Assert.Equal(2f, h.distance, 3);
        Assert.True((h.normal - Vector3.up).magnitude < 1e-2f);
    }

    [Fact]
    public void Overlap_queries_find_what_touches_the_shape_and_the_buffered_forms_count()
    {
        for (int i = 0; i < 5; i++) Place<SphereCollider>("s" + i, new Vector3(i * 2f, 0f, 0f));
        // The sphere covers x 0.4 to 3.6, which just reaches the ball ending at 0.5 and the one
        // starting at 3.5, besides the ball in the middle.
        Assert.Equal(3, Engine.Physics.OverlapSphere(new Vector3(2f, 0f, 0f), 1.6f).Length);
        var buffer = new Collider[2];
        // Three balls touch but the buffer holds two, so the count is what was written and not
        // what was found.
        Assert.Equal(2, Engine.Physics.OverlapSphereNonAlloc(new Vector3(2f, 0f, 0f), 1.6f, buffer));
        // The small box lies wholly inside the last ball, so being contained counts as an overlap,
        // not just crossing the surface.
        Assert.Equal(1, Engine.Physics.OverlapBoxNonAlloc(new Vector3(8f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f), buffer));
        Assert.Equal("s4", buffer[0].name);
        // A box turned 45 degrees about z reaches 0.707 along x, far enough to touch the ball at 2.
        Assert.Equal(2, Engine.Physics.OverlapBox(new Vector3(0.9f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Euler(0f, 0f, 45f)).Length);
        // The point at x 1 is 0.5 from the surfaces of the balls at 0 and 2, so a radius of 0.51
        // touches and 0.49 does not.
        AssertThat("check sphere", Engine.Physics.CheckSphere(new Vector3(1f, 0f, 0f), 0.51f) && !Engine.Physics.CheckSphere(new Vector3(1f, 0f, 0f), 0.49f));
        AssertThat("check box", Engine.Physics.CheckBox(new Vector3(1f, 0f, 0f), new Vector3(0.6f, 0.1f, 0.1f), Quaternion.identity));
    }

    [Fact]
    public void Queries_see_moves_made_since_the_step_and_not_disabled_colliders()
    {
        BoxCollider box = Place<BoxCollider>("box", new Vector3(2f, 0f, 0f));
        Host.RunFrame();
        // No frame runs between this move and the ray, so the query itself has to pick up the new
        // position.
        box.transform.position = new Vector3(2f, 10f, 0f);
        AssertThat("moved out of the ray at once", !Engine.Physics.Raycast(AlongX));
        box.transform.position = new Vector3(2f, 0f, 0f);
        AssertThat("and back", Engine.Physics.Raycast(AlongX));
        box.enabled = false;
        AssertThat("a disabled collider is not hit", !Engine.Physics.Raycast(AlongX));
    }

    [Fact]
    public void A_ray_through_a_crowd_finds_the_same_nearest_collider_as_a_search_of_every_one()
    {
        // The seed is fixed, so a failure comes back with the same crowd and the same rays.
        var rng = new Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 4f - 2f, (float)rng.NextDouble() * 40f - 20f);
            Collider c = (i % 3) switch
            {
                0 => Place<BoxCollider>("b" + i, at),
                1 => Place<SphereCollider>("s" + i, at),
                _ => Place<CapsuleCollider>("c" + i, at),
            };
            // Turning about y alters the boxes, giving the rays slanted faces to meet.
            c.transform.rotation = Quaternion.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            all.Add(c);
        }
        for (int k = 0; k < 50; k++)
        {
            // The crowd's centres lie within x -20 to 20, so each ray starts outside all the
            // colliders and none is skipped for holding the start.
            var origin = new Vector3(-30f, 0f, (float)rng.NextDouble() * 40f - 20f);
            // Not of unit length, and tilted by up to half a unit of z for each unit of x.
            var dir = new Vector3(1f, 0f, (float)rng.NextDouble() - 0.5f);
            RaycastHit[] hits = Engine.Physics.RaycastAll(origin, dir);
            bool any = Engine.Physics.Raycast(origin, dir, out RaycastHit first);
            // The full list is the reference: both forms must agree on whether anything is hit at
            // all, and then on which collider is nearest.
            Assert.Equal(hits.Length > 0, any);
            if (any) Assert.Same(hits[0].collider, first.collider);
            // Equal distances are allowed, so ties between colliders do not fail the order check.
            for (int i = 1; i < hits.Length; i++) Assert.True(hits[i - 1].distance <= hits[i].distance);
        }
    }
}
