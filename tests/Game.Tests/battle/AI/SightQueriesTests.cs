/*
 * Exercises two geometric queries on entities: whether one sees another, and which point a runner
 * should flee to. Models are moved by hand after creation, so angles and distances are exact
 * whatever the birth points were. Escape points are drawn at random, so those tests either repeat
 * the draw and check a property of each result, or fix the seed.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle.AI;

/// <summary>Whether one entity sees another, and where an entity can run to away from another.</summary>
public class SightQueriesTests : AITest
{
    /// <summary>
    /// The angle is measured to either side of the forward direction, not across the whole cone: 10
    /// degrees off is seen with a limit of 15. Both limits are exclusive, so a distance of 4 with a
    /// view of 4 fails, as does 180 degrees with a limit of 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 15f, 5f, true)]
    [InlineData(0f, 4f, 15f, 4f, false)]
    [InlineData(10f, 4f, 15f, 5f, true)]
    [InlineData(20f, 4f, 15f, 5f, false)]
    [InlineData(180f, 2f, 180f, 5f, false)]
    [InlineData(90f, 2f, 89.9f, 5f, false)]
    [InlineData(90f, 2f, 90.1f, 5f, true)]
    public void A_target_is_seen_only_strictly_inside_the_cone_and_the_distance(float degreesOff, float distance, float angleMax, float viewDistance, bool seen)
    {
        Entity viewer = Npc(200, 4, new Vector3(0, 0, 0));
        Entity other = Npc(201, 4, new Vector3(30, 0, 30));
        // Turns forward about the vertical axis: 10 degrees at distance 4 gives roughly (0.69, 0,
        // 3.94).
        Vector3 dir = Quaternion.AngleAxis(degreesOff, Vector3.up) * Vector3.forward;
        Model(other).Position = dir * distance;
        Model(viewer).Position = Vector3.zero;
        Model(viewer).Forward = Vector3.forward;

        Assert.Equal(seen, EntityExtensions.TargetInSeeView(viewer, other, angleMax, viewDistance));
    }

    [Fact]
    public void An_entity_without_a_model_sees_nothing_and_is_not_seen()
    {
        Entity viewer = Npc(200, 4, Vector3.zero);
        Assert.False(EntityExtensions.TargetInSeeView(viewer, null, 180, 100));
        Assert.False(EntityExtensions.TargetInSeeView(null, viewer, 180, 100));
    }

    [Fact]
    public void The_escape_point_lies_on_the_ring_outside_the_cone_towards_the_threat()
    {
        Entity runner = Npc(200, 4, new Vector3(0, 0, 0));
        Entity threat = Npc(201, 4, new Vector3(10, 0, 10));
        Model(runner).Position = Vector3.zero;
        Model(threat).Position = new Vector3(0, 0, 3);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            Vector3 p = EntityExtensions.GetEscapeLocation(runner, threat, 10f, 30f);
            // The runner is at the origin, so the point's own length is its distance from the
            // runner.
            AssertThat($"{p} is 10 from the runner", MathF.Abs(new Vector3(p.x, 0, p.z).magnitude - 10f) < 0.01f);
            AssertThat($"{p} points more than 30 degrees away from the threat", Vector3.Angle(p, Vector3.forward) > 30f);
            Assert.Equal(0f, p.y);
            seen.Add(p);
        }
        AssertThat("the point is drawn at random among the candidates", seen.Count > 10);
    }

    [Fact]
    public void Ring_points_off_the_height_map_are_never_chosen()
    {
        Entity runner = Npc(200, 4, new Vector3(50, 0, 0));
        Entity threat = Npc(201, 4, new Vector3(40, 0, 10));
        // From x = 52 a ring of 15 reaches 67, past the map's edge at 60. The threat lies towards
        // negative z, so the directions along positive x are outside its 30 degree cone and only
        // the map check can rule them out.
        Model(runner).Position = new Vector3(52, 0, 0);
        Model(threat).Position = new Vector3(52, 0, -3);
        for (int i = 0; i < 60; i++)
        {
            Vector3 p = EntityExtensions.GetEscapeLocation(runner, threat, 15f, 30f);
            AssertThat($"{p} lies on the map (x at most 60)", p.x <= 60f);
        }
    }

    [Fact]
    public void With_no_direction_left_the_runner_stays_and_a_warning_names_the_limit()
    {
        ULogger.LogLv = ULogger.LogLevel.WARN;
        Entity runner = Npc(200, 4, Vector3.zero);
        Entity threat = Npc(201, 4, new Vector3(10, 0, 10));
        Model(runner).Position = new Vector3(1, 0, 2);
        Model(threat).Position = new Vector3(1, 0, 5);

        // No direction can be more than 180 degrees from the threat, so no candidate remains and
        // the runner's own position comes back.
        Vector3 p = EntityExtensions.GetEscapeLocation(runner, threat, 10f, 180f);

        Assert.Equal(new Vector3(1, 0, 2), p);
        Assert.Contains(Log.Warnings, w => w.Contains("寻找逃跑路径失败，不能在180角度外找到逃跑的方向。"));
    }

    [Fact]
    public void The_draw_comes_from_the_seeded_generator_so_a_seed_replays_it()
    {
        Entity runner = Npc(200, 4, Vector3.zero);
        Entity threat = Npc(201, 4, new Vector3(10, 0, 10));
        Model(runner).Position = Vector3.zero;
        Model(threat).Position = new Vector3(0, 0, 3);
        SRandom.SetRandomSeed(77);
        Vector3 a = EntityExtensions.GetEscapeLocation(runner, threat, 10f, 30f);
        // Seeding again rewinds the generator. Without it the second call would continue the
        // sequence and could pick another point.
        SRandom.SetRandomSeed(77);
        Vector3 b = EntityExtensions.GetEscapeLocation(runner, threat, 10f, 30f);
        Assert.Equal(a, b);
    }
}
