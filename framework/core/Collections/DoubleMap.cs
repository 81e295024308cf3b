using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tessara;

/// <summary>
/// A two-way map: every key has one value and every value one key, both looked up in constant time. Keep the pairs
/// one-to-one; adding a key or a value that is already present fails and changes nothing.
/// </summary>
/// <remarks>For one thread at a time.</remarks>
public class DoubleMap<K, V> : IEnumerable<KeyValuePair<K, V>> where K : notnull where V : notnull
{
    private readonly Dictionary<K, V> _kv;
    private readonly Dictionary<V, K> _vk;

    /// <summary>An empty map.</summary>
    public DoubleMap()
    {
        _kv = new Dictionary<K, V>();
        _vk = new Dictionary<V, K>();
    }

    /// <summary>An empty map with room for <paramref name="capacity"/> pairs in each direction.</summary>
    public DoubleMap(int capacity)
    {
        _kv = new Dictionary<K, V>(capacity);
        _vk = new Dictionary<V, K>(capacity);
    }

    /// <summary>A map of the given pairs, added in their enumeration order; a repeated value fails like <see cref="Add"/>.</summary>
    public DoubleMap(IDictionary<K, V> dict) : this()
    {
        foreach (KeyValuePair<K, V> pair in dict) Add(pair.Key, pair.Value);
    }

    /// <summary>A new list of the keys, made on every call.</summary>
    public List<K> Keys => new(_kv.Keys);

    /// <summary>A new list of the values, made on every call.</summary>
    public List<V> Values => new(_vk.Keys);

    /// <summary>The number of pairs.</summary>
    public int Count => _kv.Count;

    /// <summary>Adds a pair. A key or a value that is already present fails with the duplicate-key error and nothing changes.</summary>
    public void Add(K key, V value)
    {
        _kv.Add(key, value);
        if (_vk.TryAdd(value, key)) return;
        // Undo the first half, so that a failed add never leaves the two directions disagreeing.
        _kv.Remove(key);
        throw new ArgumentException($"An item with the same value has already been added. Value: {value}", nameof(value));
    }

    /// <summary>The value of a key (a missing key fails); setting pairs the key with the value in both directions.</summary>
    public V this[K key]
    {
        get => _kv[key];
        set => SetPair(key, value);
    }

    /// <summary>The key of a value (a missing value fails); setting pairs the value with the key in both directions.</summary>
    public K this[V val]
    {
        get => _vk[val];
        set => SetPair(value, val);
    }

    /// <summary>
    /// Makes (key, value) a pair. Whatever either side was paired with before is unpaired first, so that no old value
    /// still maps back to the key and no old key still maps to the value.
    /// </summary>
    private void SetPair(K key, V value)
    {
        if (_kv.TryGetValue(key, out V? oldValue) && !EqualityComparer<V>.Default.Equals(oldValue, value)) _vk.Remove(oldValue);
        if (_vk.TryGetValue(value, out K? oldKey) && !EqualityComparer<K>.Default.Equals(oldKey, key)) _kv.Remove(oldKey);
        _kv[key] = value;
        _vk[value] = key;
    }

    /// <summary>Whether the key is present, and its value.</summary>
    public bool TryGetValue(K key, [MaybeNullWhen(false)] out V result) => _kv.TryGetValue(key, out result);

    /// <summary>Whether the value is present, and its key.</summary>
    public bool TryGetKey(V value, [MaybeNullWhen(false)] out K key) => _vk.TryGetValue(value, out key);

    /// <summary>Removes the key and its value; a missing key fails with the key-not-found error.</summary>
    public void RemoveByKey(K key)
    {
        _vk.Remove(_kv[key]);
        _kv.Remove(key);
    }

    /// <summary>Removes the value and its key; a missing value fails with the key-not-found error.</summary>
    public void RemoveByValue(V value)
    {
        _kv.Remove(_vk[value]);
        _vk.Remove(value);
    }

    /// <summary>Removes every pair.</summary>
    public void Clear()
    {
        _kv.Clear();
        _vk.Clear();
    }

    public bool ContainsKey(K key) => _kv.ContainsKey(key);

    public bool ContainsValue(V value) => _vk.ContainsKey(value);

    /// <summary>Whether any key satisfies the predicate.</summary>
    public bool ContainsKey(Func<K, bool> predicate)
    {
        foreach (K k in _kv.Keys) if (predicate(k)) return true;
        return false;
    }

    /// <summary>Whether any value satisfies the predicate.</summary>
    public bool ContainsKey(Func<V, bool> predicate)
    {
        foreach (V v in _vk.Keys) if (predicate(v)) return true;
        return false;
    }

    /// <summary>Whether the key and the value are both present, paired with each other or not.</summary>
    public bool Contains(K key, V value) => _kv.ContainsKey(key) && _vk.ContainsKey(value);

    /// <summary>The first key, in key order, that satisfies the predicate; else the key type's default.</summary>
    public K? FindKey(Func<K, bool> predicate)
    {
        foreach (K k in _kv.Keys) if (predicate(k)) return k;
        return default;
    }

    /// <summary>The first value, in value order, that satisfies the predicate; else the value type's default.</summary>
    public V? FindValue(Func<V, bool> predicate)
    {
        foreach (V v in _vk.Keys) if (predicate(v)) return v;
        return default;
    }

    /// <summary>A pooled walk over the pairs that allocates nothing in the steady state; dispose it once.</summary>
    public DictionaryEmuratorClass<K, V> GetEnumer() => _kv.GetEmuratorObject();

    /// <summary>The pairs, key order; as a value so that <c>foreach</c> allocates nothing.</summary>
    public Dictionary<K, V>.Enumerator GetEnumerator() => _kv.GetEnumerator();

    IEnumerator<KeyValuePair<K, V>> IEnumerable<KeyValuePair<K, V>>.GetEnumerator() => _kv.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _kv.GetEnumerator();
}
