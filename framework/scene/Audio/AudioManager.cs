using Engine;

namespace Tessara;

/// <summary>
/// The sound service. It plays clips by asset address on eight channels, in 2D on the channel's reusable sources or
/// in 3D on a scene object, repeats them a given number of times, reports their end through a callback, stops them
/// one by one or by channel, mutes channels, moves the listener, and plays background-music playlists. Every sound
/// is named by a playback id, registered from <see cref="PlaySound(string, AudioChannel, int, Action{int}?)"/>'s
/// return until its stop, and counted as playing all that time (while its clip loads and between repeats too).
/// </summary>
/// <remarks>
/// Main thread only; the tables are not locked. Call <see cref="Init"/> once before anything else. Each play is
/// timed by a scaled-time ticker of the clip's length, not by the source, so a muted channel still plays, loops
/// and reports its ends, and a clip's end comes two timer passes after its length has run out.
/// </remarks>
public static partial class AudioManager
{
    /// <summary>The root object of the channel roots, below "#SingletonRoot".</summary>
    public const string AudioGroupName = "AudioGroup";

    /// <summary>The end code of a sound stopped with the break flag.</summary>
    public const int BREAK = (int)LocalCode.BREAK;

    private const int ChannelCount = 8;

    private static World? _builtFor;
    private static GameObject? _audioGroup;
    private static AudioListener? _audioListener;
    private static AudioListener? _defaultAudioListener;
    private static CapDictionary<AudioChannel, Transform> _audioChannelRoot = null!;
    private static CapDictionary<AudioChannel, List<AudioSource>> _audioChannelSources = null!;
    private static CapDictionary<AudioChannel, List<AudioSource>> _audioChannelFreeSource = null!;
    private static CapDictionary<AudioChannel, CapList<ulong>> _playingChanneles = null!;
    private static CapDictionary<AudioChannel, bool> _channelActivated = null!;
    private static CapDictionary<ulong, PlayingSoundData> _playingSoundDatas = null!;
    private static readonly int[] _sourceNumbers = new int[ChannelCount];

    /// <summary>Whether <see cref="Init"/> has built the service for the running world.</summary>
    public static bool IsInitialized => _builtFor is not null && ReferenceEquals(_builtFor, World.Current);

    /// <summary>The root object "AudioGroup".</summary>
    public static GameObject? AudioGroup => IsInitialized ? _audioGroup : null;

    /// <summary>The listener the game placed with <see cref="ChangeAudioListener"/>, or none.</summary>
    public static AudioListener? CurrentAudioListener => IsInitialized && EngineObject.Alive(_audioListener) ? _audioListener : null;

    /// <summary>The listener on the event-system object, enabled while the game has placed none.</summary>
    public static AudioListener? DefaultAudioListener => IsInitialized ? _defaultAudioListener : null;

    /// <summary>
    /// Builds the service: "AudioGroup" below the singleton root (found or made), the record pool (none made in
    /// advance, at most 64 kept), the tables, one 2D source per channel, and the default listener of the event system.
    /// </summary>
    public static void Init()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world))
        {
            ULogger.Warn(0, "AudioManager.Init called again: the service is already built");
            return;
        }
        Transform singletonRoot = SingletonRoot.Root.transform;
        Transform? group = singletonRoot.Find(AudioGroupName);
        if (group is null)
        {
            var go = new GameObject(AudioGroupName);
            go.transform.Attach(singletonRoot);
            group = go.transform;
        }
        _audioGroup = group.gameObject;
        _audioListener = null;

        // Up to 64 kept: a crowd's run loops start and stop together, and each record made anew is garbage later.
        ObjectPool<PlayingSoundData>.Init(new PoolParam(0, 64), false);
        _playingSoundDatas = CapDictionary<ulong, PlayingSoundData>.Alloc(16);
        _audioChannelRoot = CapDictionary<AudioChannel, Transform>.Alloc(ChannelCount);
        _audioChannelSources = CapDictionary<AudioChannel, List<AudioSource>>.Alloc(ChannelCount);
        _audioChannelFreeSource = CapDictionary<AudioChannel, List<AudioSource>>.Alloc(ChannelCount);
        _playingChanneles = CapDictionary<AudioChannel, CapList<ulong>>.Alloc(ChannelCount);
        _channelActivated = CapDictionary<AudioChannel, bool>.Alloc(ChannelCount);
        Array.Clear(_sourceNumbers);
        // Holds of another world's clips mean nothing to this one's loader.
        _clipHolds.Clear();
        _spatialTargets.Clear();
        _builtFor = world;

        for (int c = 0; c < ChannelCount; c++) CreateSource((AudioChannel)c, null);

        GameObject eventSystem = HierarachyNode.EventSystem.gameObject;
        // A start-up scene written before it carried a listener still gets ears.
        _defaultAudioListener = eventSystem.GetComponent<AudioListener>() ?? eventSystem.AddComponent<AudioListener>();
        ULogger.Dbg(0, "AudioManager初始化完成");
    }

    /// <summary>Whether the id names a registered sound (loading, playing or between repeats).</summary>
    public static bool SoundIsPlaying(ulong playId) => IsInitialized && _playingSoundDatas.ContainsKey(playId);

    /// <summary>The number of registered sounds.</summary>
    public static int PlayingCount => IsInitialized ? _playingSoundDatas.Count : 0;

    /// <summary>The ids registered on a channel, in start order (empty when none).</summary>
    public static IReadOnlyList<ulong> PlayingIds(AudioChannel channel) =>
        IsInitialized && _playingChanneles.TryGetValue(channel, out CapList<ulong>? ids) ? ids : Array.Empty<ulong>();

    /// <summary>Every source the channel has made, 2D and 3D, dead ones included until they are found dead.</summary>
    public static IReadOnlyList<AudioSource> ChannelSources(AudioChannel channel) =>
        IsInitialized && _audioChannelSources.TryGetValue(channel, out List<AudioSource>? all) ? all : Array.Empty<AudioSource>();

    /// <summary>The channel's idle 2D sources, in the order they are handed out.</summary>
    public static IReadOnlyList<AudioSource> IdleSources(AudioChannel channel) =>
        IsInitialized && _audioChannelFreeSource.TryGetValue(channel, out List<AudioSource>? idle) ? idle : Array.Empty<AudioSource>();

    /// <summary>Records the switch and sets every live source of the channel to volume 1 (on) or 0 (off).</summary>
    public static void SetChannelActivate(AudioChannel channel, bool isActive)
    {
        EnsureInit();
        _channelActivated[channel] = isActive;
        List<AudioSource> all = AllSources(channel);
        for (int i = 0; i < all.Count; i++)
        {
            if (EngineObject.Alive(all[i])) all[i].volume = isActive ? 1f : 0f;
        }
    }

    /// <summary>The recorded switch of the channel; a channel never switched counts as on.</summary>
    public static bool ChannelIsActivated(AudioChannel channel) =>
        !IsInitialized || !_channelActivated.TryGetValue(channel, out bool on) || on;

    private static void EnsureInit()
    {
        if (!IsInitialized) throw new InvalidOperationException("call AudioManager.Init before playing, stopping or muting sounds: the sound service is not built for this world");
    }

    private static List<AudioSource> AllSources(AudioChannel channel) => ListOf(_audioChannelSources, channel);

    private static List<AudioSource> FreeSources(AudioChannel channel) => ListOf(_audioChannelFreeSource, channel);

    private static List<AudioSource> ListOf(CapDictionary<AudioChannel, List<AudioSource>> table, AudioChannel channel)
    {
        if (!table.TryGetValue(channel, out List<AudioSource>? list))
        {
            list = new List<AudioSource>(4);
            table[channel] = list;
        }
        return list;
    }

    /// <summary>
    /// A new source of the channel: on a numbered child of the channel's root (2D), or on the target itself (a second
    /// sound on one target gets a second source). It starts idle, without play-on-wake or looping, at the channel's volume.
    /// </summary>
    private static AudioSource CreateSource(AudioChannel channel, GameObject? target)
    {
        if (!_audioChannelRoot.TryGetValue(channel, out Transform? root) || !EngineObject.Alive(root))
        {
            var go = new GameObject(channel.ToString());
            go.transform.Attach(_audioGroup!.transform);
            root = go.transform;
            _audioChannelRoot[channel] = root;
        }
        AudioSource source;
        if (target is null)
        {
            var go = new GameObject(channel.ToString() + (++_sourceNumbers[(int)channel]).ToString(System.Globalization.CultureInfo.InvariantCulture));
            go.transform.Attach(root);
            source = go.AddComponent<AudioSource>();
            source.spatialBlend = 0f;
        }
        else
        {
            source = target.AddComponent<AudioSource>();
        }
        source.playOnAwake = false;
        source.loop = false;
        source.volume = ChannelIsActivated(channel) ? 1f : 0f;
        AllSources(channel).Add(source);
        FreeSources(channel).Add(source);
        return source;
    }
}
