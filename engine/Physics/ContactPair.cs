namespace Engine;

/// <summary>Two colliders in touch, from the step they first overlap to the step their Exit is delivered. Pooled by the physics scene.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public bool IsTrigger;
    public ContactState State;

    /// <summary>The step that last found the two overlapping.</summary>
    public int Stamp;

    /// <summary>The step that found them first.</summary>
    public int BornStamp;

    /// <summary>Enter has gone out, so an Exit is owed when the contact ends.</summary>
    public bool EnterDelivered;

    /// <summary>The records each side receives in a collision (the other side's collider); null for a trigger contact.</summary>
    public Collision? ForA;
    public Collision? ForB;
}

internal enum ContactState : byte
{
    Free,
    Active,
    Ending,
}
