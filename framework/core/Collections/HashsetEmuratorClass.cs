namespace Tessara;

/// <summary>
/// A hash set's enumerator held in a pooled object, so that a walk can be handed around without allocating. Take it
/// with <see cref="SystemExtensions.GetEmuratorObject{T}(HashSet{T})"/>, walk it with <see cref="MoveNext"/>, and
/// dispose it once.
/// </summary>
public sealed class HashsetEmuratorClass<T> : IDisposable
{
    /// <summary>The walk's position, copied in whole from the set's enumerator.</summary>
    public HashSet<T>.Enumerator emurator;

    /// <summary>A wrapper from the pool holding a copy of <paramref name="e"/>.</summary>
    public static HashsetEmuratorClass<T> Alloc(HashSet<T>.Enumerator e)
    {
        HashsetEmuratorClass<T> wrapper = ObjectPool<HashsetEmuratorClass<T>>.Alloc();
        wrapper.emurator = e;
        return wrapper;
    }

    /// <summary>Advances to the next element; false at the end.</summary>
    public bool MoveNext() => emurator.MoveNext();

    /// <summary>The current element.</summary>
    public T Current => emurator.Current;

    /// <summary>Ends the walk and returns the wrapper to its pool.</summary>
    public void Dispose()
    {
        emurator.Dispose();
        emurator = default;
        ObjectPool<HashsetEmuratorClass<T>>.Free(this);
    }
}
