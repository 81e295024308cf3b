namespace Engine;

/// <summary>
/// What plays the voices: the desktop's sound device, or the silent backend that only keeps time. The engine calls
/// it on the main thread: start, stop, pause and resume as scripts ask, and once a frame an update of every playing
/// voice with the mix the engine computed.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for logs ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>Whether sound reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Starts the voice's clip from the beginning.</summary>
    void Play(AudioVoice voice);

    /// <summary>Silences the voice; the engine has already marked it stopped.</summary>
    void Stop(AudioVoice voice);

    /// <summary>Holds the voice where it is.</summary>
    void Pause(AudioVoice voice);

    /// <summary>Goes on with a paused voice.</summary>
    void Resume(AudioVoice voice);

    /// <summary>
    /// Once a frame for a playing voice: applies its gain, pan and pitch, moves <see cref="AudioVoice.Time"/> on by
    /// <paramref name="unscaledDelta"/> (0 in the frame it started), and sets the state to stopped (time 0) when a
    /// clip that does not loop has ended.
    /// </summary>
    void Update(AudioVoice voice, float unscaledDelta);

    /// <summary>The voice's source is gone: free what the backend holds for it.</summary>
    void Release(AudioVoice voice);

    /// <summary>After the frame's updates (free device copies of clips that are gone).</summary>
    void EndFrame();
}
