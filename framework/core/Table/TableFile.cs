using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// The layout of a configuration table file ("Table/&lt;row class&gt;.bytes"): one BSON document with the members
/// <c>Indexs</c> (per indexed column name, per value in decimal, the list of row ids holding it, in row order) and
/// <c>Table</c> (per row id in decimal, the row's document, in row order). An optional <c>ItemArrays</c> (the rows as
/// an array) may follow; this writer leaves it out, and readers build it from <c>Table</c>. The content build writes
/// with <see cref="Write"/> and the game reads with <see cref="Parse"/>, through the same codec and converters.
/// </summary>
public static class TableFile
{
    /// <summary>The member holding the secondary indexes.</summary>
    public const string IndexsMember = "Indexs";

    /// <summary>The optional member holding the rows as an array.</summary>
    public const string ItemArraysMember = "ItemArrays";

    /// <summary>The member holding the rows by id.</summary>
    public const string TableMember = "Table";

    /// <summary>
    /// Builds the indexes of the given columns: for each column, in the given order, each value in order of first
    /// appearance with the ids of its rows in row order. Every row must hold every indexed column as an integer.
    /// </summary>
    public static Dictionary<string, Dictionary<long, List<uint>>> BuildIndexes(IReadOnlyList<TableRow> rows, IReadOnlyList<string> indexedColumns)
    {
        var indexes = new Dictionary<string, Dictionary<long, List<uint>>>(indexedColumns.Count);
        foreach (string column in indexedColumns)
        {
            if (indexes.ContainsKey(column)) throw new ArgumentException($"column '{column}' is indexed twice");
            var byValue = new Dictionary<long, List<uint>>();
            foreach (TableRow row in rows)
            {
                if (!row.TryGet(column, out object? v)) throw new ArgumentException($"row {row.Id} has no value for the indexed column '{column}'");
                long key = v switch
                {
                    int i => i,
                    uint u => u,
                    long l => l,
                    short s => s,
                    ushort us => us,
                    byte b => b,
                    sbyte sb => sb,
                    Enum e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture),
                    _ => throw new ArgumentException($"row {row.Id} holds {(v is null ? "null" : "a " + v.GetType().Name)} in the indexed column '{column}'; indexed columns hold integers"),
                };
                if (!byValue.TryGetValue(key, out List<uint>? ids)) byValue[key] = ids = new List<uint>();
                ids.Add(row.Id);
            }
            indexes[column] = byValue;
        }
        return indexes;
    }

    /// <summary>
    /// Writes a table file. Rows keep the given order; ids must be unique. Values are written by a serializer with the
    /// default settings and the converters of engine value types, so those take their registered shapes.
    /// </summary>
    public static byte[] Write(IReadOnlyList<TableRow> rows, IReadOnlyList<string> indexedColumns)
    {
        var seen = new HashSet<uint>();
        foreach (TableRow row in rows)
        {
            if (!seen.Add(row.Id)) throw new ArgumentException($"row id {row.Id} appears twice");
        }
        Dictionary<string, Dictionary<long, List<uint>>> indexes = BuildIndexes(rows, indexedColumns);
        JsonSerializer serializer = JsonConverters.CreateSerializer();
        var ms = new MemoryStream();
        using (JsonWriter w = BsonCodec.CreateWriter(ms))
        {
            w.WriteStartObject();
            w.WritePropertyName(IndexsMember);
            serializer.Serialize(w, indexes);
            w.WritePropertyName(TableMember);
            w.WriteStartObject();
            foreach (TableRow row in rows)
            {
                w.WritePropertyName(row.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                w.WriteStartObject();
                foreach (KeyValuePair<string, object?> f in row.Fields)
                {
                    w.WritePropertyName(f.Key);
                    serializer.Serialize(w, f.Value);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads a table file's bytes into <paramref name="dataType"/> the way the game's tables are read: default
    /// settings with the converters of engine value types (<see cref="JsonConverters.CreateSerializer"/>), the
    /// contract resolver's extra converter for the row type when it offers one, and object creation set to replace. Empty bytes give null. Failures come out as an
    /// <see cref="InvalidDataException"/> that begins with <paramref name="source"/>.
    /// </summary>
    public static object? Parse(byte[] bytes, Type itemType, Type dataType, string source)
    {
        if (bytes.Length == 0) return null;
        JsonSerializer serializer = JsonConverters.CreateSerializer();
        if (serializer.ContractResolver is AdditionTypeResolver extra && extra.CreateConverter(itemType) is JsonConverter c) serializer.Converters.Add(c);
        serializer.ObjectCreationHandling = ObjectCreationHandling.Replace;
        return BsonCodec.Read(bytes, dataType, serializer, source);
    }

    /// <summary>Reads a table file without its row class (tools, checks).</summary>
    public static TableFileContents? ReadContents(byte[] bytes, string source) =>
        (TableFileContents?)Parse(bytes, typeof(Newtonsoft.Json.Linq.JObject), typeof(TableFileContents), source);
}
