using System.Globalization;

namespace Engine;

/// <summary>A point on a navigation mesh: a polygon reference (0 = none) and a position on that polygon.</summary>
public readonly struct NavPoint
{
    /// <summary>A point on a polygon.</summary>
    public NavPoint(uint polyRef, Vector3 position)
    {
        PolyRef = polyRef;
        Position = position;
    }

    /// <summary>The polygon; 0 when the point names none.</summary>
    public uint PolyRef { get; }

    /// <summary>The position on the polygon.</summary>
    public Vector3 Position { get; }

    /// <summary>"ref 65536 (1.00, 0.00, 2.50)".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"ref {PolyRef} ({Position.x:F2}, {Position.y:F2}, {Position.z:F2})");
}
