namespace Engine;

/// <summary>
/// The world's sound service. At the end of each frame (when every object has moved) it computes each playing
/// source's gain and pan as heard by the active listener and hands them to the backend, which moves the voices on
/// and reports those that ended. The backend is silent until the host puts a device's in its place.
/// </summary>
/// <remarks>Main thread only. A frame with any number of playing sources allocates nothing.</remarks>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioBackend _backend = new SilentAudioBackend();
    private float _masterVolume = 1f;

    private AudioSystem(World world)
    {
        world.AddSystem(this, FramePhase.EndOfFrame);
    }

    /// <summary>The world's sound service, made (and hooked into the frame) on first use.</summary>
    public static AudioSystem Of(World world) => world.GetService(static w => new AudioSystem(w));

    /// <summary>The world's sound service if anything has made it yet.</summary>
    public static AudioSystem? TryOf(World? world) => world is not null && world.TryGetService(out AudioSystem? s) ? s : null;

    /// <summary>
    /// What plays the voices. Setting another moves the voices that are playing over to it; the old one is not
    /// disposed (its owner does that).
    /// </summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _backend)) return;
            IAudioBackend old = _backend;
            _backend = value;
            for (int i = 0; i < _sources.Count; i++)
            {
                AudioVoice v = _sources[i].Voice;
                old.Release(v);
                if (v.State == AudioVoiceState.Stopped) continue;
                value.Play(v);
                if (v.State == AudioVoiceState.Paused) value.Pause(v);
            }
        }
    }

    /// <summary>The loudness every source is multiplied by, 0 to 1.</summary>
    public float MasterVolume { get => _masterVolume; set => _masterVolume = Mathf.Clamp01(value); }

    /// <summary>The ears: the enabled listener enabled last, or none.</summary>
    public AudioListener? ActiveListener => _listeners.Count == 0 ? null : _listeners[^1];

    /// <summary>The enabled sources.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The enabled sources that are playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++) if (_sources[i].isPlaying) n++;
            return n;
        }
    }

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Register(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void Unregister(AudioListener l) => _listeners.Remove(l);

    /// <summary>Computes a source's gain and pan now, as heard by the active listener.</summary>
    internal void Mix(AudioSource s)
    {
        AudioListener? ears = ActiveListener;
        Vector3 at = ears is null ? Vector3.zero : ears.transform.position;
        Quaternion inverse = ears is null ? Quaternion.identity : Quaternion.Inverse(ears.transform.rotation);
        Apply(s, ears is not null, at, inverse);
    }

    private void Apply(AudioSource s, bool hasEars, Vector3 at, Quaternion inverse)
    {
        AudioSpatial.Mix(s, hasEars, at, inverse, _masterVolume, out float gain, out float pan);
        AudioVoice v = s.Voice;
        v.Gain = gain;
        v.Pan = pan;
        v.Pitch = s.pitch;
        v.Loop = s.loop;
    }

    /// <summary>The end-of-frame pass: every playing source's mix, handed to the backend with the frame's real time.</summary>
    public void Tick(World world)
    {
        AudioListener? ears = ActiveListener;
        bool hasEars = ears is not null;
        Vector3 at = hasEars ? ears!.transform.position : Vector3.zero;
        Quaternion inverse = hasEars ? Quaternion.Inverse(ears!.transform.rotation) : Quaternion.identity;
        int frame = world.FrameCount;
        float dt = world.UnscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++)
        {
            AudioSource s = _sources[i];
            AudioVoice v = s.Voice;
            if (v.State != AudioVoiceState.Playing) continue;
            Apply(s, hasEars, at, inverse);
            _backend.Update(v, v.StartedFrame >= frame ? 0f : dt);
        }
        _backend.EndFrame();
    }
}
