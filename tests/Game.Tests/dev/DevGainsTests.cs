/*
 * Checks DevGains in two parts: Parse, which turns a comma-separated list of item:count into
 * pairs, and Arrange, which hands out such a list in the running game. Arrange has to be called
 * before the game starts, as the gains wait for the zoo and then arrive a second apart.
 */
using Engine;
using Game.Tests.lobby;
using Tessara;

namespace Game.Tests.dev;

/// <summary>The "--gain" development aid: what it reads, and the gains it gives once the zoo is up.</summary>
public class DevGainsTests : ZooFixture
{
    /// <summary>
    /// The order of the list is kept, blanks around an entry are ignored, and a count may be a
    /// fraction. An entry without a colon counts as 1: "351, 301:1" gives one of each.
    /// </summary>
    [Theory]
    [InlineData("2:30,1:50", new uint[] { 2, 1 }, new double[] { 30, 50 })]
    [InlineData("351, 301:1", new uint[] { 351, 301 }, new double[] { 1, 1 })]
    [InlineData("1:2.5", new uint[] { 1 }, new double[] { 2.5 })]
    public void The_gains_are_items_with_counts_that_default_to_one(string list, uint[] items, double[] counts)
    {
        (uint Item, double Count)[] gains = DevGains.Parse(list);
        Assert.Equal(items, gains.Select(g => g.Item));
        Assert.Equal(counts, gains.Select(g => g.Count));
    }

    /// <summary>
    /// One bad entry throws instead of being skipped. Item 0, a count of zero or below, and a
    /// second colon are all errors.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("coins")]
    [InlineData("1:0")]
    [InlineData("1:-5")]
    [InlineData("0:3")]
    [InlineData("1:2:3")]
    public void A_gain_that_is_not_an_item_and_a_count_above_zero_is_refused(string list) =>
        Assert.Throws<FormatException>(() => DevGains.Parse(list));

    [Fact]
    public void Once_the_zoo_is_up_the_items_come_one_a_second_and_pop_up()
    {
        DevGains.Arrange("1:50,1:7");
        RunToZoo();
        Host.RunUntil(() => Launch.IsFinished, 600, "the launch view goes");
        PlayerBasicData basics = GamePlayer.CommonModel!.BasicData!;
        // The balance is read before the first gain lands, so the checks below measure the gains
        // alone.
        double coins = basics.GetItemCount(PlayerBasicData.CoinItemId);

        Host.RunUntil(() => basics.GetItemCount(PlayerBasicData.CoinItemId) > coins, 120, "the first gain comes");
        Assert.Equal(coins + 50, basics.GetItemCount(PlayerBasicData.CoinItemId));
        // Brackets the one-second gap: 50 frames after the first gain nothing more has come, and
        // at 70 the second has, making 50 + 7 = 57.
        Host.RunFrames(50);
        Assert.Equal(coins + 50, basics.GetItemCount(PlayerBasicData.CoinItemId));
        Host.RunFrames(20);
        Assert.Equal(coins + 57, basics.GetItemCount(PlayerBasicData.CoinItemId));
        AssertThat("the first gain pops up", ((ObtainController)ModuleManager.Modules[eMODULE_ID.Obtain]).ObtainView is { IsShowed: true });
    }
}
