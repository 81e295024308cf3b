/*
 * Exercises CapacitiblePool, a static pool kept separately per container type that parks
 * containers on eight capacity levels. Alloc rounds a request to a level and hands out the
 * container parked last there, or builds a new one; Dispose, or Free for a foreign type, clears a
 * container and parks it unless its level is at the high-water line. Because the pools outlive a
 * test, the constructor resets those used here before each one. The tests then cover rounding,
 * reuse, pre-allocation, logged misuse such as a double dispose, and use from several threads.
 */
using System.Collections.Concurrent;
using System.Globalization;
using TestSupport;

namespace Tessara.Tests.core;

public class CapacitiblePoolTests : FrameworkTest
{
    /// <summary>
    /// xUnit builds a new instance per test, but the pools are static, one per closed generic type.
    /// A test that pools a further type needs a reset here too, or exact counts such as
    /// ParkedCounts would include leftovers.
    /// </summary>
    public CapacitiblePoolTests()
    {
        CapacitiblePool<CapList<int>>.ResetForTests();
        CapacitiblePool<CapList<string>>.ResetForTests();
        CapacitiblePool<CapDictionary<string, int>>.ResetForTests();
        CapacitiblePool<CapQueue<int>>.ResetForTests();
        CapacitiblePool<StringBuilderHolder>.ResetForTests();
        CapacitiblePool<ForeignContainer>.ResetForTests();
    }

    /// <summary>
    /// A second copy of the pool's table, indexed by level, so that a change to the real one shows
    /// up as a failing test.
    /// </summary>
    private static readonly int[] Levels = { 8, 32, 128, 256, 1024, 4096, 16384, 32768 };

    private static int[] ParkedCounts<T>() where T : class, ICapacitible =>
        Enumerable.Range(0, 8).Select(CapacitiblePool<T>.ParkedCount).ToArray();

    /// <summary>The logger forces its level to ERROR on first use, so it is woken up before the level is raised.</summary>
    private static void LogEverything()
    {
        ULogger.Dbg(0, "wake the logger");
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
    }

    [Fact]
    public void The_level_table_has_eight_fixed_capacities_and_rejects_other_levels()
    {
        Assert.Equal(8, CapacitiblePool<CapList<int>>.CapacityCount);
        Assert.Equal(Levels, Enumerable.Range(0, 8).Select(CapacitiblePool<CapList<int>>.GetCapacity).ToArray());
        // GetCapacity takes a level and does not clamp it, unlike GetCapacityLevel, which bends an
        // out-of-range request to level 0 or 7.
        Assert.Throws<IndexOutOfRangeException>(() => CapacitiblePool<CapList<int>>.GetCapacity(8));
        Assert.Throws<IndexOutOfRangeException>(() => CapacitiblePool<CapList<int>>.GetCapacity(-1));
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 32 still fits level 1, 33 needs level 2. No level
    /// exists for 512, so it goes to level 4 with 1024. Zero and negative requests take level 0,
    /// and anything above 32768 takes level 7, the largest there is.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(32, 1)]
    [InlineData(33, 2)]
    [InlineData(128, 2)]
    [InlineData(129, 3)]
    [InlineData(256, 3)]
    [InlineData(257, 4)]
    [InlineData(512, 4)]
    [InlineData(1024, 4)]
    [InlineData(1025, 5)]
    [InlineData(4096, 5)]
    [InlineData(4097, 6)]
    [InlineData(16384, 6)]
    [InlineData(16385, 7)]
    [InlineData(32768, 7)]
    [InlineData(40000, 7)]
    [InlineData(int.MaxValue, 7)]
    public void A_request_takes_the_smallest_level_that_covers_it(int capacity, int level)
    {
        Assert.Equal(level, CapacitiblePool<CapList<int>>.GetCapacityLevel(capacity));
        // Every container type reads the same table.
        Assert.Equal(level, CapacitiblePool<StringBuilderHolder>.GetCapacityLevel(capacity));
        Assert.Equal(level, CapacitiblePool<CapQueue<int>>.GetCapacityLevel(capacity));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(256, 3)]
    [InlineData(257, 4)]
    [InlineData(40000, 7)]
    public void A_new_container_gets_its_levels_capacity_not_the_requested_one(int request, int level)
    {
        CapList<int> list = CapacitiblePool<CapList<int>>.Alloc(request);
        Assert.Equal(level, list.CapacityLevel);
        // 257 goes to level 4 and yields 1024. 40000 yields only 32768, less than asked for, so a
        // caller that really needs more relies on the list growing.
        Assert.Equal(Levels[level], list.Capacity);
        Assert.Empty(list);

        CapDictionary<string, int> map = CapacitiblePool<CapDictionary<string, int>>.Alloc(request);
        Assert.Equal(level, map.CapacityLevel);
        // EnsureCapacity(0) asks for no room and so just reports the present capacity. A
        // dictionary rounds its size up to a prime, hence "at least" here and an exact match for
        // the queue.
        Assert.True(map.EnsureCapacity(0) >= Levels[level]);

        CapQueue<int> queue = CapacitiblePool<CapQueue<int>>.Alloc(request);
        Assert.Equal(level, queue.CapacityLevel);
        Assert.Equal(Levels[level], queue.EnsureCapacity(0));

        StringBuilderHolder holder = CapacitiblePool<StringBuilderHolder>.Alloc(request);
        Assert.Equal(level, holder.CapacityLevel);
        Assert.Equal(Levels[level], holder.Capacity);
    }

    [Fact]
    public void A_text_builder_taken_for_512_characters_is_a_level_4_builder_of_1024()
    {
        StringBuilderHolder holder = CapacitiblePool<StringBuilderHolder>.Alloc(512);
        Assert.Equal(4, holder.CapacityLevel);
        Assert.Equal(1024, holder.builder.Capacity);
        Assert.Equal(1024, StringBuilderHolder.RealCapacity(512));
        Assert.Equal(40000, StringBuilderHolder.RealCapacity(40000));
    }

    [Fact]
    public void A_directly_built_oversized_list_keeps_its_size_and_parks_on_the_top_level()
    {
        Assert.Equal(40000, CapList<int>.realCapacity(40000, out int lv));
        Assert.Equal(7, lv);
        Assert.Equal(8, CapList<int>.realCapacity(-3, out lv));
        Assert.Equal(0, lv);

        // Built with new, so Alloc's rounding is skipped and the full 40000 stay. Its level is
        // still 7, which is what Dispose and a later Alloc go by: 20000 also maps to level 7 and
        // gets this very list.
        var big = new CapList<int>(40000);
        Assert.Equal(7, big.CapacityLevel);
        Assert.Equal(40000, big.Capacity);

        big.Dispose();
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 1 }, ParkedCounts<CapList<int>>());
        CapList<int> again = CapacitiblePool<CapList<int>>.Alloc(20000);
        Assert.Same(big, again);
        Assert.Equal(40000, again.Capacity);
    }

    [Fact]
    public void A_directly_built_map_keeps_its_key_comparer()
    {
        var map = new CapDictionary<string, int>(4, StringComparer.OrdinalIgnoreCase) { ["Key"] = 1 };
        Assert.Equal(0, map.CapacityLevel);
        Assert.True(map.ContainsKey("KEY"));
    }

    [Fact]
    public void Every_container_type_comes_back_empty_with_its_storage_kept()
    {
        CapList<int> list = CapacitiblePool<CapList<int>>.Alloc(8);
        // A hundred elements make the list outgrow level 0, but its CapacityLevel stays as it was
        // given, so Alloc(1) finds it there with the larger storage.
        list.AddRange(Enumerable.Range(0, 100));
        int grown = list.Capacity;
        list.Dispose();
        CapList<int> list2 = CapacitiblePool<CapList<int>>.Alloc(1);
        Assert.Same(list, list2);
        Assert.Empty(list2);
        Assert.Equal(grown, list2.Capacity);

        CapDictionary<string, int> map = CapacitiblePool<CapDictionary<string, int>>.Alloc(8);
        map["a"] = 1;
        map.Dispose();
        CapDictionary<string, int> map2 = CapacitiblePool<CapDictionary<string, int>>.Alloc(8);
        Assert.Same(map, map2);
        Assert.Empty(map2);

        CapQueue<int> queue = CapacitiblePool<CapQueue<int>>.Alloc(8);
        queue.Enqueue(1);
        queue.Enqueue(2);
        queue.Dispose();
        CapQueue<int> queue2 = CapacitiblePool<CapQueue<int>>.Alloc(8);
        Assert.Same(queue, queue2);
        Assert.Empty(queue2);

        StringBuilderHolder holder = CapacitiblePool<StringBuilderHolder>.Alloc(8);
        holder.Append("some text");
        holder.Dispose();
        StringBuilderHolder holder2 = CapacitiblePool<StringBuilderHolder>.Alloc(8);
        Assert.Same(holder, holder2);
        Assert.Equal("", holder2.ToString());

        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_most_recently_disposed_container_of_a_level_is_handed_out_first_and_levels_do_not_mix()
    {
        CapList<int> a = CapacitiblePool<CapList<int>>.Alloc(8);
        CapList<int> b = CapacitiblePool<CapList<int>>.Alloc(8);
        CapList<int> other = CapacitiblePool<CapList<int>>.Alloc(100);
        a.Dispose();
        b.Dispose();
        other.Dispose();

        Assert.Same(b, CapacitiblePool<CapList<int>>.Alloc(8));
        Assert.Same(a, CapacitiblePool<CapList<int>>.Alloc(3));
        // Level 0 is empty now; the pool builds a new list and does not borrow the one parked on
        // level 2.
        CapList<int> fresh = CapacitiblePool<CapList<int>>.Alloc(8);
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        Assert.NotSame(other, fresh);
        Assert.Equal(1, CapacitiblePool<CapList<int>>.ParkedCount(2));
        // Pools are per container type: a list of another element type never sees these.
        Assert.Equal(0, CapacitiblePool<CapList<string>>.ParkedCount(0));
    }

    [Fact]
    public void A_container_taken_again_is_disposed_again_without_complaint()
    {
        CapList<int> list = CapacitiblePool<CapList<int>>.Alloc(8);
        for (int i = 0; i < 3; i++)
        {
            list.Add(i);
            list.Dispose();
            // Handing the list out must lift its disposed mark, or the next round's Dispose would
            // be logged as a second one.
            Assert.Same(list, CapacitiblePool<CapList<int>>.Alloc(8));
        }
        list.Dispose();
        Assert.Equal(1, CapacitiblePool<CapList<int>>.ParkedCount(0));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void At_the_default_high_water_line_of_256_a_further_container_is_dropped_uncleared()
    {
        // All 257 are taken before any goes back, so the pool cannot reuse one and they are
        // distinct.
        var lists = Enumerable.Range(0, 257).Select(_ => CapacitiblePool<CapList<int>>.Alloc(8)).ToList();
        foreach (CapList<int> l in lists) l.Add(1);
        foreach (CapList<int> l in lists) l.Dispose();

        Assert.Equal(256, CapacitiblePool<CapList<int>>.ParkedCount(0));
        CapList<int> dropped = lists[256];
        // The last one finds 256 parked and is let go with its element still inside: clearing is
        // done only for containers that get parked.
        Assert.Equal(new[] { 1 }, dropped);
        var handedOut = Enumerable.Range(0, 256).Select(_ => CapacitiblePool<CapList<int>>.Alloc(8)).ToList();
        Assert.DoesNotContain(handedOut, l => ReferenceEquals(l, dropped));
        Assert.All(handedOut, Assert.Empty);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Pre_allocation_parks_containers_of_the_levels_capacity_and_never_removes_any()
    {
        // The first number is the count to pre-allocate, the second the high-water line; setting
        // the record creates the containers at once.
        var param = new PoolParam(2, 3);
        CapacitiblePool<CapList<int>>.SetPoolParam(2, param);
        Assert.Equal(new[] { 0, 0, 2, 0, 0, 0, 0, 0 }, ParkedCounts<CapList<int>>());

        CapacitiblePool<CapList<int>>.SetPoolParam(2, new PoolParam(1, 3));
        Assert.Equal(2, CapacitiblePool<CapList<int>>.ParkedCount(2));

        CapList<int> first = CapacitiblePool<CapList<int>>.Alloc(100);
        CapList<int> second = CapacitiblePool<CapList<int>>.Alloc(100);
        Assert.NotSame(first, second);
        Assert.Equal(128, first.Capacity);
        Assert.Equal(2, first.CapacityLevel);

        // Pre-created containers are out like any other once taken; their disposal is no double dispose.
        first.Dispose();
        second.Dispose();
        Assert.Empty(Log.Errors);

        // The new record's high-water line (3) now rules the level.
        CapacitiblePool<CapList<int>>.Alloc(100).Dispose();
        new CapList<int>(100).Dispose();
        new CapList<int>(100).Dispose();
        // Two were parked. Taking and returning one leaves 2, the first direct list makes 3, and
        // the second meets the line and is dropped.
        Assert.Equal(3, CapacitiblePool<CapList<int>>.ParkedCount(2));
    }

    [Fact]
    public void Added_pre_allocation_accumulates_into_the_passed_record()
    {
        var p1 = new PoolParam(4, 256);
        var p2 = new PoolParam(4, 256);
        CapacitiblePool<CapQueue<int>>.AddPoolParam(5, p1);
        CapacitiblePool<CapQueue<int>>.AddPoolParam(5, p2);

        Assert.Equal(8, CapacitiblePool<CapQueue<int>>.ParkedCount(5));
        Assert.Equal(4, p1.preAlloc);
        // The second call adds the 4 already on record to p2 itself, so the caller's object
        // changes: 4 + 4 = 8. p1 is left alone, and the high-water line is not summed.
        Assert.Equal(8, p2.preAlloc);
        Assert.Equal(256, p2.hightWaterLine);
        CapQueue<int> q = CapacitiblePool<CapQueue<int>>.Alloc(2000);
        Assert.Equal(4096, q.EnsureCapacity(0));
    }

    [Fact]
    public void Text_builder_operations_chain_and_AppendFormat_returns_the_whole_text()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // Pinned because {1:0.0} would print 2.5 as "2,5" under some cultures. The setting belongs
        // to the thread, so the finally block puts it back for later tests.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(8);
            sb.Append("a");
            // AppendFormat hands back the full text as a string, so it ends a chain, whereas
            // Append and AppendLine return the holder.
            Assert.Equal("ab", sb.AppendFormat("{0}", "b"));

            sb.Clear();
            sb.Append('x').Append("y").AppendLine("z").AppendFormatWithNewLine("{0}-{1:0.0}", 1, 2.5);
            string nl = Environment.NewLine;
            Assert.Equal($"xyz{nl}1-2.5{nl}", sb.ToString());
            Assert.Equal(sb.builder.ToString(), sb.ToString());

            sb.Capacity = 4000;
            Assert.Equal(4000, sb.builder.Capacity);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void PrintPool_logs_one_line_per_level_in_level_order()
    {
        LogEverything();
        CapacitiblePool<CapList<int>>.SetPoolParam(3, new PoolParam(2, 256));
        CapacitiblePool<CapList<int>>.Alloc(1).Dispose();

        CapacitiblePool<CapList<int>>.PrintPool();

        string type = typeof(CapList<int>).ToString();
        // Level 3 holds the two pre-allocated lists, level 0 the one from Alloc(1) and Dispose.
        int[] cached = { 1, 0, 0, 2, 0, 0, 0, 0 };
        string[] expected = Levels.Select((cap, i) => $"{type} capacity [{cap}] cache[{cached[i]}]").ToArray();
        Assert.Equal(expected, Log.Infos.Where(l => l.Contains(" capacity [", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void A_second_dispose_is_logged_and_ignored_so_the_container_is_never_handed_out_twice()
    {
        CapList<int> list = CapacitiblePool<CapList<int>>.Alloc(8);
        list.Dispose();
        list.Dispose();

        string error = Assert.Single(Log.Errors);
        Assert.Contains("disposed twice", error);
        Assert.Contains(typeof(CapList<int>).Name, error);
        Assert.Equal(1, CapacitiblePool<CapList<int>>.ParkedCount(0));

        CapList<int> a = CapacitiblePool<CapList<int>>.Alloc(8);
        CapList<int> b = CapacitiblePool<CapList<int>>.Alloc(8);
        Assert.Same(list, a);
        // Had the second Dispose parked the list again, a and b would be one object with two
        // owners.
        Assert.NotSame(a, b);
    }

    [Fact]
    public void A_second_dispose_of_a_container_dropped_at_the_high_water_line_is_logged_and_parks_nothing()
    {
        // A line of 0 lets nothing park, so the first Dispose already drops the builder. The
        // disposed mark has to be set on that path too for the second one to be noticed.
        CapacitiblePool<StringBuilderHolder>.SetPoolParam(0, new PoolParam(0, 0));
        StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(8);
        sb.Dispose();
        sb.Dispose();

        Assert.Single(Log.Errors, e => e.Contains("disposed twice"));
        Assert.Equal(0, CapacitiblePool<StringBuilderHolder>.ParkedCount(0));
    }

    [Fact]
    public void A_container_filled_after_its_dispose_is_logged_and_handed_out_empty()
    {
        CapList<int> list = CapacitiblePool<CapList<int>>.Alloc(8);
        list.Dispose();
        list.Add(42);
        list.Add(43);

        // Dispose has already emptied the list, so the two elements are strays added through an
        // old reference. Alloc finds them, logs their number and clears again before handing the
        // list out.
        CapList<int> next = CapacitiblePool<CapList<int>>.Alloc(8);
        Assert.Same(list, next);
        Assert.Empty(next);
        string error = Assert.Single(Log.Errors);
        Assert.Contains(typeof(CapList<int>).Name, error);
        Assert.Contains(" 2 ", error);

        // Handed out normally, it is disposed normally.
        next.Dispose();
        Assert.Single(Log.Errors);

        StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(8);
        sb.Dispose();
        sb.Append("late");
        Assert.Equal("", CapacitiblePool<StringBuilderHolder>.Alloc(8).ToString());
        Assert.Equal(2, Log.Errors.Count);
    }

    /// <summary>A container type from outside the framework: it carries none of the pool's own bookkeeping.</summary>
    public sealed class ForeignContainer : ICapacitible
    {
        /// <summary>
        /// The pool passes the level's capacity, not the request: Alloc(100) arrives here as 128.
        /// </summary>
        public ForeignContainer(int capacity)
        {
            Capacity = capacity;
            CapacityLevel = CapacitiblePool<ForeignContainer>.GetCapacityLevel(capacity);
        }

        public int Capacity { get; }
        public int CapacityLevel { get; set; }
        /// <summary>
        /// Counts Clear calls, since this type holds nothing whose removal could be seen.
        /// </summary>
        public int Clears { get; private set; }

        public void Clear() => Clears++;
    }

    [Fact]
    public void Any_capacitible_type_can_be_pooled()
    {
        ForeignContainer c = CapacitiblePool<ForeignContainer>.Alloc(100);
        Assert.Equal(128, c.Capacity);
        // This type has no Dispose of its own, so it goes back through Free directly.
        CapacitiblePool<ForeignContainer>.Free(c);
        Assert.Equal(1, c.Clears);
        Assert.Same(c, CapacitiblePool<ForeignContainer>.Alloc(100));

        CapacitiblePool<ForeignContainer>.SetPoolParam(1, new PoolParam(1, 256));
        Assert.Equal(32, CapacitiblePool<ForeignContainer>.Alloc(20).Capacity);
    }

    [Fact]
    public void A_container_of_no_level_is_neither_cleared_nor_parked()
    {
        // The initializer runs after the constructor and overrides the level 0 computed there.
        // Level -1 names no slot, so Free has to leave without touching the container.
        var c = new ForeignContainer(8) { CapacityLevel = -1 };
        CapacitiblePool<ForeignContainer>.Free(c);
        Assert.Equal(0, c.Clears);
        Assert.All(ParkedCounts<ForeignContainer>(), n => Assert.Equal(0, n));
    }

    [Fact]
    public void Concurrent_alloc_and_dispose_never_hand_one_container_to_two_users()
    {
        const int threads = 8;
        const int rounds = 5000;
        int[] requests = { 1, 8, 20, 100, 300 };
        var inUse = new ConcurrentDictionary<CapList<int>, int>(ReferenceEqualityComparer.Instance);
        var seen = new ConcurrentDictionary<CapList<int>, byte>(ReferenceEqualityComparer.Instance);
        var failures = new ConcurrentQueue<string>();
        var exceptions = new ConcurrentQueue<Exception>();
        using var start = new Barrier(threads);

        void Work(int id)
        {
            try
            {
                start.SignalAndWait();
                for (int i = 0; i < rounds; i++)
                {
                    // The offset by id makes the threads ask for different sizes in the same
                    // round, while all of them pass through levels 0, 1, 2 and 4.
                    CapList<int> list = CapacitiblePool<CapList<int>>.Alloc(requests[(i + id) % requests.Length]);
                    seen.TryAdd(list, 0);
                    if (!inUse.TryAdd(list, id)) failures.Enqueue($"thread {id} got a list thread {inUse.GetValueOrDefault(list)} holds");
                    if (list.Count != 0) failures.Enqueue($"thread {id} got a list holding {list.Count} elements");
                    list.Add(id);
                    list.Add(i);
                    if (list[0] != id || list.Count != 2) failures.Enqueue($"thread {id} saw its list changed under it");
                    // Must come before Dispose. Once the list is parked another thread may take it
                    // at once, and a leftover entry would be reported as a false double hand-out.
                    inUse.TryRemove(list, out _);
                    list.Dispose();
                }
            }
            catch (Exception e)
            {
                // An exception that leaves a thread's start method ends the process, so it is kept
                // for an assertion on the main thread.
                exceptions.Enqueue(e);
            }
        }

        var workers = Enumerable.Range(0, threads).Select(id => new Thread(() => Work(id))).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        Assert.Empty(exceptions);
        Assert.Empty(failures);
        Assert.Empty(Log.Errors);

        // Every container is parked once: taking them all back yields no duplicates, all empty.
        int parked = ParkedCounts<CapList<int>>().Sum();
        Assert.True(parked <= seen.Count);
        var all = new List<CapList<int>>();
        // One request per level from 0 to 4. The workers used none above that, so the total must
        // match the sum over eight levels.
        foreach (int request in new[] { 8, 32, 128, 256, 1024 })
        {
            int level = CapacitiblePool<CapList<int>>.GetCapacityLevel(request);
            // The count is read once up front; n falls in step with the parked lists, so Alloc
            // takes parked ones and builds none.
            for (int n = CapacitiblePool<CapList<int>>.ParkedCount(level); n > 0; n--) all.Add(CapacitiblePool<CapList<int>>.Alloc(request));
        }
        Assert.Equal(parked, all.Count);
        Assert.Equal(all.Count, new HashSet<CapList<int>>(all, ReferenceEqualityComparer.Instance).Count);
        Assert.All(all, Assert.Empty);
    }

    [Fact]
    public void Taking_and_disposing_a_warm_list_allocates_nothing()
    {
        void Cycle()
        {
            using CapList<int> list = CapacitiblePool<CapList<int>>.Alloc(16);
            for (int i = 0; i < 20; i++) list.Add(i);
        }

        // The first cycle creates the list and later ones reuse it; running these beforehand keeps
        // creation and first-call costs out of the measurement. 16 maps to a capacity of 32, so
        // the 20 elements cause no growth.
        for (int i = 0; i < 200; i++) Cycle();
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 10_000; i++) Cycle();
        });

        Assert.Equal(0, allocated);
    }
}
