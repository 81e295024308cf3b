namespace Engine;

/// <summary>An axis-aligned box given by its centre and its half size on each axis.</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center;
    private Vector3 _extents;

    /// <summary>A box around <paramref name="center"/> with the full edge lengths <paramref name="size"/>.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    /// <summary>The middle of the box.</summary>
    public Vector3 center
    {
        readonly get => _center;
        set => _center = value;
    }

    /// <summary>The full edge lengths: twice the extents.</summary>
    public Vector3 size
    {
        readonly get => _extents * 2f;
        set => _extents = value * 0.5f;
    }

    /// <summary>Half the edge lengths.</summary>
    public Vector3 extents
    {
        readonly get => _extents;
        set => _extents = value;
    }

    /// <summary>The corner with the smallest coordinates.</summary>
    public readonly Vector3 min => _center - _extents;
    /// <summary>The corner with the largest coordinates.</summary>
    public readonly Vector3 max => _center + _extents;

    /// <summary>Makes the box span exactly from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>Grows the box to include the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>Grows the box to include another box.</summary>
    public void Encapsulate(Bounds other)
    {
        SetMinMax(Vector3.Min(min, other.min), Vector3.Max(max, other.max));
    }

    /// <summary>True when the point is inside the box or on its faces.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y && point.z >= lo.z && point.z <= hi.z;
    }

    public readonly bool Equals(Bounds other) => _center.Equals(other._center) && _extents.Equals(other._extents);
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);
    public static bool operator ==(Bounds a, Bounds b) => a._center == b._center && a._extents == b._extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);
    public override readonly string ToString() => $"Center: {_center}, Extents: {_extents}";
}
