/*
 * Turns the JSON text of a table into typed columns, index names and rows for the step that writes
 * the built table. Parse works in stages, each resting on the one before: columns first, then the
 * index list checked against them, then each row converted against both. ReadColumns puts "id" at
 * the front of the list, and ReadRow depends on that to know a row's id before it reaches the
 * other fields. The first fault ends the parse with an InvalidDataException, so no partly read
 * source is returned.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// A readable table source (content/WorkDir/Table/&lt;name&gt;.json): the typed columns, the indexed ones, and the rows.
/// Parsing checks every value against its column and fails with the row, the field and the source line.
/// </summary>
public sealed class TableSource
{
    private static readonly HashSet<string> Members = new(StringComparer.Ordinal) { "comment", "columns", "indexed", "rows" };

    private TableSource(IReadOnlyList<(string Name, ColumnType Type)> columns, IReadOnlyList<string> indexed, IReadOnlyList<TableRow> rows)
    {
        Columns = columns;
        Indexed = indexed;
        Rows = rows;
    }

    /// <summary>The columns in declaration order ("id" first when the source leaves it out).</summary>
    public IReadOnlyList<(string Name, ColumnType Type)> Columns { get; }

    /// <summary>The indexed columns, in the order given.</summary>
    public IReadOnlyList<string> Indexed { get; }

    /// <summary>The rows in source order, each with its given fields in column order.</summary>
    public IReadOnlyList<TableRow> Rows { get; }

    /// <summary>The type of a declared column.</summary>
    public ColumnType TypeOf(string column) => Columns.First(c => c.Name == column).Type;

    /// <summary>Parses a source; any fault throws an <see cref="InvalidDataException"/> saying where.</summary>
    public static TableSource Parse(string text)
    {
        JObject root = StrictJson.LoadObject(text, "valid JSON");
        // Unknown members are refused so that a misspelt optional one, such as "indexd", fails
        // here and does not quietly leave the table without its index. "comment" is accepted and
        // then not read.
        foreach (JProperty p in root.Properties())
        {
            if (!Members.Contains(p.Name)) throw Fault(p, $"unknown member \"{p.Name}\"; a table source holds {string.Join(", ", Members.Select(m => "\"" + m + "\""))}");
        }
        List<(string, ColumnType)> columns = ReadColumns(root);
        List<string> indexed = ReadIndexed(root, columns);
        // One converter serves the whole table, so all rows are read with the same serializer
        // settings.
        var values = new TableValues(JsonConverters.CreateSerializer());
        var rows = new List<TableRow>();
        // Maps each id to the 1-based number of the row that used it. With ids 5, 7, 5 the third
        // row fails with "row 3 repeats id 5 of row 1".
        var ids = new Dictionary<uint, int>();
        // A missing "rows" fails here too, while an empty array passes and gives a table without
        // rows.
        if (root["rows"] is not JArray rowArray) throw new InvalidDataException("\"rows\" must be an array of row objects");
        for (int i = 0; i < rowArray.Count; i++)
        {
            TableRow row = ReadRow(rowArray[i], i + 1, columns, indexed, values);
            if (ids.TryGetValue(row.Id, out int first)) throw Fault(rowArray[i], $"row {i + 1} repeats id {row.Id} of row {first}");
            ids[row.Id] = i + 1;
            rows.Add(row);
        }
        return new TableSource(columns, indexed, rows);
    }

    /// <summary>
    /// Reads the declared columns in source order, then moves or adds the key. The columns [name,
    /// id, hp] come back as [id, name, hp], and [name, hp] as [id, name, hp].
    /// </summary>
    private static List<(string, ColumnType)> ReadColumns(JObject root)
    {
        if (root["columns"] is not JObject cols) throw new InvalidDataException("\"columns\" must be an object of column name to type name");
        var columns = new List<(string, ColumnType)>();
        foreach (JProperty p in cols.Properties())
        {
            if (p.Value.Type != JTokenType.String) throw Fault(p, $"column \"{p.Name}\" must name its type as a string");
            string typeName = (string)p.Value!;
            ColumnType type = ColumnType.Parse(typeName)
                ?? throw Fault(p, $"column \"{p.Name}\" has the unknown type \"{typeName}\"; known: {string.Join(", ", ColumnType.ScalarNames)}, each optionally followed by []");
            // ReadRow unboxes the converted id straight to uint, which would throw for a boxed
            // value of another type.
            if (p.Name == "id" && type.ClrType != typeof(uint)) throw Fault(p, "column \"id\" is the row key and must be \"uint\"");
            columns.Add((p.Name, type));
        }
        // The key leads every row, declared or not, so rows and messages name their id first.
        int at = columns.FindIndex(c => c.Item1 == "id");
        (string, ColumnType) key = at >= 0 ? columns[at] : ("id", ColumnType.Parse("uint")!);
        // The declared key is taken out before it is put in front, otherwise "id" would be in the
        // list twice.
        if (at >= 0) columns.RemoveAt(at);
        columns.Insert(0, key);
        return columns;
    }

    /// <summary>
    /// A source without "indexed" has no indexes. An explicit null is a JSON token, not a missing
    /// member, so it fails the array test below.
    /// </summary>
    private static List<string> ReadIndexed(JObject root, List<(string Name, ColumnType Type)> columns)
    {
        var indexed = new List<string>();
        if (root["indexed"] is null) return indexed;
        if (root["indexed"] is not JArray list) throw Fault(root["indexed"]!, "\"indexed\" must be an array of column names");
        foreach (JToken t in list)
        {
            if (t.Type != JTokenType.String) throw Fault(t, "\"indexed\" must list column names as strings");
            string name = (string)t!;
            (string Name, ColumnType Type) col = columns.FirstOrDefault(c => c.Name == name);
            // The columns are value tuples, so a failed search yields a default tuple and not
            // null; its null Name is the sign that nothing matched.
            if (col.Name is null) throw Fault(t, $"indexed column \"{name}\" is not declared in \"columns\"");
            if (!col.Type.IsIndexable) throw Fault(t, $"indexed column \"{name}\" is a {col.Type.Name}; only int, uint and long columns can be indexed");
            if (indexed.Contains(name)) throw Fault(t, $"column \"{name}\" is indexed twice");
            indexed.Add(name);
        }
        return indexed;
    }

    /// <summary>
    /// Walks the columns, not the members of the object, so the fields come out in column order
    /// however the source orders them. TableStep.Verify compares the field order after reading the
    /// table back.
    /// </summary>
    private static TableRow ReadRow(JToken token, int number, List<(string Name, ColumnType Type)> columns, List<string> indexed, TableValues values)
    {
        if (token is not JObject obj) throw Fault(token, $"row {number} must be an object of field name to value");
        // The loop over columns below would pass over an undeclared field without noticing it, so
        // these are searched for first.
        foreach (JProperty p in obj.Properties())
        {
            if (!columns.Any(c => c.Name == p.Name)) throw Fault(p, $"row {number} has the field \"{p.Name}\", which is not declared in \"columns\"");
        }
        var fields = new List<KeyValuePair<string, object?>>();
        uint id = 0;
        foreach ((string name, ColumnType type) in columns)
        {
            JToken? v = obj[name];
            if (v is null)
            {
                if (name == "id") throw Fault(obj, $"row {number} has no \"id\"");
                // Other columns may be left out, and the field is then missing from the row
                // altogether; an indexed column needs a value in each row.
                if (indexed.Contains(name)) throw Fault(obj, $"row {number} has no value for the indexed column \"{name}\"");
                continue;
            }
            string where = name == "id" ? $"row {number}, field \"id\"" : $"row {number} (id {id}), field \"{name}\"";
            object value;
            try
            {
                value = values.Convert(v, type, where);
            }
            catch (InvalidDataException e)
            {
                // The converter knows the row and field but not the source line, which is added
                // here from the value's token.
                throw Fault(v, e.Message);
            }
            // Set on the first pass, because "id" leads the columns, so messages about later
            // fields can quote it.
            if (name == "id") id = (uint)value;
            fields.Add(new KeyValuePair<string, object?>(name, value));
        }
        return new TableRow(id, fields);
    }

    private static InvalidDataException Fault(JToken at, string message) =>
        new(at is IJsonLineInfo { } li && li.HasLineInfo() ? $"line {li.LineNumber}: {message}" : message);
}
