using System.Globalization;

namespace Tessara;

/// <summary>Collection operations: searching, converting, bulk filling, removing, a locked stack and allocation-free walks.</summary>
/// <remarks>
/// Misuse is reported by the container's own error (duplicate key, out of range, empty stack, invalid cast) and
/// nothing is logged. A bulk operation that fails half way keeps what it added before.
/// </remarks>
public static partial class SystemExtensions
{
    /// <summary>
    /// A pooled list of one sort record per element, in list order; reorder it freely, then give the elements back with
    /// <see cref="DeConvert2CustomSortStructs{T}(List{CustomSortStruct}, List{T}?)"/>, which also returns the list.
    /// </summary>
    public static CapList<CustomSortStruct> Convert2CustomSortStructs<T>(this IList<T> source)
    {
        int n = source.Count;
        CapList<CustomSortStruct> records = CapacitiblePool<CapList<CustomSortStruct>>.Alloc(n);
        for (int i = 0; i < n; i++) records.Add(new CustomSortStruct(UUID.newID, (uint)i, source[i]));
        return records;
    }

    /// <summary>
    /// Fills <paramref name="source"/> (a new list when null), after clearing it, with the records' elements in record
    /// order, and returns it. A pooled record list goes back to its pool, also when an element has the wrong type.
    /// </summary>
    public static List<T> DeConvert2CustomSortStructs<T>(this List<CustomSortStruct> sortStructs, List<T>? source)
    {
        try
        {
            source ??= new List<T>(sortStructs.Count);
            source.Clear();
            for (int i = 0; i < sortStructs.Count; i++)
            {
                object? element = sortStructs[i].source;
                // An element of another type fails with the invalid-cast error; a null reference stays null.
                source.Add(element is null ? default! : (T)element);
            }
            return source;
        }
        finally
        {
            // The records were handed over with the list: it is ours to return, on every path.
            if (sortStructs is CapList<CustomSortStruct> pooled) pooled.Dispose();
        }
    }

    /// <summary>The first element that matches; the type's default when none does or <paramref name="match"/> is null.</summary>
    public static T? Find<T>(this T[] array, Predicate<T>? match)
    {
        if (match is null) return default;
        for (int i = 0; i < array.Length; i++) if (match(array[i])) return array[i];
        return default;
    }

    /// <summary>The index of the first element that matches, or -1. <paramref name="predicate"/> must not be null.</summary>
    public static int FindIndex<T>(this T[] array, Predicate<T> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        for (int i = 0; i < array.Length; i++) if (predicate(array[i])) return i;
        return -1;
    }

    /// <summary>The last element that matches; the type's default when none does or <paramref name="match"/> is null.</summary>
    public static T? FindLast<T>(this T[] array, Predicate<T>? match)
    {
        if (match is null) return default;
        for (int i = array.Length - 1; i >= 0; i--) if (match(array[i])) return array[i];
        return default;
    }

    /// <summary>A new array of the converted elements, same length and order; null for a null sequence.</summary>
    public static TResult[]? ConvertType<TSource, TResult>(this IEnumerable<TSource>? source, Func<TSource, TResult> convert)
    {
        if (source is null) return null;
        TSource[] items = source as TSource[] ?? source.ToArray();
        var result = new TResult[items.Length];
        for (int i = 0; i < items.Length; i++) result[i] = convert(items[i]);
        return result;
    }

    /// <summary>An element picked by the seeded generator (one counted draw). An empty list is an error.</summary>
    public static T GetRandomElement<T>(this IList<T> list)
    {
        // Checked first, so that a failed pick does not use up a draw of the shared sequence.
        if (list.Count == 0) throw new ArgumentException("cannot pick an element of an empty list", nameof(list));
        return list[SRandom.Range(0, list.Count)];
    }

    /// <summary>
    /// The elements' texts joined by the separator; with a limit k other than 0, the items up to index k and then
    /// "...". A null element is an error.
    /// </summary>
    public static string ToArrayString<T>(this IList<T> list, string separator, int limitCount)
    {
        using StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(32);
        for (int i = 0; i < list.Count; i++)
        {
            T item = list[i];
            if (item is null) throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "element {0} of the list is null", i), nameof(list));
            sb.Append(item.ToString() ?? string.Empty);
            if (i < list.Count - 1) sb.Append(separator);
            if (limitCount != 0 && i == limitCount)
            {
                sb.Append("...");
                break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Adds every element of <paramref name="sources"/> in index order; elements already present are ignored.</summary>
    public static void BatchAdd<T>(this HashSet<T> set, IList<T> sources)
    {
        for (int i = 0; i < sources.Count; i++) set.Add(sources[i]);
    }

    /// <summary>Adds every pair of <paramref name="other"/>; a key already present fails, keeping the pairs added before it.</summary>
    public static void BatchAdd<K, V>(this Dictionary<K, V> self, Dictionary<K, V> other) where K : notnull
    {
        foreach (KeyValuePair<K, V> pair in other) self.Add(pair.Key, pair.Value);
    }

    /// <summary>Adds the pairs in array order; a key already present fails, keeping the pairs added before it.</summary>
    public static void BatchAdd<K, V>(this Dictionary<K, V> self, KeyValuePair<K, V>[] other) where K : notnull
    {
        for (int i = 0; i < other.Length; i++) self.Add(other[i].Key, other[i].Value);
    }

    /// <summary>Sets <c>self[keys[i]] = values[i]</c> for every key, replacing existing values; too few values fail once they run out.</summary>
    public static void BatchAdd<K, V>(this Dictionary<K, V> self, IList<K> keys, IList<V> values) where K : notnull
    {
        for (int i = 0; i < keys.Count; i++) self[keys[i]] = values[i];
    }

    /// <summary>Adds to <paramref name="res"/> the pair of every listed key that is present; a key already in the result fails.</summary>
    public static void IntersectValues<K, V>(this Dictionary<K, V> self, IList<K> keys, Dictionary<K, V> res) where K : notnull
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (self.TryGetValue(keys[i], out V? value)) res.Add(keys[i], value);
        }
    }

    /// <summary>Appends the value of every listed key that is present, in key order (a key listed twice, twice).</summary>
    public static void IntersectValues<K, V>(this Dictionary<K, V> self, IList<K> keys, List<V> res) where K : notnull
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (self.TryGetValue(keys[i], out V? value)) res.Add(value);
        }
    }

    /// <summary>For every listed item, removes the first equal element; the number removed (0 when either list is null).</summary>
    public static int RemoveAll<T>(this List<T>? source, List<T>? beRemoveList) => RemoveEach(source, beRemoveList);

    /// <summary>For every listed item, removes the first equal element; the number removed (0 when either is null).</summary>
    public static int RemoveAll<T>(this List<T>? source, T[]? beRemoveList) => RemoveEach(source, beRemoveList);

    private static int RemoveEach<T>(List<T>? source, IList<T>? items)
    {
        if (source is null || items is null) return 0;
        int removed = 0;
        for (int i = 0; i < items.Count; i++) if (source.Remove(items[i])) removed++;
        return removed;
    }

    /// <summary>
    /// Removes every null reference in one pass and returns the same list (null for null). A destroyed engine object
    /// that is still referenced is not a null reference and stays.
    /// </summary>
    public static List<T>? RemoveNull<T>(this List<T>? list) where T : class?
    {
        if (list is null) return null;
        list.RemoveAll(static item => item is null);
        return list;
    }

    /// <summary>Pushes under the stack's own lock. Every other user of the stack must take the same lock.</summary>
    public static void ThreadSafePush<T>(this Stack<T> stack, T val)
    {
        lock (stack) stack.Push(val);
    }

    /// <summary>Pops under the stack's own lock; an empty stack fails, with the lock released.</summary>
    public static T ThreadSafePop<T>(this Stack<T> stack)
    {
        lock (stack) return stack.Pop();
    }

    /// <summary>A pooled walk over the set; dispose it once.</summary>
    public static HashsetEmuratorClass<T> GetEmuratorObject<T>(this HashSet<T> set) => HashsetEmuratorClass<T>.Alloc(set.GetEnumerator());

    /// <summary>A pooled walk over the dictionary's pairs; dispose it once.</summary>
    public static DictionaryEmuratorClass<K, V> GetEmuratorObject<K, V>(this Dictionary<K, V> dictionary) where K : notnull =>
        DictionaryEmuratorClass<K, V>.Alloc(dictionary.GetEnumerator());
}
