namespace Engine;

/// <summary>What a corner of a straight path is. A corner may carry several flags.</summary>
[Flags]
public enum NavStraightPathFlags : byte
{
    /// <summary>A turn of the path on the ground.</summary>
    None = 0,

    /// <summary>The first corner: the path's start point.</summary>
    Start = 1,

    /// <summary>The last corner: the path's goal (or the reachable point closest to it).</summary>
    End = 2,

    /// <summary>
    /// An end of an off-mesh link. A link always gives two corners with this flag one after the other: the point
    /// where the link starts and the point where it lands; the leg between them is the link itself, not ground.
    /// </summary>
    OffMeshConnection = 4,
}
