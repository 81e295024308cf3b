using Engine;
using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// The attach-point table: for each skeleton template address, its attach points as id and path below the skeleton
/// instance. Read from <see cref="AttachMetaPath"/> at its first use in a running world.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class AppearenceMeta
{
    /// <summary>The folder the game's world-object templates live in.</summary>
    public const string RootPath = "Appearence";

    /// <summary>The table's asset address: one BSON document of skeleton address → {"Id2Skeletons": {id: path}}.</summary>
    public const string AttachMetaPath = "Data/AttachMeta.bytes";

    /// <summary>One skeleton's entry of the table.</summary>
    public sealed class AttachMetaData
    {
        /// <summary>The attach points: id → path below the skeleton instance, in table order.</summary>
        public Dictionary<int, string> Id2Skeletons = new();
    }

    private static Dictionary<string, AttachMetaData>? _metaDatas;
    private static World? _readFor;

    /// <summary>The table by skeleton address; empty when the file is missing or unreadable (the error is logged once).</summary>
    public static Dictionary<string, AttachMetaData> MetaDatas
    {
        get
        {
            World? world = World.Current;
            if (_metaDatas is not null && ReferenceEquals(_readFor, world)) return _metaDatas;
            // Outside a running engine nothing is read, and nothing is remembered for the next run.
            if (!Application.isPlaying) return new Dictionary<string, AttachMetaData>(StringComparer.Ordinal);
            _readFor = world;
            _metaDatas = Read();
            return _metaDatas;
        }
    }

    private static Dictionary<string, AttachMetaData> Read()
    {
        TextAsset? data = LoaderMgr.LoadSync<TextAsset>(AttachMetaPath);
        if (data is null)
        {
            ULogger.Error(0, "AttachMeta.bytes load failed or not a data!");
            return new Dictionary<string, AttachMetaData>(StringComparer.Ordinal);
        }
        try
        {
            return Parse(data.bytes, AttachMetaPath);
        }
        catch (InvalidDataException e)
        {
            ULogger.Error(0, "AttachMeta.bytes could not be read, no skeleton has attach points: {0}", e.Message);
            return new Dictionary<string, AttachMetaData>(StringComparer.Ordinal);
        }
        finally
        {
            // The points are copied out; the file's bytes are not needed again.
            LoaderMgr.ReleaseAsset(AttachMetaPath);
        }
    }

    /// <summary>
    /// Reads the table file's bytes: one BSON document, its root read as a document, with the reader's plain settings.
    /// A skeleton listed without points has none.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are no such document; the message begins with <paramref name="source"/>.</exception>
    public static Dictionary<string, AttachMetaData> Parse(byte[] bytes, string source)
    {
        var read = (Dictionary<string, AttachMetaData>?)BsonCodec.Read(bytes, typeof(Dictionary<string, AttachMetaData>), JsonSerializer.Create(), source);
        var table = new Dictionary<string, AttachMetaData>(StringComparer.Ordinal);
        if (read is null) return table;
        foreach (KeyValuePair<string, AttachMetaData> kv in read)
        {
            AttachMetaData entry = kv.Value ?? new AttachMetaData();
            entry.Id2Skeletons ??= new Dictionary<int, string>();
            table[kv.Key] = entry;
        }
        return table;
    }

    /// <summary>Writes a table file in the layout <see cref="Parse"/> reads (the content build ships it so).</summary>
    public static byte[] Write(IReadOnlyDictionary<string, AttachMetaData> table) =>
        BsonCodec.Write(table, typeof(IReadOnlyDictionary<string, AttachMetaData>), JsonSerializer.Create());

    /// <summary>Forgets the table read, so the next use reads the file again.</summary>
    internal static void ResetForNewWorld()
    {
        _metaDatas = null;
        _readFor = null;
    }
}
