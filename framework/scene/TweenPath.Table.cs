using Engine;
using Newtonsoft.Json;

namespace Tessara;

public sealed partial class TweenPath
{
    /// <summary>The path data file's address.</summary>
    public const string TweenPathBinaryPath = "Data/TweenPathData.bytes";

    private static Dictionary<uint, TweenPathData> _pathDataDict = new();

    /// <summary>The paths by id, as last loaded; empty before the first load and after <see cref="FreePathDictionary"/>.</summary>
    public static IReadOnlyDictionary<uint, TweenPathData> PathDataDict => _pathDataDict;

    /// <summary>
    /// Loads the path data file through the asset loader (data channel, low priority, no time-out) and replaces the
    /// table with its paths, then releases the file. <paramref name="onFinish"/> gets 0, or the loader's failure code,
    /// or <see cref="LocalCode.INVALID_JSON"/> for a file that loads but does not parse; after a failure the table
    /// stays as it was.
    /// </summary>
    public static void InitPathDictionary(Action<int>? onFinish)
    {
        LoaderMgr.LoadAsync(TweenPathBinaryPath, LoaderMgr.Channel.Data, LoaderMgr.Priority.LOW_PRIORITY, (code, asset) =>
        {
            int result = code == (int)LocalCode.SUCCESS ? Fill(asset) : code;
            if (code != (int)LocalCode.SUCCESS) ULogger.Error(0, "加载动画路径数据失败，返回值：{0}", code);
            onFinish?.Invoke(result);
        }, typeof(TextAsset));
    }

    private static int Fill(EngineObject? asset)
    {
        try
        {
            if (asset is not TextAsset text)
            {
                ULogger.Error(0, "{0} did not load as a data file but as {1}: the path table is unchanged", TweenPathBinaryPath, asset?.GetType().Name ?? "nothing");
                return (int)LocalCode.OBJECT_CAST_ERR;
            }
            _pathDataDict = ParsePathData(text.bytes, TweenPathBinaryPath);
            return (int)LocalCode.SUCCESS;
        }
        catch (InvalidDataException e)
        {
            ULogger.Error(0, "the path data file could not be read, the path table is unchanged: {0}", e.Message);
            return (int)LocalCode.INVALID_JSON;
        }
        finally
        {
            LoaderMgr.ReleaseAsset(TweenPathBinaryPath);
        }
    }

    /// <summary>Puts a parsed table in place without the loader (benchmarks and tools that hold the file's bytes).</summary>
    internal static void UseTable(Dictionary<uint, TweenPathData> table) => _pathDataDict = table ?? throw new ArgumentNullException(nameof(table));

    /// <summary>Empties the path table; paths already playing go on with the records they hold.</summary>
    public static void FreePathDictionary() => _pathDataDict = new Dictionary<uint, TweenPathData>();

    /// <summary>
    /// Reads a path data file: one document of path records by id in decimal. Members a record lacks keep their
    /// defaults; a record without waypoints gets an empty list.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not such a document; the message begins with <paramref name="source"/>.</exception>
    public static Dictionary<uint, TweenPathData> ParsePathData(byte[] bytes, string source)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var read = (Dictionary<uint, TweenPathData?>?)BsonCodec.Read(bytes, typeof(Dictionary<uint, TweenPathData?>), CreateSerializer(), source);
        var table = new Dictionary<uint, TweenPathData>(read?.Count ?? 0);
        if (read is null) return table;
        foreach (KeyValuePair<uint, TweenPathData?> pair in read)
        {
            TweenPathData data = pair.Value ?? throw new InvalidDataException($"{source}: path {pair.Key} is null, not a path record");
            data.wps ??= Array.Empty<Vector3>();
            table[pair.Key] = data;
        }
        return table;
    }

    /// <summary>Writes a path data file of <paramref name="paths"/>, keyed by their ids in increasing order.</summary>
    /// <exception cref="ArgumentException">Two paths share an id.</exception>
    public static byte[] WritePathData(IEnumerable<TweenPathData> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var byId = new SortedDictionary<uint, TweenPathData>();
        foreach (TweenPathData p in paths)
        {
            if (!byId.TryAdd(p.id, p)) throw new ArgumentException($"path id {p.id} appears twice", nameof(paths));
        }
        return BsonCodec.Write(byId, typeof(SortedDictionary<uint, TweenPathData>), CreateSerializer());
    }

    /// <summary>The file's reader and writer: compact, reference loops ignored, with the vector and curve shapes.</summary>
    private static JsonSerializer CreateSerializer()
    {
        var settings = new JsonSerializerSettings
        {
            Formatting = Formatting.None,
            ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
            TypeNameHandling = TypeNameHandling.None,
        };
        settings.Converters.Add(new VectorConverter(true, true, true, true));
        settings.Converters.Add(new AnimationCurveConverter());
        return JsonSerializer.Create(settings);
    }
}
