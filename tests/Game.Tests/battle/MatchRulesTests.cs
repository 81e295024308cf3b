using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>The match's and the result's arithmetic: the row choice, the birth spots, the cups and the career target.</summary>
public class MatchRulesTests : TableTest
{
    private static tPvpFight Fight(uint id, uint cups) => new() { id = id, cupCount = cups, copyId = 2 };

    [Theory]
    [InlineData(0, 1u)]
    [InlineData(299, 1u)]
    [InlineData(300, 3u)]   // exactly a row's cups: that row is open; the last open one in index order wins
    [InlineData(5000, 3u)]
    public void The_last_open_row_of_the_arena_in_index_order_is_played(double cups, uint expected)
    {
        var rows = new tPvpFight?[] { Fight(1, 0), Fight(2, 300), Fight(3, 300) };
        Assert.Equal(expected, PVPFightModel.ChooseRow(rows, 2, cups)!.id);
        Assert.Empty(Log.Warnings);
    }

    [Fact]
    public void With_no_open_row_the_smallest_cup_count_is_played_first_of_equals_with_a_warning()
    {
        LogEverything();
        var rows = new tPvpFight?[] { Fight(7, 500), Fight(8, 200), Fight(9, 200) };
        Assert.Equal(8u, PVPFightModel.ChooseRow(rows, 2, 10)!.id);
        Assert.Contains(Log.Warnings, w => w.Contains("row 8", StringComparison.Ordinal));
        Assert.Null(PVPFightModel.ChooseRow(Array.Empty<tPvpFight?>(), 2, 10));
        Assert.Single(Log.Errors);
    }

    [Fact]
    public void Enemies_sharing_a_birth_point_end_up_apart_and_a_walk_that_cannot_move_still_ends()
    {
        var taken = new List<Vector3>();
        var point = new Vector3(5, 1, 5);
        for (int i = 0; i < 6; i++) taken.Add(PVPFightController.SeparatedSpot(point, 2f, taken, 2f));
        for (int i = 0; i < taken.Count; i++)
        {
            Assert.Equal(1f, taken[i].y);
            for (int j = i + 1; j < taken.Count; j++) Assert.True(MathExtensions.XZDistance(taken[i], taken[j]) > 2f, $"spots {i} and {j} are apart");
        }
        // An offset of 0 cannot move the spot: after its tries the walk gives up and takes the spot as it is.
        Vector3 stuck = PVPFightController.SeparatedSpot(point, 0f, taken, 2f);
        Assert.Equal(point, stuck);
    }

    [Theory]
    [InlineData(10, 0, 27u)]   // 25/10 × 9 = 22.5 → 22, + 5
    [InlineData(10, 9, 5u)]
    [InlineData(10, 4, 17u)]
    [InlineData(1, 0, 5u)]
    [InlineData(10, -1, 5u)]   // missing from the ranking: paid as the last place, not 30
    [InlineData(0, 0, 5u)]     // no count: taken as one animal
    public void Cups_follow_the_place_among_the_animals(int players, int rankIndex, uint cups) =>
        Assert.Equal(cups, BattleFinishController.CupsFor(players, rankIndex));

    [Theory]
    [InlineData(25u, 30u, 31u)]
    [InlineData(0u, 10u, 30u)]
    [InlineData(60u, 60u, 32u)]    // at the top exactly: the top itself
    [InlineData(75u, 110u, 350u)]  // past the top: 60 + 50 + 50 × 0, the extra gift pack
    [InlineData(110u, 160u, 350u)]
    public void The_career_target_is_the_next_step_or_the_next_block_past_the_top(uint cups, uint target, uint item)
    {
        Table<tCareer>.TableData = Built<tCareer>(new[] { Row(10, ("itemId", 30u)), Row(30, ("itemId", 31u)), Row(60, ("itemId", 32u)) }, "itemId");
        Table<tGlobal>.TableData = Built<tGlobal>(new[] { Row(16, ("intValue", 50)) });
        Assert.Equal((target, item), BattleFinishController.CareerTarget(cups));
    }

    [Fact]
    public void A_result_text_that_is_not_a_format_is_shown_as_it_stands()
    {
        Assert.Equal(string.Empty, BattleFinishController.Words(999_999, 3));
        Assert.Contains(Log.Errors, e => e.Contains("999999", StringComparison.Ordinal));
    }
}
