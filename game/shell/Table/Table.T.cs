using Tessara;

namespace Game;

/// <summary>
/// One configuration table: an instance only describes the table to a load group; the rows are static per row
/// class and every lookup is static. Lookups never throw on a missing row or an unloaded table: they log an error and
/// answer none, 0 or false. Main thread only; the single-pair match reuses one scratch map and is not re-entrant.
/// </summary>
public sealed class Table<T> : Table where T : class
{
    /// <summary>The loaded rows; none until the table's group has loaded it.</summary>
    public static TableData<T>? TableData;

    private static readonly Dictionary<string, long> _matchParam;

    private static readonly string ShortName = typeof(T).Name;

    static Table()
    {
        _matchParam = new Dictionary<string, long>(8);
        FrameworkServices.ResetWithEachWorld(ResetForNewWorld);
    }

    public Table()
    {
        TableFileName = typeof(T).Name;
        TableType = typeof(T);
        TableDataType = typeof(TableData<T>);
    }

    public override string TableFileName { get; }

    public override Type TableDataType { get; }

    public override Type TableType { get; }

    public override bool IsLoadDone => TableData?.Table is not null;

    /// <summary>Takes the parse result; anything but none or this table's data is a type error.</summary>
    public override void OnTableResult(object? result) => TableData = (TableData<T>?)result;

    /// <summary>The number of rows; 0 with an error on an unloaded table.</summary>
    public static int Count
    {
        get
        {
            if (TableData?.Table is { } table) return table.Count;
            ULogger.Error(0, "Table [{0}] Total Count Can't Access,because Data is Null", ShortName);
            return 0;
        }
    }

    /// <summary>The secondary indexes; none on an unloaded table.</summary>
    public static Dictionary<string, Dictionary<long, List<uint>>>? Indexs => TableData?.Indexs;

    /// <summary>The row ids in file order (a loaded table only).</summary>
    public static IEnumerable<uint> TableKeys => TableData!.Table!.Keys;

    /// <summary>The rows in file order (a loaded table only).</summary>
    public static IEnumerable<T> TableValues => TableData!.Table!.Values;

    /// <summary>The row at a position in file order, from 0; none with an error past the end or on an unloaded table.</summary>
    public static T? At(int i)
    {
        TableData<T>? data = TableData;
        if (data is null)
        {
            ULogger.Error(0, "Table [{0}] Data is Null,Can't Access.", ShortName);
            return null;
        }
        data.ItemArrays ??= data.Table is null ? new List<T>() : new List<T>(data.Table.Values);
        if (i >= 0 && i < data.ItemArrays.Count) return data.ItemArrays[i];
        ULogger.Error(0, "Table [{0}] Index At {1} out of bounds", ShortName, i);
        return null;
    }

    /// <summary>Whether the table has a row of that id.</summary>
    public static bool ContainsID(uint itemId)
    {
        if (TableData?.Table is { } table) return table.ContainsKey(itemId);
        ULogger.Error(0, "Table [{0}] Data is Null,Can't FindItemByID {1}", ShortName, itemId);
        return false;
    }

    /// <summary>The row of that id, or none.</summary>
    public static T? FindItemByID(uint itemId)
    {
        if (TableData?.Table is { } table) return table.TryGetValue(itemId, out T? row) ? row : null;
        ULogger.Error(0, "Table [{0}] Data is Null,Can't FindItemByID {1}", ShortName, itemId);
        return null;
    }

    /// <summary>The rows of the ids, in the order given, with none in the place of an unknown id.</summary>
    public static T?[]? FindItemsByID(IEnumerable<uint> itemIds)
    {
        if (TableData?.Table is not { } table)
        {
            ULogger.Error(0, "Table [{0}] Data is Null,Can't FindItemByID", ShortName);
            return null;
        }
        using CapList<T?> rows = CapList<T?>.Alloc(itemIds is ICollection<uint> c ? c.Count : 8);
        foreach (uint id in itemIds) rows.Add(table.TryGetValue(id, out T? row) ? row : null);
        return rows.ToArray();
    }

    /// <summary>The rows whose indexed column <paramref name="keyName"/> holds <paramref name="value"/>, in index order.</summary>
    public static T?[] FindItemByMatch(string keyName, long value)
    {
        _matchParam.Clear();
        _matchParam[keyName] = value;
        return FindItemByMatch(_matchParam);
    }

    /// <summary>The rows that hold every (indexed column, value) pair, in the order of the last pair's index.</summary>
    public static T?[] FindItemByMatch(Dictionary<string, long> matchs)
    {
        using CapList<uint> ids = CapList<uint>.Alloc(16);
        FindItemIDByMatch(matchs, ids);
        if (ids.Count == 0) return Array.Empty<T?>();
        var rows = new T?[ids.Count];
        for (int i = 0; i < ids.Count; i++) rows[i] = FindItemByID(ids[i]);
        return rows;
    }

    /// <summary>Appends to <paramref name="container"/> the ids of the rows whose indexed column holds the value, once each.</summary>
    public static void FindItemIDByMatch(string key, long value, CapList<uint> container)
    {
        Dictionary<string, Dictionary<long, List<uint>>>? indexs = TableData?.Indexs;
        if (indexs is null)
        {
            ULogger.Error(0, "Table [{0}] dont has Indexs Data,Can't Find By Match", ShortName);
            return;
        }
        if (!indexs.TryGetValue(key, out Dictionary<long, List<uint>>? byValue))
        {
            ULogger.Error(0, "Table [{0}] dont has Indexs Key: [{1}],Skip this time Find By Match", ShortName, key);
            return;
        }
        if (byValue.TryGetValue(value, out List<uint>? ids)) AppendOnce(ids, container);
    }

    /// <summary>
    /// Appends to <paramref name="container"/> the ids of the rows that hold every (indexed column, value) pair, in
    /// the order of the last pair's index, once each. A pair whose column is not indexed logs an error; it, or a
    /// value no row holds, empties the result.
    /// </summary>
    public static void FindItemIDByMatch(Dictionary<string, long> matchs, CapList<uint> container)
    {
        Dictionary<string, Dictionary<long, List<uint>>>? indexs = TableData?.Indexs;
        if (indexs is null)
        {
            ULogger.Error(0, "Table [{0}] dont has Indexs Data,Can't Find By Match", ShortName);
            return;
        }
        using CapList<uint> working = CapList<uint>.Alloc(16);
        using CapList<uint> kept = CapList<uint>.Alloc(16);
        bool first = true, empty = false;
        foreach (KeyValuePair<string, long> pair in matchs)
        {
            if (!indexs.TryGetValue(pair.Key, out Dictionary<long, List<uint>>? byValue))
            {
                ULogger.Error(0, "Table [{0}] dont has Indexs Key: [{1}],Skip this time Find By Match", ShortName, pair.Key);
                empty = true;
                continue;
            }
            if (empty) continue;
            if (!byValue.TryGetValue(pair.Value, out List<uint>? ids))
            {
                empty = true;
                continue;
            }
            if (first)
            {
                working.AddRange(ids);
                first = false;
                continue;
            }
            kept.Clear();
            foreach (uint id in ids)
            {
                if (working.Contains(id)) kept.Add(id);
            }
            working.Clear();
            working.AddRange(kept);
        }
        if (!empty) AppendOnce(working, container);
    }

    private static void AppendOnce(List<uint> ids, CapList<uint> container)
    {
        int start = container.Count;
        foreach (uint id in ids)
        {
            if (container.IndexOf(id, start) < 0) container.Add(id);
        }
    }

    /// <summary>Unloads the table: a new world reads its own rows.</summary>
    internal static void ResetForNewWorld() => TableData = null;
}
