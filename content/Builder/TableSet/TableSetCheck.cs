using Game;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// The game's table set ("Table/TableSet.json"): which tables the game needs and which referenced assets are still
/// being made by someone else. After every build it checks the built tables as the game will read them: every
/// cross-reference between tables, the rules the game's code relies on, every text id, every path id, every address
/// (shipped, or listed as pending by its maker) and the arena placements against the baked height maps. Each broken
/// rule is one problem naming the table, the row id and the field. A tree without the set file (tools, tests of single
/// tables) is not checked.
/// </summary>
public sealed partial class TableSetCheck : IContentStep, IContentCheck
{
    /// <summary>The set file.</summary>
    public const string SetPath = "Table/TableSet.json";

    /// <inheritdoc />
    public string Name => "table set";

    /// <inheritdoc />
    public bool Claims(string relativePath) => relativePath == SetPath;

    /// <summary>The set file ships nothing; reading it here reports a broken one against its own name.</summary>
    public void Build(string relativePath, ContentContext context, ContentOutput output) => TableSet.Parse(context.ReadText(relativePath));

    /// <inheritdoc />
    public IReadOnlyList<string> Check(ContentContext context, ContentOutput output)
    {
        if (!context.Exists(SetPath)) return Array.Empty<string>();
        TableSet set;
        try
        {
            set = TableSet.Parse(context.ReadText(SetPath));
        }
        catch (InvalidDataException e)
        {
            return new[] { $"{SetPath}: {e.Message}" };
        }
        var run = new Run(set, context, output);
        run.CheckAll();
        return run.Problems;
    }

    /// <summary>What the set file says.</summary>
    internal sealed class TableSet
    {
        public required List<string> Tables { get; init; }

        /// <summary>Pending addresses (a trailing "/" covers a folder) with the maker that will ship them.</summary>
        public required List<(string Maker, string Address)> Pending { get; init; }

        private static readonly HashSet<string> Members = new(StringComparer.Ordinal) { "comment", "tables", "pending" };

        public static TableSet Parse(string text)
        {
            JObject root = StrictJson.LoadObject(text, "valid JSON");
            foreach (JProperty p in root.Properties())
            {
                if (!Members.Contains(p.Name)) throw new InvalidDataException($"unknown member \"{p.Name}\"; the set file holds \"comment\", \"tables\" and \"pending\"");
            }
            if (root["tables"] is not JArray tables || tables.Any(t => t.Type != JTokenType.String)) throw new InvalidDataException("\"tables\" must list the row class names");
            var pending = new List<(string, string)>();
            if (root["pending"] is JArray makers)
            {
                foreach (JToken m in makers)
                {
                    if (m is not JObject o || o["maker"]?.Type != JTokenType.String || o["addresses"] is not JArray list || list.Any(a => a.Type != JTokenType.String))
                    {
                        throw new InvalidDataException("each \"pending\" entry is { \"maker\": text, \"addresses\": [texts] }");
                    }
                    foreach (JToken a in list) pending.Add(((string)o["maker"]!, (string)a!));
                }
            }
            else if (root["pending"] is not null) throw new InvalidDataException("\"pending\" must be an array");
            return new TableSet { Tables = tables.Select(t => (string)t!).ToList(), Pending = pending };
        }
    }

    /// <summary>One check of the built catalogue.</summary>
    private sealed partial class Run
    {
        private readonly TableSet _set;
        private readonly ContentContext _context;
        private readonly ContentOutput _output;
        private readonly Dictionary<string, object?> _tables = new(StringComparer.Ordinal);

        public Run(TableSet set, ContentContext context, ContentOutput output)
        {
            _set = set;
            _context = context;
            _output = output;
        }

        public List<string> Problems { get; } = new();

        public void CheckAll()
        {
            CheckTheSet();
            if (Problems.Count > 0) return;
            CheckRules();
            CheckTexts();
            CheckPaths();
            CheckAddresses();
            CheckPlacements();
        }

        /// <summary>Every listed table has its source and built file, and every table source is listed.</summary>
        private void CheckTheSet()
        {
            foreach (string name in _set.Tables)
            {
                if (TableStep.RowClassOf(name) is null) Problems.Add($"{SetPath}: \"{name}\" is no row class of the game");
                else if (!_context.Exists(TableStep.Folder + name + ".json")) Problems.Add($"{SetPath}: the table {name} has no source {TableStep.Folder}{name}.json");
                else if (ReadShipped(TableStep.Folder + name + ".bytes") is null) Problems.Add($"{TableStep.Folder}{name}.json: the table did not build, so the set cannot be checked");
            }
            foreach (string source in _context.ListFiles("Table", "*.json"))
            {
                string name = Path.GetFileNameWithoutExtension(source);
                if (source != SetPath && !_set.Tables.Contains(name)) Problems.Add($"{source}: the table {name} is not in {SetPath}; the game would never load it");
            }
        }

        /// <summary>The rows of a table as the game reads them, by id in file order.</summary>
        private Dictionary<uint, T> Rows<T>() where T : class
        {
            string name = typeof(T).Name;
            if (_tables.TryGetValue(name, out object? known)) return (Dictionary<uint, T>)known!;
            byte[] bytes = ReadShipped(TableStep.Folder + name + ".bytes") ?? throw new InvalidOperationException($"{name} did not build");
            var data = (TableData<T>?)TableFile.Parse(bytes, typeof(T), typeof(TableData<T>), name);
            Dictionary<uint, T> rows = data?.Table ?? new Dictionary<uint, T>();
            _tables[name] = rows;
            return rows;
        }

        private static string Source<T>() => $"{TableStep.Folder}{typeof(T).Name}.json";

        /// <summary>One broken rule of one row.</summary>
        private void Row<T>(uint id, string field, string what) => Problems.Add($"{Source<T>()}: row {id}, field \"{field}\": {what}");

        /// <summary>A rule of the whole table.</summary>
        private void Whole<T>(string what) => Problems.Add($"{Source<T>()}: {what}");
    }
}
