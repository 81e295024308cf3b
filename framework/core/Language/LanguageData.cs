using Engine;
using System.Buffers.Binary;
using Newtonsoft.Json;
using Newtonsoft.Json.Bson;

namespace Tessara;

/// <summary>
/// The table of display texts by text id, loaded from one BSON document on first use and kept for the whole run.
/// Every live <see cref="LanguageText"/> registers here, so that a change of table can re-text them all.
/// </summary>
/// <remarks>
/// File layout: the root document holds one element per row; the element's name is the text id in decimal digits,
/// its value a document with "id" (the same id), "words" (the text) and "areaID". <see cref="Write"/> and
/// <see cref="Parse"/> are the only writer and reader of that layout, shared by the content build and the runtime.
/// Main thread only.
/// </remarks>
public static class LanguageData
{
    /// <summary>One row of the table.</summary>
    public sealed class tLanguage
    {
        /// <summary>The text id; the same as the row's element name.</summary>
        public uint id;

        /// <summary>The display text; may be a format string that the caller fills.</summary>
        public string words = string.Empty;

        /// <summary>Carried by the file; nothing reads it.</summary>
        public int areaID;
    }

    /// <summary>Where the shipped table lives, relative to the asset root.</summary>
    public const string DefaultPath = "Data/LanguageData.bytes";

    private static readonly IReadOnlyDictionary<uint, tLanguage> NoRows = new Dictionary<uint, tLanguage>();
    private static readonly List<LanguageText> _languageTexts = new();
    private static Dictionary<uint, tLanguage>? _lanTable;
    private static string _tLanguagePath = DefaultPath;

    /// <summary>
    /// The blocking read of the table file by address (the loader's blocking load; its reference is kept for the
    /// run); null when the file is missing or unreadable. Tests put their own bytes here.
    /// </summary>
    internal static Func<string, byte[]?> ReadTableBytes = ReadThroughLoader;

    private static byte[]? ReadThroughLoader(string address) => LoaderMgr.LoadSync<TextAsset>(address)?.bytes;

    /// <summary>
    /// The table, loaded on first access. A missing or broken file is logged with its address and gives an empty
    /// table for this access only: nothing is kept, so the next access tries again.
    /// </summary>
    public static IReadOnlyDictionary<uint, tLanguage> LanTable
    {
        get
        {
            Dictionary<uint, tLanguage>? table = _lanTable;
            if (table is not null) return table;
            table = Load(_tLanguagePath);
            if (table is null) return NoRows;
            _lanTable = table;
            return table;
        }
    }

    /// <summary>The table file's address, relative to the asset root.</summary>
    public static string LanguagePath => _tLanguagePath;

    /// <summary>The live language texts, in the order they woke.</summary>
    public static IReadOnlyList<LanguageText> LanguageTexts => _languageTexts;

    /// <summary>The row of a text id, or null when the table has none.</summary>
    public static tLanguage? FindItemByID(uint itemId) => LanTable.TryGetValue(itemId, out tLanguage? row) ? row : null;

    /// <summary>
    /// Switches to another table file (an empty path keeps the current one and reloads it), then re-texts every live
    /// language text in registration order.
    /// </summary>
    public static void ResetLanguageTable(string? newLanguageFilePath)
    {
        if (!string.IsNullOrEmpty(newLanguageFilePath)) _tLanguagePath = newLanguageFilePath;
        _lanTable = null;
        for (int i = 0; i < _languageTexts.Count; i++)
        {
            LanguageText t = _languageTexts[i];
            if (EngineObject.Alive(t)) t.ShowLanguage();
        }
        ULogger.Log(0, "语言表已更新");
    }

    /// <summary>
    /// Reads a table file. Anything that is not exactly one well-formed table document, rows included, fails with an
    /// <see cref="InvalidDataException"/> that says what is wrong.
    /// </summary>
    public static Dictionary<uint, tLanguage> Parse(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The size field makes truncation and trailing junk a plain, early message instead of a reader error.
        if (bytes.Length < 5) throw new InvalidDataException($"{bytes.Length} bytes are too few for a BSON document");
        int declared = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (declared != bytes.Length)
        {
            throw new InvalidDataException($"the document's size field says {declared} bytes, but the file has {bytes.Length}");
        }
        Dictionary<uint, tLanguage>? table;
        long end;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            using var reader = new BsonDataReader(stream);
            table = JsonSerializer.CreateDefault().Deserialize<Dictionary<uint, tLanguage>>(reader);
            end = stream.Position;
        }
        // The bytes are data, not code: whatever the reader throws on them (format, conversion, range, end of
        // stream) means the same thing, a file that is not a table.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a language table document: {e.Message}", e);
        }
        if (table is null) throw new InvalidDataException("the document holds no table");
        if (end != bytes.Length) throw new InvalidDataException($"the document ends at byte {end} of {bytes.Length}");
        foreach ((uint id, tLanguage? row) in table)
        {
            if (row is null) throw new InvalidDataException($"text {id} is not a row document");
            if (row.id != id) throw new InvalidDataException($"text {id} holds a row with the id {row.id}");
            if (row.words is null) throw new InvalidDataException($"text {id} has no words");
        }
        return table;
    }

    /// <summary>Writes rows as a table file, in id order, so the same rows always give the same bytes.</summary>
    /// <exception cref="ArgumentException">A row is missing or has no words, an id repeats, or an id is above what a BSON integer holds.</exception>
    public static byte[] Write(IEnumerable<tLanguage> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var table = new SortedDictionary<uint, tLanguage>();
        foreach (tLanguage? row in rows)
        {
            if (row is null) throw new ArgumentException("a row is missing", nameof(rows));
            // BSON integers are signed: a larger id could be written only as another type than the reader expects.
            if (row.id > int.MaxValue) throw new ArgumentException($"text id {row.id} is above {int.MaxValue}, the largest a BSON integer holds", nameof(rows));
            if (row.words is null) throw new ArgumentException($"text {row.id} has no words", nameof(rows));
            if (!table.TryAdd(row.id, row)) throw new ArgumentException($"text id {row.id} appears twice", nameof(rows));
        }
        using var stream = new MemoryStream();
        using (var writer = new BsonDataWriter(stream))
        {
            JsonSerializer.CreateDefault().Serialize(writer, table);
        }
        return stream.ToArray();
    }

    internal static void Register(LanguageText text) => _languageTexts.Add(text);

    internal static void Unregister(LanguageText text) => _languageTexts.Remove(text);

    /// <summary>Back to the start state: no table, the default path, no registered texts, the file read from disk.</summary>
    internal static void ResetForNewWorld()
    {
        _lanTable = null;
        _tLanguagePath = DefaultPath;
        _languageTexts.Clear();
        ReadTableBytes = ReadThroughLoader;
    }

    private static Dictionary<uint, tLanguage>? Load(string address)
    {
        byte[]? bytes = ReadTableBytes(address);
        if (bytes is null)
        {
            ULogger.Error(0, "language table {0} is missing or unreadable; texts stay empty until a later lookup loads it", address);
            return null;
        }
        try
        {
            return Parse(bytes);
        }
        catch (InvalidDataException e)
        {
            ULogger.Error(0, "language table {0} is not valid ({1}); texts stay empty until a later lookup loads it", address, e.Message);
            return null;
        }
    }
}
