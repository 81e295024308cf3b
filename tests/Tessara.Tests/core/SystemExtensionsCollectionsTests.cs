/*
 * Checks extension methods on lists, arrays, sets, dictionaries and stacks against expected values
 * written out by hand. The sort-record tests follow a list through Convert2CustomSortStructs,
 * sometimes a reordering, and DeConvert2CustomSortStructs, then ask the pool whether the record
 * list came back. The record pool, the id source and the random sequence are static, so tests that
 * count on them reset them first. Several bulk tests also pin what is left in the target when an
 * operation throws halfway. The locked-stack tests stand outside FrameworkTest and work on local
 * stacks.
 */
using Engine;

namespace Tessara.Tests.core;

public class SortRecordTests : FrameworkTest
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so this runs before each one. Without the
    /// pool reset, the parked counts of 0 and 1 asserted below would depend on which tests ran
    /// earlier.
    /// </summary>
    public SortRecordTests()
    {
        CapacitiblePool<CapList<CustomSortStruct>>.ResetForTests();
        UUID.ResetForNewWorld();
    }

    /// <summary>
    /// Reads level 0, where the record lists of 0, 2 and 3 elements used in these tests end up.
    /// Larger sources may park at another level and leave this count unchanged.
    /// </summary>
    private static int Parked => CapacitiblePool<CapList<CustomSortStruct>>.ParkedCount(0);

    [Fact]
    public void Records_carry_a_fresh_id_the_position_and_the_element()
    {
        var source = new List<string> { "a", "b", "c" };
        CapList<CustomSortStruct> records = source.Convert2CustomSortStructs();
        Assert.Equal(new uint[] { 0, 1, 2 }, records.Select(r => r.index));
        Assert.Equal(source, records.Select(r => r.source));
        Assert.Equal(3, records.Select(r => r.uuid).Distinct().Count());
        // Pins that ids rise with the position, but not their starting value.
        Assert.True(records[0].uuid < records[1].uuid && records[1].uuid < records[2].uuid);
        // This test does not convert the records back, so it disposes the list itself; elsewhere
        // DeConvert2CustomSortStructs does the release.
        records.Dispose();
    }

    [Fact]
    public void Reordered_records_give_the_elements_back_in_record_order_and_go_back_to_the_pool()
    {
        var source = new List<string> { "a", "b", "c" };
        CapList<CustomSortStruct> records = source.Convert2CustomSortStructs();
        records.Reverse();
        // The old entry proves that the target is emptied before it is filled: the result below
        // holds three elements, not four.
        var target = new List<string> { "left over" };

        List<string> result = records.DeConvert2CustomSortStructs(target);

        Assert.Same(target, result);
        Assert.Equal(new[] { "c", "b", "a" }, result);
        Assert.Equal(1, Parked);
        // The pool hands out the very same instance again, so a caller must not touch the records
        // after converting them back.
        Assert.Same(records, CapacitiblePool<CapList<CustomSortStruct>>.Alloc(3));
    }

    [Fact]
    public void Without_a_target_list_a_new_one_is_made_and_null_elements_stay_null()
    {
        var source = new List<string?> { "a", null };
        // A null target gives the compiler nothing to infer the element type from, hence the
        // explicit type argument.
        List<string?> result = source.Convert2CustomSortStructs().DeConvert2CustomSortStructs<string?>(null);
        Assert.Equal(new[] { "a", null }, result);
        Assert.NotSame(source, result);
    }

    [Fact]
    public void An_element_of_another_type_fails_the_cast_and_the_records_still_go_back()
    {
        // The boxed 42 cannot be cast to string. Elements are cast one by one in order, so "text"
        // is already in the target when the second cast throws, and the record list is parked in
        // spite of the exception.
        CapList<CustomSortStruct> records = new List<object> { "text", 42 }.Convert2CustomSortStructs();
        var target = new List<string>();
        Assert.Throws<InvalidCastException>(() => records.DeConvert2CustomSortStructs(target));
        Assert.Equal(new[] { "text" }, target);
        Assert.Equal(1, Parked);
    }

    [Fact]
    public void A_plain_record_list_is_not_pooled_and_an_empty_source_gives_an_empty_pooled_list()
    {
        // A plain List is accepted as input as well, but the pool count stays 0 because this list
        // did not come from the pool.
        var plain = new List<CustomSortStruct> { new(1, 0, "x") };
        Assert.Equal(new[] { "x" }, plain.DeConvert2CustomSortStructs<string>(null));
        Assert.Equal(0, Parked);

        CapList<CustomSortStruct> empty = new List<string>().Convert2CustomSortStructs();
        Assert.Empty(empty);
        Assert.Empty(empty.DeConvert2CustomSortStructs<string>(null));
        Assert.Equal(1, Parked);
    }
}

public class SearchAndConvertTests : FrameworkTest
{
    /// <summary>
    /// Two words have length 2, so a first match and a last match give different results.
    /// </summary>
    private static readonly string[] Words = { "a", "bb", "cc", "d" };

    [Fact]
    public void Searches_find_the_first_or_last_match()
    {
        Assert.Equal("bb", Words.Find(w => w.Length == 2));
        Assert.Equal("cc", Words.FindLast(w => w.Length == 2));
        Assert.Equal(1, Words.FindIndex(w => w.Length == 2));
    }

    [Fact]
    public void Searches_without_a_match_give_the_default_or_minus_one()
    {
        Assert.Null(Words.Find(w => w.Length == 5));
        Assert.Null(Words.FindLast(w => w.Length == 5));
        Assert.Equal(-1, Words.FindIndex(w => w.Length == 5));
        // The predicate accepts everything, so the -1 can come only from there being no elements.
        Assert.Equal(-1, Array.Empty<int>().FindIndex(_ => true));
    }

    [Fact]
    public void A_null_predicate_finds_nothing_but_is_an_error_for_the_index_search()
    {
        // Callers with an optional filter may pass null to Find and FindLast, but have to check it
        // before calling FindIndex.
        Assert.Null(Words.Find(null));
        Assert.Null(Words.FindLast(null));
        Assert.Throws<ArgumentNullException>(() => Words.FindIndex(null!));
    }

    /// <summary>
    /// An iterator has neither a count nor an indexer, so ConvertType has to work by plain
    /// enumeration to pass with it.
    /// </summary>
    private static IEnumerable<int> Generated()
    {
        yield return 1;
        yield return 2;
    }

    [Fact]
    public void ConvertType_maps_every_element_of_any_sequence_and_passes_null_through()
    {
        Assert.Null(((int[]?)null).ConvertType(i => i * 2));
        Assert.Empty(Array.Empty<int>().ConvertType(i => i * 2)!);
        Assert.Equal(new[] { "1", "2" }, new[] { 1, 2 }.ConvertType(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(new[] { 2, 4 }, Generated().ConvertType(i => i * 2));
    }

    [Fact]
    public void A_random_element_is_picked_by_one_counted_draw_of_the_seeded_sequence()
    {
        var list = new List<string> { "a", "b", "c", "d", "e" };
        SRandom.ResetForNewWorld();
        // Looks ahead at the first draw. The second reset restarts the same sequence, so
        // GetRandomElement gets the same number and the draw count starts from 0 again.
        int expected = SRandom.Range(0, list.Count);
        SRandom.ResetForNewWorld();

        Assert.Equal(list[expected], list.GetRandomElement());
        Assert.Equal(1, SRandom.Count);
    }

    [Fact]
    public void Picking_from_an_empty_list_is_an_error_that_uses_no_draw()
    {
        SRandom.ResetForNewWorld();
        Assert.Throws<ArgumentException>(() => new List<int>().GetRandomElement());
        Assert.Equal(0, SRandom.Count);
    }

    /// <summary>
    /// The limit is the last index written before the text is cut, and 0 means no limit. Limit 1
    /// writes indexes 0 and 1, a separator and the dots. Limit 2 is the last index, so all three
    /// elements appear and the dots follow without a separator. Limit 5 is not reached.
    /// </summary>
    [Theory]
    [InlineData(0, "1,2,3")]
    [InlineData(1, "1,2,...")]
    [InlineData(2, "1,2,3...")]
    [InlineData(5, "1,2,3")]
    public void The_list_text_joins_the_elements_up_to_the_limit(int limit, string expected)
    {
        Assert.Equal(expected, new List<int> { 1, 2, 3 }.ToArrayString(",", limit));
    }

    [Fact]
    public void A_null_element_in_the_list_text_is_an_error_naming_its_index()
    {
        // The index in the message counts from zero: the null is the second element, reported as
        // element 1.
        var e = Assert.Throws<ArgumentException>(() => new List<object?> { 1, null }.ToArrayString(",", 0));
        Assert.Contains("element 1", e.Message);
    }
}

public class BulkOperationTests : FrameworkTest
{
    [Fact]
    public void Filling_a_set_ignores_elements_already_present()
    {
        var set = new HashSet<int> { 1 };
        set.BatchAdd(new[] { 1, 2, 2, 3 });
        // The order in which a HashSet enumerates is not guaranteed, so the elements are sorted
        // before comparing.
        Assert.Equal(new[] { 1, 2, 3 }, set.Order());
    }

    [Fact]
    public void Merging_a_dictionary_with_a_present_key_fails_and_keeps_what_was_added_before()
    {
        var self = new Dictionary<string, int> { ["b"] = 0 };
        var other = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        // The merge is not undone on failure: "a" is added, "b" collides and keeps its old 0, and
        // "c" is not reached.
        Assert.Throws<ArgumentException>(() => self.BatchAdd(other));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 0 }, self);

        var pairs = new[] { KeyValuePair.Create("x", 1), KeyValuePair.Create("x", 2) };
        // Here the collision lies within the added pairs themselves; the first "x" stays with
        // value 1.
        Assert.Throws<ArgumentException>(() => self.BatchAdd(pairs));
        Assert.Equal(1, self["x"]);
    }

    [Fact]
    public void Keys_with_values_replace_existing_values_and_too_few_values_fail_when_they_run_out()
    {
        var self = new Dictionary<string, int> { ["a"] = 0 };
        self.BatchAdd(new[] { "a", "b" }, new[] { 1, 2 });
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, self);

        // Lengths are not compared up front. "c" is stored with 3, and the exception comes when
        // "d" asks for a second value.
        Assert.Throws<ArgumentOutOfRangeException>(() => self.BatchAdd(new[] { "c", "d" }, new[] { 3 }));
        Assert.Equal(3, self["c"]);
        Assert.False(self.ContainsKey("d"));
    }

    [Fact]
    public void Intersecting_picks_the_present_keys_in_key_order()
    {
        var self = new Dictionary<int, string> { [1] = "a", [2] = "b", [3] = "c" };
        var list = new List<string>();
        // The absent key 9 is skipped, and the repeated key 3 adds its value twice, since a list
        // takes duplicates.
        self.IntersectValues(new[] { 3, 9, 1, 3 }, list);
        Assert.Equal(new[] { "c", "a", "c" }, list);

        var dict = new Dictionary<int, string>();
        self.IntersectValues(new[] { 2, 9 }, dict);
        Assert.Equal(new Dictionary<int, string> { [2] = "b" }, dict);
        // A dictionary target refuses the second key 1, but the entry from the first one stays.
        Assert.Throws<ArgumentException>(() => self.IntersectValues(new[] { 1, 1 }, dict));
        Assert.Equal("a", dict[1]);
    }

    /// <summary>
    /// Each item to remove uses up one equal element. Three 2s against a source with two of them
    /// therefore remove 2, and the result counts elements taken out, not items asked for.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 2 }, new[] { 2, 2 }, new[] { 1, 3 }, 2)]
    [InlineData(new[] { 1, 2, 3, 2 }, new[] { 4 }, new[] { 1, 2, 3, 2 }, 0)]
    [InlineData(new[] { 1, 2, 3, 2 }, new[] { 2, 2, 2 }, new[] { 1, 3 }, 2)]
    [InlineData(new[] { 5 }, new int[0], new[] { 5 }, 0)]
    public void Removing_a_list_of_items_takes_one_equal_element_per_item(int[] source, int[] remove, int[] left, int removed)
    {
        // RemoveAll changes the list in place, so the List overload and the array overload each
        // get their own copy of the source.
        var fromList = new List<int>(source);
        Assert.Equal(removed, fromList.RemoveAll(new List<int>(remove)));
        Assert.Equal(left, fromList);

        var fromArray = new List<int>(source);
        Assert.Equal(removed, fromArray.RemoveAll(remove));
        Assert.Equal(left, fromArray);
    }

    [Fact]
    public void Removing_with_a_null_side_removes_nothing()
    {
        // The casts give the null a type, which selects the overload under test.
        Assert.Equal(0, ((List<int>?)null).RemoveAll(new[] { 1 }));
        var source = new List<int> { 1 };
        Assert.Equal(0, source.RemoveAll((int[]?)null));
        Assert.Equal(0, source.RemoveAll((List<int>?)null));
        Assert.Equal(new[] { 1 }, source);
    }

    [Fact]
    public void RemoveNull_drops_null_references_in_place_but_keeps_destroyed_objects()
    {
        var a = new Font("a");
        var b = new Font("b");
        // Destroying an engine object does not turn C# references to it into null. RemoveNull
        // therefore has to test the reference itself, not whether the object is alive, to keep b.
        EngineObject.DestroyImmediate(b);
        var list = new List<Font?> { a, null, b, null };

        List<Font?>? result = list.RemoveNull();

        Assert.Same(list, result);
        Assert.Equal(new[] { a, b }, list);
        Assert.False(EngineObject.Alive(b));
        Assert.Null(((List<Font>?)null).RemoveNull());
    }
}

public class LockedStackTests
{
    [Fact]
    public void Pushes_and_pops_from_many_threads_lose_nothing()
    {
        var stack = new Stack<int>();
        long popped = 0;
        Parallel.For(0, 8, t =>
        {
            for (int i = 1; i <= 2000; i++) stack.ThreadSafePush(i);
            // Each worker pushes its 2000 numbers before it pops 2000, so the stack cannot be
            // empty at a pop. The popped numbers may come from other workers, hence one shared
            // total with an atomic add.
            for (int i = 0; i < 2000; i++) Interlocked.Add(ref popped, stack.ThreadSafePop());
        });
        Assert.Empty(stack);
        // One worker pushes 1 to 2000, which sums to 2,001,000; eight workers give 16,008,000. A
        // lost or doubled element would change the total.
        Assert.Equal(8L * 2000 * 2001 / 2, popped);
    }

    [Fact]
    public async Task Popping_an_empty_stack_fails_and_releases_the_lock()
    {
        var stack = new Stack<int>();
        Assert.Throws<InvalidOperationException>(() => stack.ThreadSafePop());
        Assert.False(Monitor.IsEntered(stack));
        // A monitor can be entered again by the thread that holds it, so only another thread can
        // prove that the lock is free. It waits at most 1000 ms.
        bool otherThreadGotIt = await Task.Run(() => Monitor.TryEnter(stack, 1000) && Release(stack));
        Assert.True(otherThreadGotIt);
    }

    /// <summary>
    /// A monitor must be left by the thread that entered it, so this runs in the same lambda as
    /// TryEnter. Returning true lets it be chained with &amp;&amp;.
    /// </summary>
    private static bool Release(object o)
    {
        Monitor.Exit(o);
        return true;
    }
}
