namespace Tessara;

/// <summary>How a path turns the object it moves. The numbers are the values stored in the path data file.</summary>
public enum TweenPathOrient
{
    /// <summary>The object keeps its rotation.</summary>
    None = 0,

    /// <summary>The object faces along the path, looking ahead by the path's <see cref="TweenPathData.lookAhead"/>.</summary>
    ToPath = 1,

    /// <summary>The object faces <see cref="TweenPathData.lookAtTransform"/> (never set in data read from the file).</summary>
    LookAtTransform = 2,

    /// <summary>The object faces the world point <see cref="TweenPathData.lookAtPosition"/>.</summary>
    LookAtPosition = 3,
}
