using System.Collections.Concurrent;
using Newtonsoft.Json;

namespace Tessara;

/// <summary>A concurrent map from a key to two values. Safe for concurrent use, as its base is.</summary>
/// <remarks>JSON: an object of {"Key": first, "Value": second} by key (<see cref="MapConverter"/>).</remarks>
[JsonConverter(typeof(MapConverter))]
public class Map<K, V1, V2> : ConcurrentDictionary<K, (V1, V2)> where K : notnull
{
    /// <summary>An empty map.</summary>
    public Map() { }

    /// <summary>A map holding the entries of <paramref name="map"/>; a key seen twice keeps its first entry.</summary>
    public Map(IEnumerable<KeyValuePair<K, (V1, V2)>> map)
    {
        foreach (KeyValuePair<K, (V1, V2)> pair in map) TryAdd(pair.Key, pair.Value);
    }

    /// <summary>Adds the two values under the key; false, and no change, when the key is present.</summary>
    public bool TryAdd(K key, V1 value1, V2 value2) => TryAdd(key, (value1, value2));

    /// <summary>The same as <see cref="TryAdd(K, V1, V2)"/>: never fails on a present key, answers false.</summary>
    public bool Add(K key, V1 value1, V2 value2) => TryAdd(key, (value1, value2));
}

/// <summary>A concurrent map from a key to three values, stored as (first, (second, third)).</summary>
/// <remarks>JSON: an object of {"Key": first, "Value": {"Key": second, "Value": third}} by key (<see cref="MapConverter"/>).</remarks>
[JsonConverter(typeof(MapConverter))]
public class Map<K, V1, V2, V3> : ConcurrentDictionary<K, (V1, (V2, V3))> where K : notnull
{
    /// <summary>An empty map.</summary>
    public Map() { }

    /// <summary>A map holding the entries of <paramref name="map"/>; a key seen twice keeps its first entry.</summary>
    public Map(IEnumerable<KeyValuePair<K, (V1, (V2, V3))>> map)
    {
        foreach (KeyValuePair<K, (V1, (V2, V3))> pair in map) TryAdd(pair.Key, pair.Value);
    }

    /// <summary>Adds the three values under the key; false, and no change, when the key is present.</summary>
    public bool TryAdd(K key, V1 value1, V2 value2, V3 value3) => TryAdd(key, (value1, (value2, value3)));

    /// <summary>The same as <see cref="TryAdd(K, V1, V2, V3)"/>: never fails on a present key, answers false.</summary>
    public bool Add(K key, V1 value1, V2 value2, V3 value3) => TryAdd(key, (value1, (value2, value3)));
}
