namespace Tessara;

/// <summary>
/// A dictionary's enumerator held in a pooled object, so that a walk can be handed around as an ordinary object
/// without allocating. Take it with <see cref="SystemExtensions.GetEmuratorObject{K, V}(Dictionary{K, V})"/>, walk it
/// with <see cref="MoveNext"/>, and dispose it once; after that it belongs to the pool again.
/// </summary>
public sealed class DictionaryEmuratorClass<K, V> : IDisposable where K : notnull
{
    /// <summary>The walk's position, copied in whole from the dictionary's enumerator.</summary>
    public Dictionary<K, V>.Enumerator emurator;

    /// <summary>A wrapper from the pool holding a copy of <paramref name="e"/>.</summary>
    public static DictionaryEmuratorClass<K, V> Alloc(Dictionary<K, V>.Enumerator e)
    {
        DictionaryEmuratorClass<K, V> wrapper = ObjectPool<DictionaryEmuratorClass<K, V>>.Alloc();
        wrapper.emurator = e;
        return wrapper;
    }

    /// <summary>Advances to the next pair; false at the end. Fails as the dictionary's enumerator does when the dictionary changed.</summary>
    public bool MoveNext() => emurator.MoveNext();

    /// <summary>The current pair's key.</summary>
    public K Key => emurator.Current.Key;

    /// <summary>The current pair's value.</summary>
    public V Value => emurator.Current.Value;

    /// <summary>Ends the walk and returns the wrapper to its pool.</summary>
    public void Dispose()
    {
        emurator.Dispose();
        // A parked wrapper must not keep the dictionary it walked alive.
        emurator = default;
        ObjectPool<DictionaryEmuratorClass<K, V>>.Free(this);
    }
}
