namespace Engine;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on its object: a play head that moves with time from its update, clips told
/// as the play head enters and leaves them, an object bound to each output track, and what happens at the end
/// (<see cref="extrapolationMode"/>: hold, loop or stop).
/// </summary>
/// <remarks>
/// The playback (one mixer per track, one behaviour per clip) is built when the director first plays or evaluates,
/// and again after the timeline gains or loses tracks or clips, after a new asset is given, and after a stop. A
/// callback that moves the play head (<see cref="time"/>), pauses or stops the director ends the rest of that
/// frame's step. A frame allocates nothing. Main thread only.
/// </remarks>
public sealed class PlayableDirector : Behaviour
{
    private readonly Dictionary<TrackAsset, EngineObject?> _bindings = new();
    private readonly List<(TrackAsset Track, ITrackMixer Mixer)> _mixers = new();
    private TimelineAsset? _asset;
    private TimelineAsset? _builtFor;
    private int _builtVersion;
    private bool _built;
    private double _time;
    private double _previous = double.NegativeInfinity;
    private int _moves;

    /// <summary>The timeline played; giving another stops the current playback.</summary>
    public TimelineAsset? playableAsset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            DestroyGraph();
            state = PlayState.Paused;
            _asset = value;
            _time = initialTime;
            _previous = double.NegativeInfinity;
            _moves++;
        }
    }

    /// <summary>The play head, seconds from the timeline's start. Setting it jumps there: no clip between is played.</summary>
    public double time
    {
        get => _time;
        set
        {
            _time = Math.Max(0.0, value);
            _previous = _time;
            _moves++;
        }
    }

    /// <summary>Where the play head starts, and goes back to on <see cref="Stop"/>.</summary>
    public double initialTime { get; set; }

    /// <summary>The timeline's length in seconds (0 without one).</summary>
    public double duration => _asset?.duration ?? 0.0;

    /// <summary>Whether the play head moves.</summary>
    public PlayState state { get; private set; }

    /// <summary>What happens at the end of the timeline.</summary>
    public DirectorWrapMode extrapolationMode { get; set; } = DirectorWrapMode.Hold;

    /// <summary>Which time moves the play head.</summary>
    public DirectorUpdateMode timeUpdateMode { get; set; } = DirectorUpdateMode.GameTime;

    /// <summary>Starts playing at the director's first start when it has a timeline.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>Raised when playing starts or resumes.</summary>
    public event Action<PlayableDirector>? played;

    /// <summary>Raised when playing is paused.</summary>
    public event Action<PlayableDirector>? paused;

    /// <summary>Raised when playing stops (by <see cref="Stop"/> or at the end without wrapping).</summary>
    public event Action<PlayableDirector>? stopped;

    /// <summary>The mixers of the current playback, one per unmuted track, in track order (empty before it is built).</summary>
    public int MixerCount => _mixers.Count;

    /// <summary>The mixer playing <paramref name="track"/>, or null.</summary>
    public ITrackMixer? GetMixer(TrackAsset track)
    {
        for (int i = 0; i < _mixers.Count; i++)
        {
            if (ReferenceEquals(_mixers[i].Track, track)) return _mixers[i].Mixer;
        }
        return null;
    }

    /// <summary>Binds an object to a track's output (null unbinds it).</summary>
    public void SetGenericBinding(TrackAsset track, EngineObject? value)
    {
        ArgumentNullException.ThrowIfNull(track);
        _bindings[track] = value;
    }

    /// <summary>The object bound to a track's output, or null.</summary>
    public EngineObject? GetGenericBinding(TrackAsset track) => _bindings.TryGetValue(track, out EngineObject? b) ? b : null;

    /// <summary>Forgets a track's binding.</summary>
    public void ClearGenericBinding(TrackAsset track) => _bindings.Remove(track);

    /// <summary>Plays from the play head; clips under it start at once.</summary>
    public void Play()
    {
        if (_asset is null) return;
        EnsureGraph();
        if (state == PlayState.Playing) return;
        state = PlayState.Playing;
        Fire(played);
        if (state == PlayState.Playing) Step(_time);
    }

    /// <summary>Plays <paramref name="asset"/> from its start.</summary>
    public void Play(TimelineAsset asset)
    {
        playableAsset = asset;
        Play();
    }

    /// <summary>Stops the play head where it is; its clips stay started.</summary>
    public void Pause()
    {
        if (state != PlayState.Playing) return;
        state = PlayState.Paused;
        Fire(paused);
    }

    /// <summary>Goes on playing after a pause.</summary>
    public void Resume() => Play();

    /// <summary>Stops every clip, tears the playback down and puts the play head back at <see cref="initialTime"/>.</summary>
    public void Stop()
    {
        bool wasPlaying = state == PlayState.Playing || _built;
        DestroyGraph();
        state = PlayState.Paused;
        _time = initialTime;
        _previous = double.NegativeInfinity;
        _moves++;
        if (wasPlaying) Fire(stopped);
    }

    /// <summary>Shows the timeline at the play head without moving it.</summary>
    public void Evaluate()
    {
        if (_asset is null) return;
        EnsureGraph();
        Step(_time);
    }

    /// <summary>Tears the playback down and builds it again from the timeline as it is now.</summary>
    public void RebuildGraph()
    {
        DestroyGraph();
        if (_asset is not null) BuildGraph();
    }

    /// <summary>Moves the play head by <paramref name="seconds"/> as a frame would, while playing (the way a manual director moves).</summary>
    public void Advance(double seconds)
    {
        if (state != PlayState.Playing || _asset is null || !(seconds > 0.0)) return;
        EnsureGraph();
        double d = duration;
        int moves = _moves;
        double to = _time + seconds;
        if (to < d)
        {
            Step(to);
            return;
        }
        switch (extrapolationMode)
        {
            case DirectorWrapMode.Loop when d > 0.0:
                // A long frame may wrap more than once; each wrap plays the whole timeline.
                while (to >= d)
                {
                    Step(d);
                    if (moves != _moves || state != PlayState.Playing) return;
                    to -= d;
                    _time = 0.0;
                    _previous = double.NegativeInfinity;
                    Step(0.0);
                    if (moves != _moves || state != PlayState.Playing) return;
                }
                if (to > 0.0) Step(to);
                break;
            case DirectorWrapMode.None:
                Step(d);
                if (moves == _moves && state == PlayState.Playing) Stop();
                break;
            default:
                if (_time < d) Step(d);
                break;
        }
    }

    private void Step(double to)
    {
        double from = _previous;
        _time = to;
        _previous = to;
        for (int i = 0; i < _mixers.Count; i++)
        {
            (TrackAsset track, ITrackMixer mixer) = _mixers[i];
            object? binding = _bindings.TryGetValue(track, out EngineObject? b) ? b : null;
            try
            {
                mixer.Evaluate(to, from, binding);
            }
            catch (Exception e)
            {
                World.Report(e);
            }
        }
    }

    private void EnsureGraph()
    {
        if (_built && ReferenceEquals(_builtFor, _asset) && _builtVersion == _asset!.Version) return;
        RebuildGraph();
    }

    private void BuildGraph()
    {
        TimelineAsset asset = _asset!;
        for (int i = 0; i < asset.Tracks.Count; i++)
        {
            TrackAsset track = asset.Tracks[i];
            if (track.muted) continue;
            try
            {
                _mixers.Add((track, track.CreateTrackMixer(this, gameObject)));
            }
            catch (Exception e)
            {
                World.Report(e);
            }
        }
        _built = true;
        _builtFor = asset;
        _builtVersion = asset.Version;
    }

    private void DestroyGraph()
    {
        for (int i = 0; i < _mixers.Count; i++)
        {
            try
            {
                _mixers[i].Mixer.Destroy();
            }
            catch (Exception e)
            {
                World.Report(e);
            }
        }
        _mixers.Clear();
        _built = false;
        _builtFor = null;
    }

    private void Fire(Action<PlayableDirector>? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception e)
        {
            World.Report(e);
        }
    }

    protected override void Start()
    {
        if (playOnAwake && _asset is not null && state == PlayState.Paused && !_built) Play();
    }

    protected override void Update()
    {
        if (state != PlayState.Playing || timeUpdateMode == DirectorUpdateMode.Manual) return;
        World world = World.Require();
        Advance(timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? world.UnscaledDeltaTime : world.DeltaTime);
    }

    protected override void OnDestroy() => DestroyGraph();
}
