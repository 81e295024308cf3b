namespace Engine;

/// <summary>
/// The runtime side of one clip in one director's playback: told when it is made, when the play head enters its
/// span (<see cref="OnBehaviourPlay"/>), every evaluation while inside it, and when the play head leaves it.
/// </summary>
/// <remarks>
/// A span the play head jumps over within one frame still plays: the behaviour is told it started and then that it
/// stopped. Pausing the director does not stop its clips; they stop when the play head leaves them or the director stops.
/// </remarks>
public abstract class ClipBehaviour
{
    /// <summary>The director playing the clip.</summary>
    public PlayableDirector? Director { get; internal set; }

    /// <summary>The clip this behaviour plays.</summary>
    public TimelineClip? Clip { get; internal set; }

    /// <summary>True between <see cref="OnBehaviourPlay"/> and <see cref="OnBehaviourPause"/>.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Once, when the director builds its playback.</summary>
    public virtual void OnPlayableCreate(PlayableDirector director) { }

    /// <summary>When the play head enters the clip's span (each time it does, loops and jumps included).</summary>
    public virtual void OnBehaviourPlay(PlayableDirector director) { }

    /// <summary>When the play head leaves the clip's span, or the director stops.</summary>
    public virtual void OnBehaviourPause(PlayableDirector director) { }

    /// <summary>Each evaluation while inside the span: <paramref name="localTime"/> seconds into the clip, with the track's bound object.</summary>
    public virtual void ProcessFrame(PlayableDirector director, double localTime, object? binding) { }

    /// <summary>Once, when the director's playback is torn down.</summary>
    public virtual void OnPlayableDestroy(PlayableDirector director) { }
}
