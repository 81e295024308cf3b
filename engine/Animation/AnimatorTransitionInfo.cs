namespace Engine;

/// <summary>What an animator reports about a running cross-fade, by value; all zero outside a transition.</summary>
public readonly struct AnimatorTransitionInfo
{
    internal AnimatorTransitionInfo(float normalizedTime, float duration, int destinationFullPathHash)
    {
        this.normalizedTime = normalizedTime;
        this.duration = duration;
        this.destinationFullPathHash = destinationFullPathHash;
    }

    /// <summary>How far the transition has come, 0 to 1: the weight of the destination state's pose.</summary>
    public float normalizedTime { get; }

    /// <summary>The transition's length in seconds.</summary>
    public float duration { get; }

    /// <summary>The full-path hash of the state the transition goes to.</summary>
    public int destinationFullPathHash { get; }
}
