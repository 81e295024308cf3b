/*
 * Tests the pooled enumerator wrappers for dictionaries, sets and double maps, and two small
 * containers, QueueDictionary and FiniteStack. A wrapper is taken with GetEmuratorObject or
 * GetEnumer, walked with MoveNext, and goes back to its ObjectPool on Dispose, where the next walk
 * picks it up. The container tests fix the order in which items come out and what happens on
 * empty, repeated or missing entries.
 */
using TestSupport;

namespace Tessara.Tests.core;

public class EnumeratorWrapperTests : FrameworkTest
{
    /// <summary>
    /// The pools are static and shared per wrapper type, so wrappers left by other tests would
    /// upset the CachedCount checks.
    /// </summary>
    public EnumeratorWrapperTests()
    {
        ObjectPool<DictionaryEmuratorClass<int, string>>.ResetForTests();
        ObjectPool<HashsetEmuratorClass<int>>.ResetForTests();
    }

    /// <summary>
    /// Continues from the wrapper's current position to the end and does not dispose it; returning
    /// it to the pool stays with the caller.
    /// </summary>
    private static List<string> Walk(DictionaryEmuratorClass<int, string> e)
    {
        var seen = new List<string>();
        while (e.MoveNext()) seen.Add($"{e.Key}={e.Value}");
        return seen;
    }

    [Fact]
    public void A_second_walk_reuses_the_wrapper_the_first_walk_disposed()
    {
        var dict = new Dictionary<int, string> { [1] = "a", [2] = "b" };
        DictionaryEmuratorClass<int, string> first = dict.GetEmuratorObject();
        Assert.Equal(new[] { "1=a", "2=b" }, Walk(first));
        first.Dispose();
        Assert.Equal(1, ObjectPool<DictionaryEmuratorClass<int, string>>.CachedCount);

        using DictionaryEmuratorClass<int, string> second = dict.GetEmuratorObject();
        // The same object comes back, so a reference kept after Dispose may already belong to
        // another walk. The full result below shows that its position starts afresh.
        Assert.Same(first, second);
        Assert.Equal(new[] { "1=a", "2=b" }, Walk(second));
    }

    [Fact]
    public void Two_walks_at_once_get_two_wrappers_with_their_own_positions()
    {
        var dict = new Dictionary<int, string> { [1] = "a", [2] = "b" };
        using DictionaryEmuratorClass<int, string> outer = dict.GetEmuratorObject();
        using DictionaryEmuratorClass<int, string> inner = dict.GetEmuratorObject();
        Assert.NotSame(outer, inner);
        // The outer walk moves first and the inner one then runs to its end. Key 1 on the outer
        // wrapper afterwards shows that the two share no position.
        Assert.True(outer.MoveNext());
        Assert.Equal(new[] { "1=a", "2=b" }, Walk(inner));
        Assert.Equal(1, outer.Key);
    }

    [Fact]
    public void A_dictionary_changed_during_a_walk_fails_the_walk()
    {
        var dict = new Dictionary<int, string> { [1] = "a" };
        using DictionaryEmuratorClass<int, string> e = dict.GetEmuratorObject();
        // The addition comes after the wrapper was taken. Dictionary enumerators check for such
        // changes, and the wrapper must let that exception through.
        dict[2] = "b";
        Assert.Throws<InvalidOperationException>(() => e.MoveNext());
    }

    [Fact]
    public void A_set_walk_gives_every_element_and_its_wrapper_returns_to_the_pool()
    {
        var set = new HashSet<int> { 3, 1, 2 };
        var seen = new List<int>();
        using (HashsetEmuratorClass<int> e = set.GetEmuratorObject())
        {
            while (e.MoveNext()) seen.Add(e.Current);
        }
        // HashSet promises no order, so the elements are sorted before comparing.
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        Assert.Equal(1, ObjectPool<HashsetEmuratorClass<int>>.CachedCount);
    }

    [Fact]
    public void Warm_walks_of_dictionaries_sets_and_double_maps_allocate_nothing()
    {
        var dict = new Dictionary<int, string> { [1] = "a", [2] = "b", [3] = "c" };
        var set = new HashSet<int> { 1, 2, 3 };
        var map = new DoubleMap<int, string>(dict);
        int sum = 0;
        // Each using block returns its wrapper before the next begins. The double map walks with
        // the same wrapper type as the dictionary, so both draw on one pool.
        void WalkAll()
        {
            using (DictionaryEmuratorClass<int, string> e = dict.GetEmuratorObject()) while (e.MoveNext()) sum += e.Key;
            using (HashsetEmuratorClass<int> e = set.GetEmuratorObject()) while (e.MoveNext()) sum += e.Current;
            using (DictionaryEmuratorClass<int, string> e = map.GetEnumer()) while (e.MoveNext()) sum += e.Key;
            foreach (KeyValuePair<int, string> pair in map) sum += pair.Key;
            sum += map.Count;
        }
        // One round outside the measurement fills the pools, so that the measured rounds only
        // reuse wrappers.
        WalkAll();
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++) WalkAll();
        }));
        // One round adds 6 for each of the four walks and 3 for the count, which makes 27. The
        // warm-up and the 100 measured rounds make 101, so the total is 2727; a walk that skipped
        // elements would show here.
        Assert.Equal(101 * 27, sum);
    }

    [Fact]
    public void The_double_map_hands_out_a_pooled_walk_of_its_pairs()
    {
        var map = new DoubleMap<int, string>();
        map.Add(4, "d");
        using DictionaryEmuratorClass<int, string> e = map.GetEnumer();
        Assert.Equal(new[] { "4=d" }, Walk(e));
    }
}

public class QueueDictionaryTests
{
    [Fact]
    public void Values_come_out_in_insertion_order_then_the_default()
    {
        var q = new QueueDictionary<string, int>();
        q.Enqueue("a", 1);
        q.Enqueue("b", 2);
        Assert.Equal(1, q.Dequeue());
        Assert.Equal("b", q.FirstKey);
        Assert.Equal(2, q.FirstValue);
        Assert.Equal(2, q.Dequeue());
        // Dequeue on an empty queue returns the default value instead of throwing. With int values
        // that looks the same as a stored 0, so a caller that must tell them apart checks Count.
        Assert.Equal(0, q.Dequeue());
        Assert.Equal(0, q.Count);
    }

    /// <summary>
    /// The refused call must not touch the key order or replace the value. An extra key in the
    /// order would surface as a wrong count or a wrong later Dequeue.
    /// </summary>
    [Fact]
    public void A_repeated_key_fails_and_leaves_the_order_untouched()
    {
        var q = new QueueDictionary<string, int>(4);
        q.Enqueue("a", 1);
        Assert.Throws<ArgumentException>(() => q.Enqueue("a", 9));
        Assert.Equal(1, q.Count);
        Assert.Equal(1, q.Dequeue());
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void Removing_a_middle_key_keeps_the_order_of_the_rest()
    {
        var q = new QueueDictionary<string, int>();
        q.Enqueue("a", 1);
        q.Enqueue("b", 2);
        q.Enqueue("c", 3);
        // Removal has to take the key out of the order as well as the lookup, otherwise the second
        // Dequeue below would not reach 3. An unknown key just gives false.
        Assert.True(q.Remove("b"));
        Assert.False(q.Remove("zz"));
        Assert.False(q.ContainsKey("b"));
        Assert.Equal(3, q["c"]);
        Assert.Equal(new[] { 1, 3 }, new[] { q.Dequeue(), q.Dequeue() });
    }

    /// <summary>
    /// Unlike Dequeue, FirstKey and FirstValue throw on an empty queue, and the indexer throws for
    /// a missing key. TryGetValue is the lookup that does not throw.
    /// </summary>
    [Fact]
    public void The_first_entry_and_missing_keys_fail_on_an_empty_or_wrong_lookup()
    {
        var q = new QueueDictionary<string, int>();
        Assert.Throws<ArgumentOutOfRangeException>(() => q.FirstKey);
        Assert.Throws<ArgumentOutOfRangeException>(() => q.FirstValue);
        Assert.Throws<KeyNotFoundException>(() => q["x"]);
        Assert.False(q.TryGetValue("x", out _));
    }
}

public class FiniteStackTests
{
    /// <summary>
    /// Trimming starts when the count reaches the capacity, so a stack of capacity 3 keeps at most
    /// two items: pushing 3 drops 1, and pushing 4 drops 2. Capacity 1 therefore reports each item
    /// as soon as it is pushed and stays empty. Zero or a negative capacity means no trimming.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3 }, new[] { 2, 3 }, new[] { 1 })]
    [InlineData(3, new[] { 1, 2, 3, 4 }, new[] { 3, 4 }, new[] { 1, 2 })]
    [InlineData(5, new[] { 1, 2, 3, 4, 5 }, new[] { 2, 3, 4, 5 }, new[] { 1 })]
    [InlineData(1, new[] { 5, 6 }, new int[0], new[] { 5, 6 })]
    [InlineData(0, new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, new int[0])]
    [InlineData(-1, new[] { 1, 2 }, new[] { 1, 2 }, new int[0])]
    public void A_push_that_reaches_the_capacity_trims_and_reports_the_bottom(int capacity, int[] pushes, int[] left, int[] reported)
    {
        var stack = new FiniteStack<int>(capacity);
        var removed = new List<int>();
        stack.OnRemoveBottomItem += removed.Add;
        foreach (int p in pushes) stack.Push(p);
        // Enumeration runs from bottom to top, so the last pushed item comes last.
        Assert.Equal(left, stack);
        Assert.Equal(reported, removed);
    }

    [Fact]
    public void Peek_and_pop_take_the_top_and_an_empty_stack_fails_clearly()
    {
        var stack = new FiniteStack<string>(10);
        stack.Push("x");
        stack.Push("y");
        Assert.Equal("y", stack.Peek());
        Assert.Equal("y", stack.Pop());
        Assert.Equal("x", stack.Pop());
        Assert.Throws<InvalidOperationException>(() => stack.Peek());
        Assert.Throws<InvalidOperationException>(() => stack.Pop());
    }

    [Fact]
    public void An_unsubscribed_handler_hears_nothing_and_clear_reports_nothing()
    {
        var stack = new FiniteStack<int>(2);
        var removed = new List<int>();
        Action<int> handler = removed.Add;
        stack.OnRemoveBottomItem += handler;
        stack.Push(1);
        stack.Push(2);
        stack.OnRemoveBottomItem -= handler;
        // With capacity 2 this push drops the 2 from the bottom, but the handler is gone by then,
        // so the list still holds just the 1 reported earlier.
        stack.Push(3);
        stack.Clear();
        Assert.Equal(new[] { 1 }, removed);
        Assert.Equal(0, stack.Count);
    }
}
