namespace Tessara;

/// <summary>The area flags of one height-map node.</summary>
[Flags]
public enum MapDataFlag : byte
{
    NULL = 0,

    /// <summary>Walkable ground that objects may stand and be placed on.</summary>
    LEGAL = 1,

    WATER = 2,
    Battle = 4,
    REFUGE = 8,
}
