using System.Diagnostics.CodeAnalysis;

namespace Tessara;

/// <summary>A dictionary that remembers the order its keys came in and hands its values out first in, first out.</summary>
/// <remarks>For one thread at a time. Taking the first entry moves every other key down: meant for short queues.</remarks>
public class QueueDictionary<K, V> where K : notnull
{
    private readonly List<K> list;
    private readonly Dictionary<K, V> dictionary;

    /// <summary>An empty collection with room for <paramref name="capacity"/> entries.</summary>
    public QueueDictionary(int capacity)
    {
        list = new List<K>(capacity);
        dictionary = new Dictionary<K, V>(capacity);
    }

    /// <summary>An empty collection.</summary>
    public QueueDictionary()
    {
        list = new List<K>();
        dictionary = new Dictionary<K, V>();
    }

    /// <summary>The number of entries.</summary>
    public int Count => list.Count;

    /// <summary>The oldest key; fails on an empty collection.</summary>
    public K FirstKey => list[0];

    /// <summary>The value of the oldest key; fails on an empty collection.</summary>
    public V FirstValue => dictionary[list[0]];

    /// <summary>The value of a key; a missing key fails with the key-not-found error.</summary>
    public V this[K t] => dictionary[t];

    /// <summary>Appends an entry; a key already present fails with the duplicate-key error and nothing changes.</summary>
    public void Enqueue(K t, V k)
    {
        // The map first: it is the one that rejects a repeated key, and the order list must not gain it then.
        dictionary.Add(t, k);
        list.Add(t);
    }

    /// <summary>Removes the oldest entry and gives its value; on an empty collection the value type's default.</summary>
    public V? Dequeue()
    {
        if (list.Count == 0) return default;
        K first = list[0];
        list.RemoveAt(0);
        dictionary.Remove(first, out V? value);
        return value;
    }

    public bool TryGetValue(K key, [MaybeNullWhen(false)] out V value) => dictionary.TryGetValue(key, out value);

    public bool ContainsKey(K t) => dictionary.ContainsKey(t);

    /// <summary>Removes the key wherever it stands in the order; false when it was not present.</summary>
    public bool Remove(K t)
    {
        list.Remove(t);
        return dictionary.Remove(t);
    }

    /// <summary>Removes every entry.</summary>
    public void Clear()
    {
        list.Clear();
        dictionary.Clear();
    }
}
