using Engine;

namespace Tessara;

/// <summary>A circular sector in the plane: <see cref="Angle"/> is its full opening in degrees, half on each side of <see cref="Forward"/>.</summary>
public struct Fan
{
    public Vector2 Center;
    public Vector2 Forward;
    public float Radius;
    public float Angle;

    public Fan(Vector2 center, Vector2 forward, float radius, float angle)
    {
        Center = center;
        Forward = forward;
        Radius = radius;
        Angle = angle;
    }

    /// <summary>
    /// The two edge segments from the centre: first along <see cref="Forward"/> turned by minus half the opening (anticlockwise),
    /// then turned by plus half (clockwise), each <see cref="Radius"/> long.
    /// </summary>
    public readonly (Line First, Line Second) GetEdges()
    {
        Vector2 unit = Forward.normalized;
        Vector2 a = Center + MathExtensions.RotateVector2(unit, -Angle / 2f) * Radius;
        Vector2 b = Center + MathExtensions.RotateVector2(unit, Angle / 2f) * Radius;
        return (new Line(Center, a), new Line(Center, b));
    }
}
