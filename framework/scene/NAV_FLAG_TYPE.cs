namespace Tessara;

/// <summary>
/// The flags a navigation search asks for. The low byte names walkable kinds, of which a polygon must share one; each
/// bit of the high byte names a special area (preset flight zone 0x100, user flight zone 0x200, inside a house
/// 0x400, on top of an obstacle 0x800) that a search enters only when it carries that bit. Polygon flags in the mesh
/// use the same layout.
/// </summary>
public enum NAV_FLAG_TYPE : ushort
{
    /// <summary>Plain walkable ground.</summary>
    DEFAULT = 1,

    /// <summary>Ground and preset flight zones.</summary>
    SCENE_PRESET_FLY = 0x101,

    /// <summary>Ground and user flight zones.</summary>
    USER_FLY = 0x201,

    /// <summary>Every walkable kind, and both flight zones.</summary>
    ALL = 0x3FF,

    /// <summary>Ground and the insides of houses.</summary>
    INNER_HOURSE = 0x401,

    /// <summary>Ground and the tops of obstacles.</summary>
    ON_OBSTACLE = 0x801,
}
