using Engine;

namespace Tessara;

/// <summary>A segment in the plane.</summary>
public struct Line
{
    public Vector2 Start;
    public Vector2 End;

    public Line(Vector2 start, Vector2 end)
    {
        Start = start;
        End = end;
    }
}
