/*
 * Runs the extension methods that tween a transform or material directly, and the count-up that
 * hands its values to a callback. Unlike tweens on plain variables, these belong to an object,
 * which is what lets DOKill and IsTweeningTarget find them without an id. The tests step whole
 * durations and compare the object's own properties with the expected ends. Where no ease is set
 * the default one shapes the way there, so those tests look at the end only.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>The shortcuts on transforms and materials, and the count-up tween.</summary>
public class TweenShortcutTests : HostTest
{
    [Fact]
    public void Move_local_move_and_scale_reach_their_ends_in_world_and_local_space()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        var other = new GameObject("other");
        // DOMove takes a world position. With the parent at x = 10 the target x = 12 becomes a
        // local x of 2.
        child.transform.DOMove(new Vector3(12f, 1f, 0f), 0.5f);
        other.transform.DOLocalMove(new Vector3(0f, 0f, 3f), 0.5f);
        other.transform.DOScale(2f, 0.5f);
        Host.RunFrames(30);
        Assert.Equal(new Vector3(2f, 1f, 0f), child.transform.localPosition);
        Assert.Equal(new Vector3(0f, 0f, 3f), other.transform.localPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), other.transform.localScale);
    }

    [Fact]
    public void Local_move_y_changes_only_y_and_calls_back_on_completion()
    {
        var go = new GameObject("tip");
        go.transform.localPosition = new Vector3(5f, 1f, 2f);
        bool done = false;
        // Only y may be written back: a tween that stored the whole vector at its start would undo
        // the change of x made halfway.
        go.transform.DOLocalMoveY(4f, 0.5f).OnComplete(() => done = true);
        Host.RunFrames(15);
        // Something else moves x while y is tweened: the tween leaves it alone.
        go.transform.localPosition = go.transform.localPosition + new Vector3(1f, 0f, 0f);
        Host.RunFrames(15);
        Assert.True(done);
        Assert.Equal(new Vector3(6f, 4f, 2f), go.transform.localPosition);
    }

    [Fact]
    public void Rotate_turns_along_the_shortest_arc_and_lands_on_the_end_rotation()
    {
        var go = new GameObject("turner");
        go.transform.DORotate(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        Host.RunFrames(30);
        // Half of a linear turn to 90 degrees is 45. The angle is compared with a tolerance here,
        // whereas the end below has to match exactly.
        Assert.True(Quaternion.Angle(go.transform.rotation, Quaternion.Euler(0f, 45f, 0f)) < 0.05f);
        Host.RunFrames(30);
        Assert.Equal(Quaternion.Euler(0f, 90f, 0f), go.transform.rotation);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_punch_swings_out_and_settles_exactly_back_swinging_past_rest_only_when_elastic(float elasticity)
    {
        var go = new GameObject("cup");
        // Both extremes start at the rest scale of 1, so min stays exactly 1 unless the scale
        // really drops below it.
        float min = 1f, max = 1f;
        go.transform.DOPunchScale(new Vector3(0.5f, 0.5f, 0.5f), 1f, 5, elasticity)
            .OnUpdate(() =>
            {
                min = MathF.Min(min, go.transform.localScale.x);
                max = MathF.Max(max, go.transform.localScale.x);
            });
        Host.RunFrames(60);
        // The punch is an offset on top of the start scale that has to fade to nothing; any
        // remainder would pile up over repeated punches.
        Assert.Equal(Vector3.one, go.transform.localScale);
        // The full punch would be 1 + 0.5 = 1.5, and the first swing may fall slightly short of
        // it.
        AssertThat($"the first swing nearly reaches the punch ({max})", max > 1.45f);
        if (elasticity > 0f) AssertThat($"an elastic punch swings back past rest ({min})", min < 0.7f);
        else Assert.Equal(1f, min);
    }

    [Fact]
    public void A_material_float_tweens_its_named_property_and_dies_with_the_material_kill()
    {
        var material = new Material(new Shader("R/UI/GuideMask"));
        material.SetFloat("_Silder", 0.1f);
        // The property is found by its name, so the string has to match the one set above and read
        // below. Halfway from 0.1 to 0.5 is 0.3.
        material.DOFloat(0.5f, "_Silder", 1f).SetEase(Ease.Linear);
        material.DOColor(Color.red, 1f);
        Host.RunFrames(30);
        Assert.Equal(0.3f, material.GetFloat("_Silder"), 4);
        // The float and the colour tween both have the material as their target, so one call ends
        // both.
        Assert.Equal(2, material.DOKill());
        Host.RunFrames(30);
        Assert.Equal(0.3f, material.GetFloat("_Silder"), 4);
        Assert.False(Tweens.IsTweeningTarget(material));
    }

    [Fact]
    public void Killing_by_target_kills_only_that_objects_tweens()
    {
        Transform a = new GameObject("a").transform, b = new GameObject("b").transform;
        a.DOMove(Vector3.one, 1f);
        a.DOScale(2f, 1f);
        b.DOMove(Vector3.one, 1f);
        Host.RunFrames(10);
        Assert.Equal(2, a.DOKill());
        AssertThat("a stopped, b goes on", !Tweens.IsTweeningTarget(a) && Tweens.IsTweeningTarget(b));
        Vector3 stopped = a.position;
        // With the ten frames before, this makes the full second, so b arrives while a stays where
        // it was killed.
        Host.RunFrames(50);
        Assert.Equal(stopped, a.position);
        Assert.Equal(Vector3.one, b.position);
    }

    [Fact]
    public void A_count_up_reports_every_value_from_its_start_to_its_end()
    {
        var shown = new List<float>();
        Tweener<float> t = Tweens.Value(10f, 110f, 0.5f, v => shown.Add(v)).SetEase(Ease.Linear);
        Host.RunFrames(40);
        // 0.5 s are 30 updates, and the ten frames after the end report nothing. The start value
        // itself is not reported: the first value is 10 + 100 / 30, about 13.3.
        Assert.Equal(30, shown.Count);
        // Index 14 is the 15th update, half the time, so 10 + 50 = 60.
        Assert.Equal(60f, shown[14], 3);
        Assert.Equal(110f, shown[^1]);
        Assert.Equal(10f, t.StartValue);
        // The start is given in the call, and asking such a tween to play from its end value is
        // refused.
        Assert.Throws<InvalidOperationException>(() => Tweens.Value(0f, 1f, 1f, _ => { }).From());
    }
}
