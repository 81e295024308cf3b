namespace Engine;

/// <summary>
/// An off-mesh connection: a link between two points of the mesh (a jump, a ladder, a gate), stored as a two-vertex
/// polygon of its tile. Each end attaches to the nearest ground polygon within <see cref="Radius"/>.
/// </summary>
public struct NavOffMeshConnection
{
    /// <summary>Bit of <see cref="Direction"/>: the link may be taken from its end back to its start too.</summary>
    public const byte Bidirectional = 1;

    /// <summary>The connection's polygon in its tile.</summary>
    public int PolyIndex;

    /// <summary>Direction bits: <see cref="Bidirectional"/> or 0 (start to end only).</summary>
    public byte Direction;

    /// <summary>How far from each end the ground polygon it attaches to may lie.</summary>
    public float Radius;

    /// <summary>A number of the author's choice (the game may tell its links apart by it).</summary>
    public uint UserId;

    /// <summary>Whether the link may be taken from its end to its start.</summary>
    public readonly bool IsBidirectional => (Direction & Bidirectional) != 0;
}
