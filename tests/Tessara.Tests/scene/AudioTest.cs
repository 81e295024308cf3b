using Engine;
using Tessara.Tests.core;

namespace Tessara.Tests.scene;

/// <summary>
/// A built sound service on the silent backend, with a few clips in a private catalogue and the loader's channels
/// open. Frames are 1/64 s, so clip lengths and ticker sums are exact and end frames can be named.
/// </summary>
public abstract class AudioTest : FrameworkTest
{
    /// <summary>Frames in the half-second clip.</summary>
    protected const int HalfSteps = 32;

    /// <summary>Frames in the quarter-second clip.</summary>
    protected const int QuarterSteps = 16;

    protected const string Half = "Sound/half.wav";
    protected const string Quarter = "Sound/quarter.wav";

    private readonly TempAssetRoot _root = new();

    protected AudioTest() : base(new HeadlessHostOptions { FixedStep = 1.0 / 64.0 })
    {
        _root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.05 }");
        _root.Write("Setting/SystemSetting.asset", "{ \"SpatialBlendDefault\": 1.0, \"MinDistanceDefault\": 4.0, \"MaxDistanceDefault\": 12.0 }");
        WriteClip(Half, 0.5f);
        WriteClip(Quarter, 0.25f);
        foreach (string track in new[] { "a", "b", "c" }) WriteClip($"Sound/Bgm/{track}.wav", 0.125f);
        _root.Write("Data/note.bytes", "not a sound");
        OpenLoader();
        AudioManager.Init();
    }

    /// <summary>What the end callbacks reported: "name:code@frame", the code in hexadecimal.</summary>
    protected List<string> Events { get; } = new();

    protected SilentAudioBackend Silent => (SilentAudioBackend)AudioSystem.Of(World).Backend;

    protected int Frame => Time.frameCount;

    public override void Dispose()
    {
        base.Dispose();
        _root.Dispose();
    }

    protected void WriteClip(string address, float seconds, int rate = 22050)
    {
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.1f);
        string path = Path.Combine(_root.Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, WavFile.EncodePcm16(samples, 1, rate));
    }

    /// <summary>An end callback that notes its name, its code and the frame it came in.</summary>
    protected Action<int> Note(string name) => code => Events.Add($"{name}:{code:X}@{Frame}");

    /// <summary>The source a registered sound plays on.</summary>
    protected static AudioSource SourceOf(AudioChannel channel, int index = 0)
    {
        IReadOnlyList<AudioSource> all = AudioManager.ChannelSources(channel);
        return all[index];
    }

    /// <summary>Runs until the source starts; returns that frame.</summary>
    protected int RunUntilPlaying(AudioSource source)
    {
        Host.RunUntil(() => source.isPlaying, 10, "the clip arrives and the source starts");
        return Frame;
    }

    /// <summary>The loader's channels open and its queue pass hooked, without the rest of the start-up.</summary>
    private static void OpenLoader()
    {
        _ = TimerMgr.TickerList;
        foreach (LoaderMgr.Channel c in Enum.GetValues<LoaderMgr.Channel>())
        {
            if (c != LoaderMgr.Channel.channelCount) LoaderMgr.SetParallelLimit(int.MaxValue, c);
        }
        GlobalAdaptor.Instance.KelvoAdaptor.update += _ => LoaderMgr.CheckWaitingQueues();
    }
}
