namespace Game;

/// <summary>
/// What one table file holds: the secondary indexes, the rows as an array when the file carries them (else built
/// on first positional access), and the rows by id, both in file order.
/// </summary>
public sealed class TableData<T> where T : class
{
    /// <summary>Per indexed column, per value, the ids of the rows holding that value, in file order.</summary>
    public Dictionary<string, Dictionary<long, List<uint>>>? Indexs;

    /// <summary>The rows in file order; optional in the file.</summary>
    public List<T>? ItemArrays;

    /// <summary>The rows by id, in file order.</summary>
    public Dictionary<uint, T>? Table;
}
