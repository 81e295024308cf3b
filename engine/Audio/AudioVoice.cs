namespace Engine;

/// <summary>Where a voice is in its playback.</summary>
public enum AudioVoiceState
{
    Stopped = 0,
    Playing = 1,
    Paused = 2,
}

/// <summary>
/// The playback state of one audio source as a backend sees it: the clip, the mix the engine computed for this frame
/// (gain after volume, mute, distance and master volume; stereo pan; pitch), and the position and state that the
/// backend moves on. Each source owns one voice for its whole life.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource? owner) { Owner = owner; }

    /// <summary>The source this voice plays for (none for voices made by tests of a backend).</summary>
    public AudioSource? Owner { get; }

    /// <summary>The clip being played, paused or last played.</summary>
    public AudioClip? Clip { get; internal set; }

    /// <summary>Whether the clip starts again when it reaches its end.</summary>
    public bool Loop { get; internal set; }

    /// <summary>The loudness to play at, 0 to 1: everything the engine applies, distance included.</summary>
    public float Gain { get; internal set; }

    /// <summary>Stereo position: -1 fully left, 0 centred, 1 fully right.</summary>
    public float Pan { get; internal set; }

    /// <summary>Playback speed: 1 as recorded, 2 an octave up and twice as fast.</summary>
    public float Pitch { get; internal set; } = 1f;

    /// <summary>Set by the engine and by the backend (Stopped once a clip that does not loop reaches its end).</summary>
    public AudioVoiceState State { get; set; }

    /// <summary>Seconds into the clip; the backend moves it on as the clip plays.</summary>
    public float Time { get; set; }

    /// <summary>Whatever the backend keeps for this voice (a device sound handle); the engine never reads it.</summary>
    public object? BackendState { get; set; }

    /// <summary>The frame in which the voice last started: it first moves on in the frame after.</summary>
    internal int StartedFrame { get; set; } = -1;

    /// <summary>A voice for exercising a backend directly.</summary>
    public static AudioVoice ForTests(AudioClip clip, bool loop) => new(null) { Clip = clip, Loop = loop, Gain = 1f };
}
