namespace Engine;

/// <summary>One layer of a playing animator: its states, what plays now, a running transition and a pending request.</summary>
internal sealed class LayerRuntime
{
    public LayerRuntime(AnimatorControllerLayer source, BoundState[] states, Dictionary<int, BoundState> byHash, PoseChannels[] mask, int slotCount)
    {
        Source = source;
        States = states;
        ByHash = byHash;
        Mask = mask;
        Frozen = new BonePose[slotCount];
        Weight = source.defaultWeight;
    }

    public AnimatorControllerLayer Source { get; }
    public BoundState[] States { get; }

    /// <summary>States by full-path hash and by short-name hash.</summary>
    public Dictionary<int, BoundState> ByHash { get; }

    /// <summary>Per bone slot, the channels this layer's clips animate.</summary>
    public PoseChannels[] Mask { get; }

    /// <summary>The pose a cross-fade that interrupted another one fades out from.</summary>
    public BonePose[] Frozen { get; }

    public float Weight;
    public Playback Current;
    public Playback Next;
    public bool InTransition;
    public bool FrozenSource;
    public double TransitionElapsed;
    public double TransitionDuration;
    public LayerRequest Pending;

    /// <summary>Set by a restart: the current state's enter callbacks are due at the next pass.</summary>
    public bool EnterPending;

    public float TransitionWeight => !InTransition ? 0f : TransitionDuration <= 0.0 ? 1f : (float)Math.Clamp(TransitionElapsed / TransitionDuration, 0.0, 1.0);
}
