/*
 * Pins Animator.StringToHash to literal numbers, so that a changed algorithm fails here, and
 * checks that animator states store the hashes of their names and can be found by them.
 */
using Engine;

namespace Engine.Tests.Animation;

public class StateHashTests
{
    // CRC-32 (zip/PNG) of the UTF-8 text, read as a signed 32-bit number: data files and code must agree for ever.
    [Theory]
    [InlineData("", 0)]
    [InlineData("123456789", -873187034)]
    [InlineData("Base Layer.Move", 1718862356)]
    [InlineData("Move", 1326225478)]
    [InlineData("Base Layer.Stand", 540309552)]
    [InlineData("Any State", 816655183)]
    [InlineData("兔子.跑", 1539653472)]
    public void The_state_hash_is_pinned(string text, int expected)
    {
        // For example, "123456789" has the CRC 3421780262, which is above the signed range;
        // subtracting 2^32 gives −873187034.
        Assert.Equal(expected, Animator.StringToHash(text));
    }

    [Fact]
    public void A_long_name_hashes_like_the_same_name_built_any_other_way()
    {
        // The last character takes three bytes in UTF-8, so 3003 bytes are hashed, and dropping it
        // must change the result.
        string longName = new string('x', 3000) + "熊";
        Assert.Equal(Animator.StringToHash(longName), Animator.StringToHash(string.Concat(new string('x', 3000), "熊")));
        Assert.NotEqual(Animator.StringToHash(longName), Animator.StringToHash(longName[..^1]));
    }

    [Fact]
    public void States_carry_the_hashes_of_their_full_path_and_their_own_name()
    {
        var c = new AnimatorController("c");
        AnimatorState move = c.AddLayer("Base Layer").AddState("Move");
        Assert.Equal("Base Layer.Move", move.fullPath);
        Assert.Equal(1718862356, move.fullPathHash);
        Assert.Equal(1326225478, move.nameHash);
        Assert.Same(move, c.GetLayer(0).FindState(1718862356));
        Assert.Same(move, c.GetLayer(0).FindState(1326225478));
        // A matching state name under another layer's name finds nothing, because the whole path
        // is hashed.
        Assert.Null(c.GetLayer(0).FindState(Animator.StringToHash("Other Layer.Move")));
    }
}
