namespace Game;

/// <summary>A behaviour tree of computer-controlled entities: its asset's address.</summary>
public sealed class tBehaviorTree
{
    public uint id;

    /// <summary>The behaviour-tree asset's address.</summary>
    public string? path;
}
