/*
 * Specifies ObjectPool, a static free list per class: Alloc takes the most recently freed object
 * or makes a new one, and Free parks it again. Init supplies a pre-created count and a high-water
 * line through PoolParam, and a flag that turns locking on. The tests follow parked objects by
 * identity and by CachedCount, including double frees, later Init calls and clearing. The last two
 * check that concurrent users never share an object and that a warm cycle allocates no memory.
 * Since the pools outlive a test, the constructor resets them first.
 */
using System.Collections.Concurrent;
using TestSupport;

namespace Tessara.Tests.core;

public class ObjectPoolTests : FrameworkTest
{
    /// <summary>
    /// A plain class without its own Equals, so Distinct, Assert.Equal on lists and similar calls
    /// compare instances, not field values.
    /// </summary>
    public sealed class Record
    {
        public int Value;
        public string? Name;
    }

    public sealed class Other
    {
    }

    /// <summary>
    /// Parked objects, parameters and the locking flag would otherwise carry over, and tests that
    /// expect an empty or unlimited pool would depend on run order.
    /// </summary>
    public ObjectPoolTests()
    {
        ObjectPool<Record>.ResetForTests();
        ObjectPool<Other>.ResetForTests();
    }

    /// <summary>
    /// Builds objects outside the pool. ToList matters: a lazy query would create different objects
    /// on each enumeration, and the identity checks would compare the wrong ones.
    /// </summary>
    private static List<Record> Fresh(int n) => Enumerable.Range(0, n).Select(i => new Record { Value = i }).ToList();

    private static List<Record> AllocAll(int n) => Enumerable.Range(0, n).Select(_ => ObjectPool<Record>.Alloc()).ToList();

    [Fact]
    public void An_empty_pool_makes_a_new_object_each_time()
    {
        Record a = ObjectPool<Record>.Alloc();
        Record b = ObjectPool<Record>.Alloc();
        Assert.NotSame(a, b);
        Assert.Equal(0, ObjectPool<Record>.CachedCount);
    }

    [Fact]
    public void Freed_objects_come_back_most_recent_first_in_the_state_they_were_freed_in()
    {
        var a = new Record { Value = 1, Name = "a" };
        var b = new Record { Value = 2, Name = "b" };
        ObjectPool<Record>.Free(a);
        ObjectPool<Record>.Free(b);
        ObjectPool<Other>.Free(new Other());

        Record first = ObjectPool<Record>.Alloc();
        Record second = ObjectPool<Record>.Alloc();
        Assert.Same(b, first);
        Assert.Same(a, second);
        // The pool never resets an object.
        Assert.Equal((2, "b"), (first.Value, first.Name));
        Assert.Equal((1, "a"), (second.Value, second.Name));

        Record third = ObjectPool<Record>.Alloc();
        Assert.NotSame(a, third);
        Assert.NotSame(b, third);
        // Each class has its own free list.
        Assert.Equal(1, ObjectPool<Other>.CachedCount);
    }

    [Fact]
    public void Freeing_a_parked_object_again_is_logged_once_and_it_stays_parked_once()
    {
        var a = new Record();
        ObjectPool<Record>.Free(a);
        ObjectPool<Record>.Free(a);

        string error = Assert.Single(Log.Errors);
        Assert.Equal($"Objectpool Free failed, {typeof(Record)} is aready to free!", error);
        Assert.Equal(1, ObjectPool<Record>.CachedCount);
        // If the second Free had parked the object twice, both calls would return it and two users
        // would share one instance.
        Assert.Same(a, ObjectPool<Record>.Alloc());
        Assert.NotSame(a, ObjectPool<Record>.Alloc());
    }

    [Fact]
    public void Freeing_nothing_is_silently_ignored()
    {
        ObjectPool<Record>.Free(null);
        Assert.Equal(0, ObjectPool<Record>.CachedCount);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Without_Init_every_freed_object_is_parked()
    {
        foreach (Record r in Fresh(300)) ObjectPool<Record>.Free(r);
        Assert.Equal(300, ObjectPool<Record>.CachedCount);
    }

    [Fact]
    public void Init_pre_creates_objects_and_the_high_water_line_drops_the_surplus()
    {
        // The first number is how many objects are created up front, the second how many may stay
        // parked. Taking the 8 empties the pool, so of 33 freed objects the first 32 fit and the
        // last, index 32, is dropped.
        ObjectPool<Record>.Init(new PoolParam(8, 32), false);
        Assert.Equal(8, ObjectPool<Record>.CachedCount);
        List<Record> pre = AllocAll(8);
        Assert.Equal(8, pre.Distinct().Count());
        Assert.Equal(0, ObjectPool<Record>.CachedCount);

        List<Record> objects = Fresh(33);
        foreach (Record r in objects) ObjectPool<Record>.Free(r);
        Assert.Equal(32, ObjectPool<Record>.CachedCount);
        Record dropped = objects[32];
        // Takes exactly the 32 parked objects, so the pool creates none here and the dropped one
        // would have to show up if it had been kept.
        Assert.DoesNotContain(AllocAll(32), r => ReferenceEquals(r, dropped));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Init_on_a_fuller_pool_creates_and_removes_nothing_but_its_line_applies_at_once()
    {
        List<Record> five = Fresh(5);
        foreach (Record r in five) ObjectPool<Record>.Free(r);

        // Five parked objects already exceed both numbers: nothing is added to reach 2 and nothing
        // is removed to get down to 4. The next Free finds 5 parked, at or above the line, and
        // drops its object.
        ObjectPool<Record>.Init(new PoolParam(2, 4), false);
        Assert.Equal(5, ObjectPool<Record>.CachedCount);

        ObjectPool<Record>.Free(new Record());
        Assert.Equal(5, ObjectPool<Record>.CachedCount);
        List<Record> back = AllocAll(5);
        // The free list is last in, first out, so the untouched five return in reverse order of
        // freeing.
        Assert.Equal(five.AsEnumerable().Reverse(), back);
    }

    [Fact]
    public void A_later_Init_replaces_the_parameters_and_tops_the_free_list_up()
    {
        ObjectPool<Record>.Init(new PoolParam(2, 4), false);
        // The pool holds 2, so this call adds 3 to reach 5. Of the three objects freed next just
        // one fits under the new line of 6.
        ObjectPool<Record>.Init(new PoolParam(5, 6), false);
        Assert.Equal(5, ObjectPool<Record>.CachedCount);

        foreach (Record r in Fresh(3)) ObjectPool<Record>.Free(r);
        Assert.Equal(6, ObjectPool<Record>.CachedCount);
    }

    [Fact]
    public void Init_without_parameters_keeps_the_parameters_and_the_parked_objects()
    {
        ObjectPool<Record>.Init(new PoolParam(1, 2), false);
        // With null parameters this call changes the locking flag alone. The line of 2 stays in
        // force: 1 parked plus 3 freed ends at 2.
        ObjectPool<Record>.Init(null, true);

        Assert.Equal(1, ObjectPool<Record>.CachedCount);
        foreach (Record r in Fresh(3)) ObjectPool<Record>.Free(r);
        Assert.Equal(2, ObjectPool<Record>.CachedCount);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void ClearCache_forgets_the_parked_objects_but_keeps_the_parameters()
    {
        ObjectPool<Record>.Init(new PoolParam(3, 4), false);
        Record parked = ObjectPool<Record>.Alloc();
        ObjectPool<Record>.Free(parked);

        // Three objects are parked at this point. Clearing does not pre-create them again, so the
        // count is 0, yet the line of 4 still limits the six frees below.
        ObjectPool<Record>.ClearCache();
        Assert.Equal(0, ObjectPool<Record>.CachedCount);
        Assert.NotSame(parked, ObjectPool<Record>.Alloc());

        foreach (Record r in Fresh(6)) ObjectPool<Record>.Free(r);
        Assert.Equal(4, ObjectPool<Record>.CachedCount);
    }

    [Fact]
    public void PrintPool_logs_the_type_and_the_parked_count()
    {
        // The logger forces its level to ERROR on first use, so it is woken up before the level is raised.
        ULogger.Dbg(0, "wake the logger");
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        foreach (Record r in Fresh(3)) ObjectPool<Record>.Free(r);

        ObjectPool<Record>.PrintPool();

        Assert.Equal($"{typeof(Record)} cache[3]", Assert.Single(Log.Infos));
    }

    [Fact]
    public void A_locking_pool_shared_by_threads_never_hands_one_object_to_two_users()
    {
        // Locking is switched on alone, after the parameters were given.
        ObjectPool<Record>.Init(new PoolParam(4, 64), false);
        ObjectPool<Record>.Init(null, true);
        const int threads = 8;
        const int rounds = 5000;
        // Records which objects are held at the moment, keyed by reference. A failed TryAdd means
        // the pool gave out an object before its holder returned it.
        var inUse = new ConcurrentDictionary<Record, int>(ReferenceEqualityComparer.Instance);
        var failures = new ConcurrentQueue<string>();
        var exceptions = new ConcurrentQueue<Exception>();
        // Holds the threads until all eight are ready, so that their loops overlap and contend for
        // the pool.
        using var start = new Barrier(threads);

        void Work(int id)
        {
            try
            {
                start.SignalAndWait();
                for (int i = 0; i < rounds; i++)
                {
                    Record r = ObjectPool<Record>.Alloc();
                    if (!inUse.TryAdd(r, id)) failures.Enqueue($"thread {id} got a record another thread holds");
                    r.Value = id;
                    if (r.Value != id) failures.Enqueue($"thread {id} saw its record changed under it");
                    // Must come before Free. Once the object is parked another thread may take it
                    // at once, and an entry still present would be reported as a false failure.
                    inUse.TryRemove(r, out _);
                    ObjectPool<Record>.Free(r);
                }
            }
            catch (Exception e)
            {
                // An exception left unhandled on a plain thread would end the whole test process,
                // so it is collected and asserted after the joins.
                exceptions.Enqueue(e);
            }
        }

        var workers = Enumerable.Range(0, threads).Select(id => new Thread(() => Work(id))).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        Assert.Empty(exceptions);
        Assert.Empty(failures);
        Assert.Empty(Log.Errors);
        int parked = ObjectPool<Record>.CachedCount;
        // Every worker has returned its object by now, so at least one is parked, and the line
        // caps the count at 64.
        Assert.InRange(parked, 1, 64);
        List<Record> all = AllocAll(parked);
        // An object parked twice would appear twice in the list and once in the set, making the
        // set smaller than the parked count.
        Assert.Equal(parked, new HashSet<Record>(all, ReferenceEqualityComparer.Instance).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Taking_and_freeing_a_warm_record_allocates_nothing(bool threadSafe)
    {
        ObjectPool<Record>.Init(new PoolParam(4, 32), threadSafe);

        void Cycle()
        {
            Record r = ObjectPool<Record>.Alloc();
            r.Value++;
            ObjectPool<Record>.Free(r);
        }

        // Warm-up runs first so that one-time costs, such as compiling the methods, fall outside
        // the measured block. Four objects are pre-created and a cycle holds one at a time, so
        // Alloc has no need to create any.
        for (int i = 0; i < 200; i++) Cycle();
        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 10_000; i++) Cycle();
        });

        Assert.Equal(0, allocated);
    }
}
