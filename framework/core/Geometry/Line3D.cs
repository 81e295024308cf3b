/*
 * Stores two endpoints unchecked, so equal points give a zero-length segment.
 */
using Engine;

namespace Tessara;

/// <summary>A segment in space.</summary>
public struct Line3D
{
    public Vector3 Start;
    public Vector3 End;

    public Line3D(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
    }
}
