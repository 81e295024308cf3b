/*
 * Tests the lookups of Table<tItem> on six rows built in memory, with type and expand as the
 * indexed columns. The rows stand in the order 7, 1, 5, 30, 9, 300, which is not id order, so each
 * result shows the order a lookup follows. The first test leaves the table unloaded on purpose;
 * the others call LoadItems before anything else. As a failed lookup gives null or nothing and
 * does not throw, the tests check the log together with the result.
 */
using Tessara;
using TestSupport;

namespace Game.Tests.shell;

/// <summary>Lookups by id, by position and by indexed values, on rows written and read as the shipped tables are.</summary>
public class TableLookupTests : TableTest
{
    /// <summary>
    /// Name and icon are derived from the id just to fill the row; the tests here select by id,
    /// type and expand.
    /// </summary>
    private static TableRow Item(uint id, uint type, uint expand) => Row(id, ("name", 2000 + id), ("type", type), ("expand", expand), ("icon", "icon_" + id));

    /// <summary>Coins, two skins of look 1 and 2, an animal, an arena, in a file order that is not id order.</summary>
    private static void LoadItems() => Table<tItem>.TableData = Built<tItem>(new[]
    {
        Item(7, 3, 1), Item(1, 1, 0), Item(5, 3, 2), Item(30, 4, 1), Item(9, 3, 1), Item(300, 5, 1),
    }, "type", "expand");

    [Fact]
    public void Every_lookup_on_a_table_not_yet_loaded_logs_that_its_data_is_missing_and_yields_nothing()
    {
        Assert.Equal(0, Table<tItem>.Count);
        Assert.Null(Table<tItem>.At(0));
        Assert.False(Table<tItem>.ContainsID(1));
        Assert.Null(Table<tItem>.FindItemByID(1));
        Assert.Null(Table<tItem>.FindItemsByID(new uint[] { 1 }));
        Assert.Empty(Table<tItem>.FindItemByMatch("type", 3));
        // One line for each of the six calls, in call order. ContainsID logs the same text as
        // FindItemByID, which is why that line stands twice.
        Assert.Equal(new[]
        {
            "Table [tItem] Total Count Can't Access,because Data is Null",
            "Table [tItem] Data is Null,Can't Access.",
            "Table [tItem] Data is Null,Can't FindItemByID 1",
            "Table [tItem] Data is Null,Can't FindItemByID 1",
            "Table [tItem] Data is Null,Can't FindItemByID",
            "Table [tItem] dont has Indexs Data,Can't Find By Match",
        }, Log.Errors);
    }

    [Fact]
    public void Rows_keep_the_file_order_and_a_position_past_the_end_is_out_of_bounds()
    {
        LoadItems();
        Assert.Equal(6, Table<tItem>.Count);
        Assert.Equal(new uint[] { 7, 1, 5, 30, 9, 300 }, Table<tItem>.TableKeys);
        Assert.Equal(300u, Table<tItem>.At(Table<tItem>.Count - 1)!.id);
        Assert.Equal(7u, Table<tItem>.At(0)!.id);

        // Six rows make 0 to 5 valid, so 6 is the first position past the end.
        Assert.Null(Table<tItem>.At(6));
        Assert.Equal("Table [tItem] Index At 6 out of bounds", Assert.Single(Log.Errors));
    }

    [Fact]
    public void Rows_by_id_come_in_the_order_asked_with_none_for_an_unknown_id()
    {
        LoadItems();
        // The result keeps one slot for each id asked: 999 leaves a null in the middle, so
        // positions still match the request, and no error is logged.
        tItem?[] rows = Table<tItem>.FindItemsByID(new uint[] { 5, 999, 7 })!;
        Assert.Equal(3, rows.Length);
        Assert.Equal((5u, (uint?)null, 7u), (rows[0]!.id, rows[1]?.id, rows[2]!.id));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Type 3 holds 7, 5 and 9, and expand 1 holds 7, 30, 9 and 300, so both together leave 7 and
    /// 9. Type 4 exists only with expand 1, and no row has type 6.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new uint[] { 7, 9 })]
    [InlineData(3, 2, new uint[] { 5 })]
    [InlineData(4, 2, new uint[0])]
    [InlineData(6, 1, new uint[0])]
    public void A_match_of_two_pairs_keeps_the_rows_holding_both_in_the_order_of_the_last_pair(long type, long expand, uint[] expected)
    {
        LoadItems();
        tItem?[] rows = Table<tItem>.FindItemByMatch(new Dictionary<string, long> { ["type"] = type, ["expand"] = expand });
        Assert.Equal(expected, rows.Select(r => r!.id));
        // Finding no row for indexed keys is an ordinary result and logs nothing, unlike asking
        // for a key without an index.
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_key_that_is_not_indexed_logs_and_empties_the_match_even_when_other_pairs_have_rows()
    {
        LoadItems();
        Assert.Empty(Table<tItem>.FindItemByMatch("quality", 0));
        Assert.Equal("Table [tItem] dont has Indexs Key: [quality],Skip this time Find By Match", Assert.Single(Log.Errors));

        // The unindexed key is tried in first and in last place. Type 3 alone would give three
        // rows, so the empty results show that one bad key voids the whole match in either order.
        Assert.Empty(Table<tItem>.FindItemByMatch(new Dictionary<string, long> { ["quality"] = 0, ["type"] = 3 }));
        Assert.Empty(Table<tItem>.FindItemByMatch(new Dictionary<string, long> { ["type"] = 3, ["quality"] = 0 }));
        // One error for each of the three calls.
        Assert.Equal(3, Log.Errors.Count);
    }

    [Fact]
    public void Ids_are_appended_to_the_callers_pooled_list_once_each_after_what_it_already_holds()
    {
        LoadItems();
        using CapList<uint> ids = CapList<uint>.Alloc(8);
        // Puts in an id that the first match finds again, to show that earlier contents are
        // neither cleared nor used to drop later finds.
        ids.Add(7);
        Table<tItem>.FindItemIDByMatch("type", 3, ids);
        Table<tItem>.FindItemIDByMatch(new Dictionary<string, long> { ["expand"] = 1, ["type"] = 4 }, ids);
        // The first 7 was there before, type 3 appends 7, 5 and 9, and the pair of expand 1 with
        // type 4 appends 30.
        Assert.Equal(new uint[] { 7, 7, 5, 9, 30 }, ids);
    }

    [Fact]
    public void Lookups_by_id_and_matches_into_a_pooled_list_allocate_nothing_once_warm()
    {
        LoadItems();
        // Built outside the measured function, so the dictionary's own allocation is not counted.
        var pair = new Dictionary<string, long> { ["type"] = 3, ["expand"] = 1 };
        using CapList<uint> ids = CapList<uint>.Alloc(16);
        void Lookups()
        {
            for (int i = 0; i < 100; i++)
            {
                _ = Table<tItem>.FindItemByID(9);
                _ = Table<tItem>.ContainsID(300);
                // Without this the list would grow with each pass. Cleared, it takes 7 and 9 from
                // the pair and then 7, 30, 9 and 300 from expand 1: six ids, well under the 16
                // asked for.
                ids.Clear();
                Table<tItem>.FindItemIDByMatch(pair, ids);
                Table<tItem>.FindItemIDByMatch("expand", 1, ids);
            }
        }
        // The first run takes the one-time costs, so that only the second, warm run is measured.
        Lookups();
        Assert.Equal(0, Allocations.Of(Lookups));
    }
}
