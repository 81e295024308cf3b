namespace Engine;

/// <summary>A state being played on a layer and its time in seconds (not wrapped: loops keep counting).</summary>
internal struct Playback
{
    public BoundState? State;
    public double Time;

    /// <summary>Set when the state has just started: its next advance includes its start time for events and exit times.</summary>
    public bool Fresh;

    public Playback(BoundState state, double time)
    {
        State = state;
        Time = time;
        Fresh = true;
    }
}

/// <summary>A play or cross-fade request, applied at the layer's next pass.</summary>
internal struct LayerRequest
{
    public LayerRequestKind Kind;
    public BoundState? State;

    /// <summary>Play: the normalised start time (negative infinity: from the start, unless the state is already playing).</summary>
    public float NormalizedTime;

    public float Duration;
    public bool FixedDuration;
    public float Offset;
    public bool FixedOffset;
    public float TransitionTime;
}

internal enum LayerRequestKind
{
    None = 0,
    Play = 1,
    CrossFade = 2,
}
