using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// Builds configuration tables: "Table/&lt;name&gt;.json" (the readable source, see content/WorkDir/Table/README.md)
/// becomes "Table/&lt;name&gt;.bytes" in the shipped layout, written by the runtime's own table writer and converters.
/// Every built file is read back with the runtime's parser and compared with its source before it ships.
/// </summary>
public sealed class TableStep : IContentStep
{
    /// <summary>The folder of the table sources and of the shipped tables.</summary>
    public const string Folder = "Table/";

    /// <inheritdoc />
    public string Name => "table";

    /// <inheritdoc />
    public bool Claims(string relativePath) =>
        relativePath.StartsWith(Folder, StringComparison.Ordinal) && relativePath.EndsWith(".json", StringComparison.Ordinal) &&
        relativePath.IndexOf('/', Folder.Length) < 0 && relativePath != TableSetCheck.SetPath;

    /// <inheritdoc />
    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        string name = Path.GetFileNameWithoutExtension(relativePath);
        if (!IsIdentifier(name)) throw new InvalidDataException($"a table is named after its row class; \"{name}\" is no class name");
        JsonConverters.RegisterDefaults();
        TableSource source = TableSource.Parse(context.ReadText(relativePath));
        CheckRowClass(name, source);
        byte[] bytes = TableFile.Write(source.Rows, source.Indexed);
        Verify(source, bytes, relativePath);
        output.WriteAsset(Folder + name + ".bytes", bytes);
    }

    /// <summary>Reads the built bytes back through the runtime's parser and fails unless every row, field and index matches the source.</summary>
    internal static void Verify(TableSource source, byte[] bytes, string where)
    {
        TableFileContents back = TableFile.ReadContents(bytes, where) ?? throw new InvalidDataException("the built table reads back as nothing");
        JsonSerializer s = JsonConverters.CreateSerializer();
        uint[] ids = back.Table?.Keys.ToArray() ?? Array.Empty<uint>();
        if (!ids.SequenceEqual(source.Rows.Select(r => r.Id))) throw new InvalidDataException("the built table's rows read back in another order or with other ids");
        foreach (TableRow row in source.Rows)
        {
            JObject doc = back.Table![row.Id];
            if (!doc.Properties().Select(p => p.Name).SequenceEqual(row.Fields.Select(f => f.Key)))
            {
                throw new InvalidDataException($"row {row.Id} reads back with the fields {string.Join(", ", doc.Properties().Select(p => p.Name))}");
            }
            foreach (KeyValuePair<string, object?> f in row.Fields)
            {
                object? decoded = doc[f.Key]!.ToObject(source.TypeOf(f.Key).ClrType, s);
                JToken built = JToken.FromObject(f.Value!, s), read = decoded is null ? JValue.CreateNull() : JToken.FromObject(decoded, s);
                if (!JToken.DeepEquals(built, read))
                {
                    throw new InvalidDataException($"row {row.Id}, field \"{f.Key}\" reads back as {read.ToString(Formatting.None)} but was built from {built.ToString(Formatting.None)}");
                }
            }
        }
        string expected = JsonConvert.SerializeObject(TableFile.BuildIndexes(source.Rows, source.Indexed));
        string actual = JsonConvert.SerializeObject(back.Indexs);
        if (expected != actual) throw new InvalidDataException($"the built indexes read back as {actual} but were built as {expected}");
    }

    /// <summary>The game's row class of a table, when the game has one of that name (namespace <c>Game</c>).</summary>
    public static Type? RowClassOf(string table) => typeof(Game.Table).Assembly.GetType("Game." + table, throwOnError: false);

    /// <summary>
    /// A table the game reads must declare only fields of its row class, each with the field's own type, so a source
    /// never holds a value the game would drop or read as another type. Sources of tables the game has no class for
    /// (tools, tests) are not checked here; the table set names the tables the game needs.
    /// </summary>
    internal static void CheckRowClass(string table, TableSource source)
    {
        if (RowClassOf(table) is not Type row) return;
        foreach ((string column, ColumnType type) in source.Columns)
        {
            System.Reflection.FieldInfo? field = row.GetField(column, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
            if (field is null) throw new InvalidDataException($"column \"{column}\" is no field of the game's row class {row.FullName}");
            if (field.FieldType != type.ClrType) throw new InvalidDataException($"column \"{column}\" is declared {type.Name}, but {row.FullName}.{column} is a {field.FieldType.Name}");
        }
    }

    private static bool IsIdentifier(string name) =>
        name.Length > 0 && (char.IsLetter(name[0]) || name[0] == '_') && name.All(c => char.IsLetterOrDigit(c) || c == '_');
}
