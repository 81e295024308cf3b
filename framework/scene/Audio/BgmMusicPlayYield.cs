using Engine;

namespace Tessara;

/// <summary>
/// The wait of a background-music playlist on one track: a routine that yields it waits while the track plays.
/// Pooled; its own class resets it before it goes back to the pool.
/// </summary>
public sealed class BgmMusicPlayYield : CustomYieldInstruction
{
    /// <summary>Set from construction and by <see cref="Play"/>; cleared when the track reports its end.</summary>
    public bool m_IsPlaying = true;

    /// <summary>The channel the track plays on.</summary>
    public AudioChannel channel;

    /// <summary>The track's playback id, 0 once it reported its end.</summary>
    public ulong audioId;

    /// <summary>Set when the track ended with a code other than 0, or went without reporting: the playlist ends.</summary>
    public bool IsAbort;

    private readonly Action<int> _onPlayFinish;

    public BgmMusicPlayYield() { _onPlayFinish = OnPlayFinish; }

    /// <summary>
    /// True while the track plays. A track stopped without its callback (as the Background channel is before a scene
    /// change) ends the wait too, so its playlist ends instead of waiting for ever.
    /// </summary>
    public override bool keepWaiting => m_IsPlaying && AudioManager.SoundIsPlaying(audioId);

    /// <summary>Whether the track went without reporting its end.</summary>
    public bool WasCutOff => m_IsPlaying && !AudioManager.SoundIsPlaying(audioId);

    /// <summary>Plays the track once in 2D on the channel, with <see cref="OnPlayFinish"/> as its end callback.</summary>
    public void Play(string resPath, AudioChannel playChannel)
    {
        channel = playChannel;
        IsAbort = false;
        m_IsPlaying = true;
        ulong id = AudioManager.PlaySound(resPath, playChannel, 1, _onPlayFinish);
        // A track that ended inside the call (an empty address) has already cleared the flag.
        audioId = m_IsPlaying ? id : 0;
    }

    /// <summary>The track's end: the wait is over; a code other than 0 ends the playlist.</summary>
    public void OnPlayFinish(int code)
    {
        audioId = 0;
        m_IsPlaying = false;
        if (code != 0) IsAbort = true;
    }

    /// <summary>Back to the state of a new yield.</summary>
    public void Reset()
    {
        m_IsPlaying = true;
        channel = AudioChannel.Background;
        audioId = 0;
        IsAbort = false;
    }
}
