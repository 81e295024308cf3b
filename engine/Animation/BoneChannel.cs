namespace Engine;

/// <summary>The local transform value that a clip's curve drives on one bone.</summary>
public enum BoneChannel
{
    /// <summary>The local position: three values (x, y, z).</summary>
    LocalPosition = 0,

    /// <summary>The local rotation as a quaternion: four values (x, y, z, w), kept normalised.</summary>
    LocalRotation = 1,

    /// <summary>The local rotation as Euler angles in degrees (z, then x, then y): three values, interpolated as angles, so keys may turn past 180°.</summary>
    LocalEulerAngles = 2,

    /// <summary>The local scale: three values (x, y, z).</summary>
    LocalScale = 3,
}
