using Engine;

namespace Tessara;

/// <summary>
/// The framework's asset loader. Asynchronous loads wait in queues by channel and priority and are started by a pass
/// once per frame while the previous frame stayed within the frame budget; loaded assets are cached by address and
/// counted: every load that serves a caller (started or from the cache) holds one reference, every
/// <see cref="ReleaseAsset"/> gives one back, and the asset is unloaded when none is left.
/// </summary>
/// <remarks>Main thread only, except the blocking load, which also serves before initialisation and off the main thread.</remarks>
public static partial class LoaderMgr
{
    public enum Channel
    {
        Generic = 0,
        Scene = 1,
        Data = 2,
        Effect = 3,
        Appearence = 4,
        UI = 5,
        Sound = 6,
        channelCount = 7,
    }

    public enum Priority
    {
        CODE = 0,
        HIGHT_PRIORITY = 1,
        SCENE_DATA = 1,
        TABLE = 2,
        UI = 3,
        HERO = 4,
        MONSTER = 5,
        ENTITY = 6,
        LOW_PRIORITY = 7,
        MUSIC = 7,
        EFFECT = 8,
        PRIORITY_COUNT = 9,
    }

    [Flags]
    public enum ClearFlag
    {
        None = 0,
        GC = 1,
        UnuseAssets = 2,
        All = 3,
    }

    /// <summary>The reference record of one address.</summary>
    public sealed class AssetInfo
    {
        public string assetPath = string.Empty;
        public uint reference;
        public CapList<AssetHandle> loadedHandles = null!;
        public uint insRefence;
    }

    public const string PathHead = AssetCatalogue.Head;
    public const float NoTimeout = float.MaxValue;

    private const int ChannelCount = (int)Channel.channelCount;
    private const int PriorityCount = (int)Priority.PRIORITY_COUNT;

    private static World? _builtFor;
    private static readonly object StateLock = new();

    private static LinkedList<LoadRequestBase>[,] WaitingQueue = null!;
    private static Dictionary<string, AssetInfo> AssetInfos = null!;
    private static Dictionary<string, EngineObject> LoaderCaches = null!;
    private static Dictionary<int, string> TemplateHashWithPaths = null!;
    private static Dictionary<int, int> InsWithTemplateHashs = null!;
    private static int[] Parallel = null!;
    private static int[] ParallelLimit = null!;
    private static Dictionary<string, string> ShaderMap = null!;
    private static bool _hooked;
    private static FrameBudget _budget = new();

    static LoaderMgr()
    {
        // Settings assets are JSON records of the framework's settings classes.
        AssetImporters.Register(".asset", SettingsLoader.Import);
    }

    /// <summary>Builds the tables for the running world (a fresh world starts with empty queues and caches).</summary>
    private static void EnsureCreated()
    {
        World? world = World.Current;
        if (WaitingQueue is not null && ReferenceEquals(_builtFor, world)) return;
        lock (StateLock)
        {
            if (WaitingQueue is not null && ReferenceEquals(_builtFor, world)) return;
            _builtFor = world;
            WaitingQueueInitualize();
            AssetInfos = new Dictionary<string, AssetInfo>(4096, StringComparer.Ordinal);
            LoaderCaches = new Dictionary<string, EngineObject>(512, StringComparer.Ordinal);
            TemplateHashWithPaths = new Dictionary<int, string>(4096);
            InsWithTemplateHashs = new Dictionary<int, int>(8192);
            Parallel = new int[ChannelCount];
            ParallelLimit = new int[ChannelCount];
            ShaderMap = new Dictionary<string, string>(StringComparer.Ordinal);
            _budget = new FrameBudget();
            _hooked = false;
        }
    }

    internal static void WaitingQueueInitualize()
    {
        WaitingQueue = new LinkedList<LoadRequestBase>[ChannelCount, PriorityCount];
        for (int c = 0; c < ChannelCount; c++)
        {
            for (int p = 0; p < PriorityCount; p++)
            {
                var list = new LinkedList<LoadRequestBase>();
                list.AddFirst(new LoadRequestBase());
                WaitingQueue[c, p] = list;
            }
        }
    }

    /// <summary>Whether <see cref="Init"/> has hooked the per-frame pass for this world.</summary>
    public static bool IsInitialized
    {
        get { EnsureCreated(); return _hooked; }
    }

    /// <summary>The reference record of an address, or null when it was never loaded.</summary>
    public static AssetInfo? GetAssetInfo(string assetPath)
    {
        EnsureCreated();
        return AssetInfos.TryGetValue(assetPath, out AssetInfo? i) ? i : null;
    }

    /// <summary>Whether the address is in the cache of finished loads.</summary>
    public static bool IsCached(string assetPath)
    {
        EnsureCreated();
        return LoaderCaches.ContainsKey(assetPath);
    }

    public static int GetParallel(Channel channel) { EnsureCreated(); return Parallel[(int)channel]; }

    public static int GetParallelLimit(Channel channel) { EnsureCreated(); return ParallelLimit[(int)channel]; }

    public static void SetParallelLimit(int limit, Channel channel)
    {
        EnsureCreated();
        ParallelLimit[(int)channel] = limit;
    }

    /// <summary>The number of requests waiting in one queue.</summary>
    public static int WaitingCount(Channel channel, Priority prio)
    {
        EnsureCreated();
        return WaitingQueue[(int)channel, (int)prio].Count - 1;
    }

    public static IReadOnlyDictionary<string, string> Shaders
    {
        get { EnsureCreated(); return ShaderMap; }
    }
}
