using Engine;

namespace Tessara;

/// <summary>
/// A rectangle centred on <see cref="Center"/> and turned to <see cref="Forward"/>: <see cref="Length"/> is its full
/// extent across <see cref="Forward"/>, <see cref="Width"/> its full extent along it.
/// </summary>
public struct Square
{
    public Vector2 Center;
    public Vector2 Forward;
    public float Length;
    public float Width;

    public Square(Vector2 center, Vector2 forward, float length, float width)
    {
        Center = center;
        Forward = forward;
        Length = length;
        Width = width;
    }
}
