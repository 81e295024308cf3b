/*
 * Checks how a trail records, ages, drops and clears its points, and how width and colour are
 * sampled along it. MakeTrail puts a trail on a new object at the origin, and MoveBy alternates a
 * step with a frame, so a point records the position after the step. Lifetimes and least distances
 * are chosen so that only the behaviour under test changes the point count.
 */
using Engine;

namespace Engine.Tests.Effects;

/// <summary>Trail points: recorded as the object moves on, expired by age, held while not emitting, cleared; width and colour by age.</summary>
public class TrailRendererTests : ParticleTest
{
    private TrailRenderer MakeTrail(float time = 1f, float minVertexDistance = 0.5f)
    {
        var go = new GameObject("runner");
        TrailRenderer trail = go.AddComponent<TrailRenderer>();
        trail.time = time;
        trail.minVertexDistance = minVertexDistance;
        return trail;
    }

    private void MoveBy(TrailRenderer trail, Vector3 step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.transform.position += step;
            Host.RunFrame();
        }
    }

    [Fact]
    public void A_point_is_recorded_each_time_the_object_has_moved_the_least_distance()
    {
        // Ten seconds outlasts the whole test, so no point expires and the count shows recording
        // alone.
        TrailRenderer trail = MakeTrail(time: 10f);
        Host.RunFrame();
        Assert.Equal(1, trail.positionCount);
        Step("twenty frames of 0.1 units", () => MoveBy(trail, new Vector3(0.1f, 0f, 0f), 20));
        // The first frame recorded x = 0, and 2 units of travel at 0.5 apart add four more: 0.5,
        // 1, 1.5 and 2.
        Assert.Equal(5, trail.positionCount);
        var points = new Vector3[8];
        int n = trail.GetPositions(points);
        Assert.Equal(5, n);
        for (int i = 0; i < n; i++) Assert.Equal(0.5f * i, points[i].x, 4);
        Step("standing still adds nothing", () => Host.RunFrames(30));
        Assert.Equal(5, trail.positionCount);
    }

    [Fact]
    public void Points_expire_their_time_after_they_were_recorded_oldest_first()
    {
        TrailRenderer trail = MakeTrail(time: 0.5f, minVertexDistance: 0f);
        Step("move every frame for half a second", () => MoveBy(trail, new Vector3(0f, 0f, 1f), 30));
        Assert.Equal(30, trail.positionCount);
        // GetAge gives a share of the trail's time, not seconds: the oldest point is close to 0.5
        // s old, which reads as about 1.
        Assert.Equal(1f, trail.GetAge(0), 1);
        Step("stop emitting and wait", () =>
        {
            trail.emitting = false;
            MoveBy(trail, new Vector3(0f, 0f, 1f), 15);
        });
        AssertThat("half have gone, none added", trail.positionCount == 15);
        // The points were recorded at z = 1 to 30. After 15 more frames those at 1 to 15 have
        // expired, so 16 is now the oldest, at index 0.
        Assert.Equal(16f, trail.GetPosition(0).z, 3);
        Host.RunFrames(16);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Clear_lets_go_of_every_point_and_the_trail_starts_again_where_the_object_is()
    {
        TrailRenderer trail = MakeTrail(time: 5f);
        MoveBy(trail, new Vector3(1f, 0f, 0f), 10);
        // Each 1 unit step exceeds the least distance of 0.5, so every frame adds a point. The
        // origin is not among them, because MoveBy steps before its first frame.
        Assert.Equal(10, trail.positionCount);
        trail.transform.position = new Vector3(-50f, 0f, 0f);
        // Clearing after the jump and before the next frame leaves no old point to join to the new
        // place.
        trail.Clear();
        Host.RunFrame();
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(-50f, trail.GetPosition(0).x);
    }

    [Fact]
    public void A_long_trail_grows_its_ring_and_keeps_its_points_in_order()
    {
        TrailRenderer trail = MakeTrail(time: 100f, minVertexDistance: 0f);
        MoveBy(trail, new Vector3(1f, 0f, 0f), 70);
        Assert.Equal(70, trail.positionCount);
        // Index 0 is the oldest point, at x = 1, so index i holds i + 1. Index 70 equals the count
        // and is out of range.
        for (int i = 0; i < 70; i++) Assert.Equal(i + 1f, trail.GetPosition(i).x);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPosition(70));
    }

    [Fact]
    public void Width_and_colour_follow_their_curve_and_gradient_by_age()
    {
        TrailRenderer trail = MakeTrail();
        trail.widthCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        trail.widthMultiplier = 0.4f;
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        trail.colorGradient = g;
        // Both samplers take the age share and need no recorded points: 0.5 × 0.4 = 0.2 for the
        // width, and 1 − 0.75 = 0.25 for the alpha.
        Assert.Equal(0.4f, trail.WidthAt(0f), 4);
        Assert.Equal(0.2f, trail.WidthAt(0.5f), 4);
        Assert.Equal(0.25f, trail.ColorAt(0.75f).a, 4);
    }

    [Fact]
    public void A_trail_on_an_inactive_object_records_nothing_and_keeps_its_old_points_until_cleared()
    {
        TrailRenderer trail = MakeTrail(time: 5f);
        MoveBy(trail, new Vector3(1f, 0f, 0f), 3);
        trail.gameObject.SetActive(false);
        MoveBy(trail, new Vector3(1f, 0f, 0f), 3);
        Assert.Equal(3, trail.positionCount);
        Assert.DoesNotContain(trail, ParticleSystemManager.Of(World).Trails);
    }
}
