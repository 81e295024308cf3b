namespace Engine;

/// <summary>
/// Which polygons a search may use, and what travel over each area kind costs. A polygon passes when its flags share
/// at least one bit with <see cref="IncludeFlags"/> and none with <see cref="ExcludeFlags"/>.
/// </summary>
public sealed class NavQueryFilter
{
    private readonly float[] _areaCost = new float[256];

    /// <summary>A filter that admits every polygon with any flag, at cost 1 per metre everywhere.</summary>
    public NavQueryFilter()
    {
        Array.Fill(_areaCost, 1f);
    }

    /// <summary>Flags of which a polygon must carry at least one.</summary>
    public ushort IncludeFlags { get; set; } = 0xFFFF;

    /// <summary>Flags a polygon must not carry.</summary>
    public ushort ExcludeFlags { get; set; }

    /// <summary>Whether a polygon with these flags may be used.</summary>
    public bool PassFilter(ushort flags) => (flags & IncludeFlags) != 0 && (flags & ExcludeFlags) == 0;

    /// <summary>The travel cost per metre over an area kind.</summary>
    public float GetAreaCost(byte area) => _areaCost[area];

    /// <summary>Sets the travel cost per metre over an area kind (at least 1, so that the search's estimate stays below the true cost).</summary>
    public void SetAreaCost(byte area, float cost)
    {
        if (!(cost >= 1f) || float.IsInfinity(cost)) throw new ArgumentOutOfRangeException(nameof(cost), cost, "an area cost is a finite number of at least 1");
        _areaCost[area] = cost;
    }
}
