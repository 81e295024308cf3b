namespace Engine;

/// <summary>
/// What an animator reports about one playing state, by value. Hashes are <see cref="Animator.StringToHash"/> of
/// the state's full path ("Base Layer.Move": <see cref="fullPathHash"/>), of its own name ("Move":
/// <see cref="shortNameHash"/>, also <see cref="nameHash"/>) and of its tag. A default record (all zero) stands
/// for "no state", as the next state outside a transition.
/// </summary>
public readonly struct AnimatorStateInfo : IEquatable<AnimatorStateInfo>
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, int tagHash, float normalizedTime, float length, float speed, float speedMultiplier, bool loop)
    {
        this.fullPathHash = fullPathHash;
        this.shortNameHash = shortNameHash;
        this.tagHash = tagHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
        this.loop = loop;
    }

    /// <summary>The hash of "Layer name.State name".</summary>
    public int fullPathHash { get; }

    /// <summary>The hash of the state's own name.</summary>
    public int shortNameHash { get; }

    /// <summary>The hash of the state's own name (the same as <see cref="shortNameHash"/>).</summary>
    public int nameHash => shortNameHash;

    /// <summary>The hash of the state's tag (0 without one).</summary>
    public int tagHash { get; }

    /// <summary>
    /// Time in the state in units of its length: the whole part counts completed passes (1.5 is halfway through
    /// the second pass of a looping state); a state that does not loop goes on counting past 1 while it holds its last pose.
    /// </summary>
    public float normalizedTime { get; }

    /// <summary>The state's length in seconds at speed 1: its clip's length, or the length the controller gives a state without a clip.</summary>
    public float length { get; }

    /// <summary>The state's own speed.</summary>
    public float speed { get; }

    /// <summary>The state's speed multiplier.</summary>
    public float speedMultiplier { get; }

    /// <summary>Whether the state starts over at its end.</summary>
    public bool loop { get; }

    /// <summary>True when <paramref name="name"/> is the state's full path or its own name.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h != 0 && (h == fullPathHash || h == shortNameHash);
    }

    /// <summary>True when the state carries that tag.</summary>
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;

    public bool Equals(AnimatorStateInfo o) =>
        fullPathHash == o.fullPathHash && shortNameHash == o.shortNameHash && tagHash == o.tagHash && normalizedTime.Equals(o.normalizedTime) &&
        length.Equals(o.length) && speed.Equals(o.speed) && speedMultiplier.Equals(o.speedMultiplier) && loop == o.loop;

    public override bool Equals(object? obj) => obj is AnimatorStateInfo o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(fullPathHash, normalizedTime, length);
    public static bool operator ==(AnimatorStateInfo a, AnimatorStateInfo b) => a.Equals(b);
    public static bool operator !=(AnimatorStateInfo a, AnimatorStateInfo b) => !a.Equals(b);
    public override string ToString() => $"state {fullPathHash} at {normalizedTime:F3} of {length:F3} s";
}
