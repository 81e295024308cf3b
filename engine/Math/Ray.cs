/*
 * Scales the direction to unit length on construction, so GetPoint measures in world units:
 * direction (0, 0, 5) with distance 2 moves 2 along z, not 10.
 */
namespace Engine;

/// <summary>A half-line from an origin along a direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.normalized;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}
