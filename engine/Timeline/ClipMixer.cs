namespace Engine;

/// <summary>
/// The usual way a track plays: one behaviour per clip, told when the play head enters a clip's span and when it
/// leaves, and evaluated while inside. A span crossed whole within one step still plays (entered, then left).
/// </summary>
public class ClipMixer : ITrackMixer
{
    private readonly PlayableDirector _director;
    private readonly TimelineClip[] _clips;
    private readonly ClipBehaviour[] _behaviours;

    /// <summary>Makes the behaviour of every clip of <paramref name="track"/>, in clip order.</summary>
    public ClipMixer(PlayableDirector director, GameObject owner, TrackAsset track)
    {
        _director = director ?? throw new ArgumentNullException(nameof(director));
        ArgumentNullException.ThrowIfNull(track);
        Track = track;
        _clips = track.Clips.ToArray();
        _behaviours = new ClipBehaviour[_clips.Length];
        for (int i = 0; i < _clips.Length; i++)
        {
            ClipBehaviour b = _clips[i].asset.CreateBehaviour(director, owner, _clips[i]);
            b.Director = director;
            b.Clip = _clips[i];
            _behaviours[i] = b;
            b.OnPlayableCreate(director);
        }
    }

    /// <summary>The track played.</summary>
    public TrackAsset Track { get; }

    /// <summary>The clips played, in the order of their behaviours.</summary>
    public IReadOnlyList<TimelineClip> Clips => _clips;

    /// <summary>The behaviour of each clip, in clip order.</summary>
    public IReadOnlyList<ClipBehaviour> Behaviours => _behaviours;

    /// <inheritdoc />
    public virtual void Evaluate(double time, double previousTime, object? binding)
    {
        for (int i = 0; i < _clips.Length; i++)
        {
            TimelineClip c = _clips[i];
            ClipBehaviour b = _behaviours[i];
            bool inside = c.duration > 0.0 ? time >= c.start && time < c.end : previousTime < c.start && time >= c.start;
            if (inside)
            {
                if (!b.IsPlaying) Play(b);
                Process(b, Math.Min(time - c.start, c.duration), binding);
                if (c.duration <= 0.0) Pause(b);
            }
            else if (b.IsPlaying)
            {
                Pause(b);
            }
            else if (previousTime < c.start && time >= c.end && time > previousTime)
            {
                // Crossed within one step: it still began and ended.
                Play(b);
                Process(b, c.duration, binding);
                Pause(b);
            }
        }
    }

    /// <inheritdoc />
    public virtual void Stop()
    {
        for (int i = 0; i < _behaviours.Length; i++)
        {
            if (_behaviours[i].IsPlaying) Pause(_behaviours[i]);
        }
    }

    /// <inheritdoc />
    public virtual void Destroy()
    {
        Stop();
        for (int i = 0; i < _behaviours.Length; i++)
        {
            try { _behaviours[i].OnPlayableDestroy(_director); }
            catch (Exception e) { World.Report(e); }
        }
    }

    // A behaviour that throws is reported; the other clips and tracks play on.
    private void Play(ClipBehaviour b)
    {
        b.IsPlaying = true;
        try { b.OnBehaviourPlay(_director); }
        catch (Exception e) { World.Report(e); }
    }

    private void Pause(ClipBehaviour b)
    {
        b.IsPlaying = false;
        try { b.OnBehaviourPause(_director); }
        catch (Exception e) { World.Report(e); }
    }

    private void Process(ClipBehaviour b, double localTime, object? binding)
    {
        try { b.ProcessFrame(_director, localTime, binding); }
        catch (Exception e) { World.Report(e); }
    }
}
