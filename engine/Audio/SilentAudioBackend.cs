namespace Engine;

/// <summary>
/// Plays nothing and keeps time: a playing voice moves on by the frame's real time (times its pitch) and stops at
/// its clip's end unless it loops, exactly as a device would report it. Tests and headless runs use it, and so does
/// the desktop when there is no sound device. The counts say what would have been heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    // A clip counts as finished this close to its end, so frame times that add up to a hair under its length still end it.
    private const float EndTolerance = 1e-4f;

    /// <inheritdoc />
    public string Name => "silent";

    /// <inheritdoc />
    public bool IsAudible => false;

    /// <summary>Voices started (restarts included).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Voices stopped by a script.</summary>
    public int StopCount { get; private set; }

    /// <summary>Voices that reached the end of a clip that does not loop.</summary>
    public int EndCount { get; private set; }

    /// <summary>Times a looping voice went round to its start.</summary>
    public int WrapCount { get; private set; }

    /// <summary>Seconds of clip time played, summed over every voice.</summary>
    public double SecondsPlayed { get; private set; }

    /// <summary>The clip of the voice started last.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <inheritdoc />
    public void Play(AudioVoice voice)
    {
        PlayCount++;
        LastPlayed = voice.Clip;
        voice.Time = 0f;
    }

    /// <inheritdoc />
    public void Stop(AudioVoice voice) => StopCount++;

    /// <inheritdoc />
    public void Pause(AudioVoice voice) { }

    /// <inheritdoc />
    public void Resume(AudioVoice voice) { }

    /// <inheritdoc />
    public void Update(AudioVoice voice, float unscaledDelta)
    {
        float length = voice.Clip?.length ?? 0f;
        float step = unscaledDelta * voice.Pitch;
        voice.Time += step;
        SecondsPlayed += step;
        Advance(voice, length);
    }

    /// <summary>The end rule both backends share when no device says otherwise: wrap a loop, stop anything else at its end.</summary>
    public void Advance(AudioVoice voice, float length)
    {
        if (voice.Time < length - EndTolerance) return;
        if (voice.Loop)
        {
            if (length <= 0f)
            {
                voice.Time = 0f;
                return;
            }
            while (voice.Time >= length - EndTolerance) voice.Time -= length;
            if (voice.Time < 0f) voice.Time = 0f;
            WrapCount++;
            return;
        }
        voice.State = AudioVoiceState.Stopped;
        voice.Time = 0f;
        EndCount++;
    }

    /// <inheritdoc />
    public void Release(AudioVoice voice) { }

    /// <inheritdoc />
    public void EndFrame() { }

    /// <summary>Nothing to free.</summary>
    public void Dispose() { }
}
