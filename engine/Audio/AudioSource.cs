namespace Engine;

/// <summary>
/// Plays a clip from a scene object: 2D (spatial blend 0) at its volume wherever it is, or 3D (blend 1) faded by its
/// distance from the active listener and panned by its direction, or anything between. The engine computes the mix
/// each frame and hands it to the audio backend; <see cref="isPlaying"/> turns false by itself when a clip that does
/// not loop has played to its end.
/// </summary>
/// <remarks>Main thread only. A source that is disabled stops; one that is enabled with play-on-awake set starts its clip.</remarks>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    public AudioSource() { Voice = new AudioVoice(this); }

    /// <summary>What the backend plays for this source.</summary>
    public AudioVoice Voice { get; }

    /// <summary>The clip to play; changing it stops the one playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (Voice.State != AudioVoiceState.Stopped) Stop();
            _clip = value;
            if (value is null) Voice.Clip = null;
        }
    }

    /// <summary>Loudness from 0 to 1.</summary>
    public float volume { get => _volume; set => _volume = Mathf.Clamp01(value); }

    /// <summary>Playback speed, 0 to 3: 1 as recorded, 2 an octave up and twice as fast.</summary>
    public float pitch { get => _pitch; set => _pitch = Mathf.Clamp(value, 0f, 3f); }

    /// <summary>Whether the clip starts again when it reaches its end.</summary>
    public bool loop { get; set; }

    /// <summary>Whether the clip starts whenever the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>0 plays in 2D, 1 fully in 3D (faded by distance and panned); values between blend the two.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Mathf.Clamp01(value); }

    /// <summary>Within this distance of the listener a 3D sound plays at full volume.</summary>
    public float minDistance { get => _minDistance; set => _minDistance = MathF.Max(0f, value); }

    /// <summary>Where the fade ends: silent from here on in linear roll-off, held at its last value in logarithmic.</summary>
    public float maxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0f, value); }

    /// <summary>How a 3D sound fades with distance.</summary>
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>A muted source plays on at volume 0.</summary>
    public bool mute { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends (unless it loops), <see cref="Stop"/> or <see cref="Pause"/>.</summary>
    public bool isPlaying => Voice.State == AudioVoiceState.Playing;

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    /// <remarks>Setting it moves the silent backend's position; the desktop's device sounds always start from the beginning.</remarks>
    public float time
    {
        get => Voice.Time;
        set => Voice.Time = Mathf.Clamp(value, 0f, _clip?.length ?? 0f);
    }

    /// <summary>The gain the engine last computed (volume, mute, distance and master volume).</summary>
    public float EffectiveGain => Voice.Gain;

    /// <summary>The stereo pan the engine last computed, -1 (left) to 1 (right).</summary>
    public float EffectivePan => Voice.Pan;

    /// <summary>Starts the clip from its beginning (again, when it is already playing).</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            EngineLog.Warning($"The audio source on '{name}' is disabled or its object inactive: it cannot play.");
            return;
        }
        if (_clip is null) return;
        AudioSystem audio = AudioSystem.Of(World.Require());
        Voice.Clip = _clip;
        Voice.Loop = loop;
        Voice.Time = 0f;
        Voice.State = AudioVoiceState.Playing;
        Voice.StartedFrame = World.Require().FrameCount;
        audio.Mix(this);
        audio.Backend.Play(Voice);
    }

    /// <summary>Stops the clip and rewinds to its start.</summary>
    public void Stop()
    {
        if (Voice.State == AudioVoiceState.Stopped) return;
        Voice.State = AudioVoiceState.Stopped;
        Voice.Time = 0f;
        AudioSystem.TryOf(World.Current)?.Backend.Stop(Voice);
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (Voice.State != AudioVoiceState.Playing) return;
        Voice.State = AudioVoiceState.Paused;
        AudioSystem.TryOf(World.Current)?.Backend.Pause(Voice);
    }

    /// <summary>Goes on with a paused clip.</summary>
    public void UnPause()
    {
        if (Voice.State != AudioVoiceState.Paused) return;
        Voice.State = AudioVoiceState.Playing;
        AudioSystem audio = AudioSystem.Of(World.Require());
        audio.Mix(this);
        audio.Backend.Resume(Voice);
    }

    protected override void OnEnable()
    {
        AudioSystem.Of(World.Require()).Register(this);
        if (playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.TryOf(World.Current)?.Unregister(this);
    }

    protected override void OnDestroy() => AudioSystem.TryOf(World.Current)?.Backend.Release(Voice);
}
