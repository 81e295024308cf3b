namespace Engine;

/// <summary>How a path tween may turn the object it moves. The numbers are the values stored in data files.</summary>
public enum PathMode
{
    /// <summary>The tween never turns the object, whatever look-at option it has.</summary>
    Ignore = 0,

    /// <summary>The object's forward axis points along the look direction, its up axis kept as close to world up as possible.</summary>
    Full3D = 1,

    /// <summary>The ground plane seen from above: the object only turns about the Y axis, its forward axis along the look direction's XZ part.</summary>
    TopDown2D = 2,

    /// <summary>A side view: the object only turns about the Z axis, its right (X) axis along the look direction's XY part.</summary>
    Sidescroller2D = 3,
}
