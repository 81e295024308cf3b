namespace Engine;

/// <summary>How a path tween joins its waypoints. The numbers are the values stored in data files.</summary>
public enum PathType
{
    /// <summary>Straight segments from waypoint to waypoint.</summary>
    Linear = 0,

    /// <summary>A Catmull-Rom spline through every waypoint: each point's tangent runs from its previous to its next neighbour.</summary>
    CatmullRom = 1,

    /// <summary>
    /// Cubic Bézier segments through every waypoint, their handles along the same neighbour-to-neighbour tangent but
    /// a third of each segment's own length long, so unevenly spaced waypoints do not make the curve overshoot.
    /// </summary>
    CubicBezier = 2,
}
