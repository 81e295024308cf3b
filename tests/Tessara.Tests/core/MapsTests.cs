/*
 * Covers two kinds of keyed collection. DoubleMap pairs keys and values one to one and can be read
 * from either side, so its tests check after each change that both directions still agree; Add
 * rejects a duplicate with an exception, while the indexer replaces pairs. Map stores two or three
 * values under a key and reports a duplicate by returning false. Its tests also cover parallel
 * adds and the JSON form, which must survive a round trip.
 */
namespace Tessara.Tests.core;

public class DoubleMapTests
{
    private static DoubleMap<int, string> MapOf(params (int Key, string Value)[] pairs)
    {
        var map = new DoubleMap<int, string>();
        foreach ((int k, string v) in pairs) map.Add(k, v);
        return map;
    }

    /// <summary>
    /// Each removal names one side only, so the other direction must be cleaned up by the map
    /// itself; a leftover would show in ContainsValue or Values.
    /// </summary>
    [Fact]
    public void A_pair_is_found_from_either_side_and_removing_by_either_side_removes_both_directions()
    {
        DoubleMap<int, string> map = MapOf((1, "a"), (2, "b"));
        Assert.Equal("a", map[1]);
        Assert.Equal(1, map["a"]);
        Assert.True(map.TryGetKey("b", out int key) && key == 2);

        map.RemoveByValue("a");
        Assert.False(map.ContainsKey(1));
        Assert.False(map.ContainsValue("a"));

        map.RemoveByKey(2);
        Assert.Equal(0, map.Count);
        Assert.Empty(map.Values);
    }

    /// <summary>
    /// In the first row the key is free and only the value clashes. Both sides must therefore be
    /// checked before either is written, or key 2 would stay behind without a partner.
    /// </summary>
    [Theory]
    [InlineData(2, "a")] // a new key with a value that is present
    [InlineData(1, "z")] // a key that is present
    public void Adding_a_present_key_or_value_fails_and_changes_nothing(int key, string value)
    {
        DoubleMap<int, string> map = MapOf((1, "a"));
        Assert.Throws<ArgumentException>(() => map.Add(key, value));
        Assert.Equal(new[] { 1 }, map.Keys);
        Assert.Equal(new[] { "a" }, map.Values);
        Assert.Equal(1, map["a"]);
    }

    /// <summary>
    /// The source is a valid dictionary, but "a" could not lead back to a single key.
    /// </summary>
    [Fact]
    public void A_repeated_value_in_the_source_dictionary_fails_the_constructor()
    {
        var source = new Dictionary<int, string> { [1] = "a", [2] = "a" };
        Assert.Throws<ArgumentException>(() => new DoubleMap<int, string>(source));
    }

    /// <summary>
    /// Removal does not pass over an absent entry quietly: it throws, as reading does, and leaves
    /// the count alone.
    /// </summary>
    [Fact]
    public void Reading_or_removing_a_missing_side_fails_with_key_not_found()
    {
        DoubleMap<int, string> map = MapOf((1, "a"));
        Assert.Throws<KeyNotFoundException>(() => map[2]);
        Assert.Throws<KeyNotFoundException>(() => map["b"]);
        Assert.Throws<KeyNotFoundException>(() => map.RemoveByKey(2));
        Assert.Throws<KeyNotFoundException>(() => map.RemoveByValue("b"));
        Assert.Equal(1, map.Count);
    }

    /// <summary>
    /// The old value has to leave the reverse side, or "a" would still lead to key 1. Values are
    /// sorted before comparing, so the list's own order is not tested.
    /// </summary>
    [Fact]
    public void Setting_a_new_value_for_a_key_unpairs_the_old_value()
    {
        DoubleMap<int, string> map = MapOf((1, "a"), (2, "b"));
        map[1] = "c";
        Assert.Equal("c", map[1]);
        Assert.Equal(1, map["c"]);
        Assert.False(map.ContainsValue("a"));
        Assert.Equal(new[] { "b", "c" }, map.Values.Order());
    }

    /// <summary>
    /// Two pairs shrink to one, because both the key and the value were already taken by different
    /// partners.
    /// </summary>
    [Fact]
    public void Setting_a_value_that_another_key_holds_moves_it_and_drops_that_key()
    {
        DoubleMap<int, string> map = MapOf((1, "a"), (2, "b"));
        map["b"] = 1; // "b" now belongs to 1: 1's old value "a" and 2's pairing both go
        Assert.Equal("b", map[1]);
        Assert.Equal(1, map["b"]);
        Assert.False(map.ContainsKey(2));
        Assert.False(map.ContainsValue("a"));
        // Equal counts show that neither direction kept an orphan.
        Assert.Equal(map.Keys.Count, map.Values.Count);

        map[3] = "c"; // a fresh pair through the indexer is an add
        Assert.Equal(3, map["c"]);
        Assert.Equal(2, map.Count);
    }

    /// <summary>
    /// 1 and "b" are both present but belong to different pairs, and the answer is still true. Use
    /// the indexer to ask whether two sides are paired.
    /// </summary>
    [Fact]
    public void Contains_asks_about_the_key_and_the_value_separately()
    {
        DoubleMap<int, string> map = MapOf((1, "a"), (2, "b"));
        Assert.True(map.Contains(1, "b"));
        Assert.False(map.Contains(3, "a"));
        Assert.False(map.Contains(1, "z"));
    }

    /// <summary>
    /// No match gives the type's default: null for a string, but 0 for an int key, which cannot be
    /// told from a real key 0.
    /// </summary>
    [Fact]
    public void Predicate_searches_give_the_first_match_in_order_or_the_default()
    {
        DoubleMap<int, string> map = MapOf((5, "apple"), (7, "avocado"), (9, "banana"));
        Assert.Equal(7, map.FindKey(k => k > 5));
        Assert.Equal(0, map.FindKey(k => k > 100));
        Assert.Equal("apple", map.FindValue(v => v.StartsWith('a')));
        Assert.Null(map.FindValue(v => v.StartsWith('z')));
        Assert.True(map.ContainsKey(k => k == 9));
        // The lambda's parameter type selects the overload that searches the values, despite the
        // method's name.
        Assert.True(map.ContainsKey((string v) => v == "banana"));
        Assert.False(map.ContainsKey((string v) => v == "cherry"));
    }

    /// <summary>
    /// Changing a returned list must not reach the map, so callers may edit it freely, but it will
    /// not follow later changes either.
    /// </summary>
    [Fact]
    public void Key_and_value_lists_are_fresh_copies()
    {
        DoubleMap<int, string> map = MapOf((1, "a"));
        map.Keys.Add(99);
        map.Values.Clear();
        Assert.Equal(new[] { 1 }, map.Keys);
        Assert.Equal(new[] { "a" }, map.Values);
    }

    /// <summary>
    /// The foreach and the cast are both walked, since foreach may bind to a public GetEnumerator
    /// while LINQ goes through the interface.
    /// </summary>
    [Fact]
    public void Walking_the_map_gives_its_pairs()
    {
        DoubleMap<int, string> map = MapOf((1, "a"), (2, "b"));
        var seen = new List<string>();
        foreach (KeyValuePair<int, string> pair in map) seen.Add($"{pair.Key}={pair.Value}");
        Assert.Equal(new[] { "1=a", "2=b" }, seen);
        Assert.Equal(new[] { 1, 2 }, ((IEnumerable<KeyValuePair<int, string>>)map).Select(p => p.Key));
    }
}

public class MapTests
{
    /// <summary>
    /// Add and TryAdd both refuse the second time, so 9 and 8 leave no trace. The copy constructor
    /// carries the values over.
    /// </summary>
    [Fact]
    public void Adding_a_present_key_answers_false_and_keeps_the_first_values()
    {
        var map = new Map<string, int, float>();
        Assert.True(map.Add("wolf", 1, 2f));
        Assert.False(map.Add("wolf", 9, 9f));
        Assert.False(map.TryAdd("wolf", 8, 8f));
        Assert.Equal((1, 2f), map["wolf"]);

        var copy = new Map<string, int, float>(map);
        Assert.Equal((1, 2f), copy["wolf"]);
    }

    /// <summary>
    /// The nesting shows in the value's shape, (first, (second, third)), which callers must take
    /// apart in two levels.
    /// </summary>
    [Fact]
    public void The_three_value_map_stores_the_first_value_beside_a_pair_of_the_others()
    {
        var map = new Map<int, string, int, bool>();
        Assert.True(map.TryAdd(1, "a", 2, true));
        Assert.False(map.Add(1, "b", 3, false));
        (string first, (int second, bool third)) = map[1];
        Assert.Equal(("a", 2, true), (first, second, third));
    }

    /// <summary>
    /// 4000 calls share 100 keys, 40 tries each, and one try per key may win. The counter needs
    /// Interlocked because the lambda runs on several threads.
    /// </summary>
    [Fact]
    public void Concurrent_adds_of_the_same_keys_succeed_once_per_key()
    {
        var map = new Map<int, int, int>();
        int successes = 0;
        Parallel.For(0, 4000, i =>
        {
            if (map.Add(i % 100, i, -i)) Interlocked.Increment(ref successes);
        });
        Assert.Equal(100, successes);
        Assert.Equal(100, map.Count);
        // Which try wins is left to timing, so the stored value is only checked to belong to its
        // key: 307 may sit under key 7, for example.
        Assert.All(map, e => Assert.Equal(e.Key, e.Value.Item1 % 100));
    }

    /// <summary>
    /// A pair is written as an object with Key and Value, and three values nest a second such
    /// object inside Value. This text is the saved format, so changing it breaks reading what was
    /// written before.
    /// </summary>
    [Fact]
    public void As_JSON_a_map_is_an_object_of_key_and_value_entries_by_decimal_key_and_reads_back()
    {
        var map = new Map<uint, uint, uint>();
        map.TryAdd(7, 1001, 3);
        string json = Newtonsoft.Json.JsonConvert.SerializeObject(map);
        Assert.Equal("{\"7\":{\"Key\":1001,\"Value\":3}}", json);

        Map<uint, uint, uint> back = Newtonsoft.Json.JsonConvert.DeserializeObject<Map<uint, uint, uint>>(json)!;
        Assert.Equal((1001u, 3u), back[7]);
        // JSON null reads as a null map, an empty object as an empty map.
        Assert.Null(Newtonsoft.Json.JsonConvert.DeserializeObject<Map<uint, uint, uint>>("null"));
        Assert.Empty(Newtonsoft.Json.JsonConvert.DeserializeObject<Map<uint, uint, uint>>("{}")!);

        var three = new Map<string, int, string, bool>();
        three.TryAdd("wolf", 1, "a", true);
        Assert.Equal("{\"wolf\":{\"Key\":1,\"Value\":{\"Key\":\"a\",\"Value\":true}}}", Newtonsoft.Json.JsonConvert.SerializeObject(three));
        Assert.Equal((1, ("a", true)), Newtonsoft.Json.JsonConvert.DeserializeObject<Map<string, int, string, bool>>(Newtonsoft.Json.JsonConvert.SerializeObject(three))!["wolf"]);
    }

    /// <summary>
    /// The rows break the outer shape, the key and a value in turn. ThrowsAny accepts subclasses of
    /// JsonException, but a bare FormatException from parsing "x" would fail the test.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"x\":{\"Key\":1,\"Value\":2}}")]
    [InlineData("{\"7\":{\"Key\":\"far\",\"Value\":2}}")]
    public void A_map_of_the_wrong_shape_fails_to_read_with_a_serialization_error(string json)
    {
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => Newtonsoft.Json.JsonConvert.DeserializeObject<Map<uint, uint, uint>>(json));
    }
}
