/*
 * Supplies the shared table data for the parser tests: the shape a parsed table takes, a row
 * class, and a small table in built form. SampleRows lists rows as name and value pairs,
 * SampleBytes has TableFile.Write turn them into file bytes indexed by "type", and tests then
 * check the parsed TableData against those same values.
 */
using Engine;

namespace Tessara.Tests.core;

/// <summary>The typed shape the game reads a table file into: indexes, optional row array, rows by id.</summary>
public sealed class TableData<T>
{
    public Dictionary<string, Dictionary<long, List<uint>>>? Indexs;
    public List<T>? ItemArrays;
    public Dictionary<uint, T>? Table;
}

#pragma warning disable IDE1006 // Row classes are named after their tables.
/// <summary>
/// Fields a row leaves out keep these initial values, which is why rot starts at identity and not
/// at all zeros.
/// </summary>
public sealed class tRow
#pragma warning restore IDE1006
{
    public uint id;
    public uint type;
    public int intValue;
    public string? strValue;
    public double doubleValue;
    public float floatValue;
    public bool boolValue;
    public Vector3 pos;
    public Quaternion rot = Quaternion.identity;
    public Color32 tint;
    public int[]? intArrValue;
    public uint[]? ids;
    public int[][]? pairs;
}

internal static class TableFixtures
{
    /// <summary>
    /// Keeps the fields in argument order. The id is passed apart from the "id" field, so callers
    /// give both and must keep them equal.
    /// </summary>
    public static TableRow Row(uint id, params (string Name, object? Value)[] fields) =>
        new(id, fields.Select(f => new KeyValuePair<string, object?>(f.Name, f.Value)).ToList());

    /// <summary>Five rows covering every kind of field, indexed by "type".</summary>
    public static IReadOnlyList<TableRow> SampleRows() => new[]
    {
        Row(5, ("id", 5u), ("type", 3u), ("intValue", -7), ("strValue", "五"), ("pos", new Vector3(1, 2, 3)), ("ids", new uint[] { 1, 4_000_000_000 })),
        Row(1, ("id", 1u), ("type", 1u), ("doubleValue", 0.1), ("floatValue", 0.1f), ("boolValue", true), ("rot", Quaternion.Euler(0, 90, 0))),
        Row(4_000_000_000, ("id", 4_000_000_000u), ("type", 3u), ("tint", new Color32(1, 2, 3, 255)), ("pairs", new[] { new[] { 1, 2 }, new[] { 3, 4 } })),
        Row(2, ("id", 2u), ("type", 2u), ("intArrValue", new[] { 9, 8, 7 })),
        Row(3, ("id", 3u), ("type", 1u), ("strValue", "")),
    };

    public static byte[] SampleBytes() => TableFile.Write(SampleRows(), new[] { "type" });
}
