using Engine;

namespace Tessara;

public static partial class CameraMgr
{
    /// <summary>
    /// The follow offset for a distance and three angles in radians: (0, 0, −<paramref name="distance"/>) turned
    /// about X by <paramref name="rotation"/>.x, then about Y by .y, then about Z by .z.
    /// </summary>
    public static Vector3 SetRotationDistance(Vector3 rotation, float distance)
    {
        var offset = new Vector3(0f, 0f, -distance);
        offset = TransRotateX(rotation.x, offset);
        offset = TransRotateY(rotation.y, offset);
        return TransRotateZ(rotation.z, offset);
    }

    /// <summary><paramref name="position"/> turned about the X axis by <paramref name="r"/> radians.</summary>
    public static Vector3 TransRotateX(float r, Vector3 position) => new Quaternion(MathF.Sin(r / 2f), 0f, 0f, MathF.Cos(r / 2f)) * position;

    /// <summary><paramref name="position"/> turned about the Y axis by <paramref name="r"/> radians.</summary>
    public static Vector3 TransRotateY(float r, Vector3 position) => new Quaternion(0f, MathF.Sin(r / 2f), 0f, MathF.Cos(r / 2f)) * position;

    /// <summary><paramref name="position"/> turned about the Z axis by <paramref name="r"/> radians.</summary>
    public static Vector3 TransRotateZ(float r, Vector3 position) => new Quaternion(0f, 0f, MathF.Sin(r / 2f), MathF.Cos(r / 2f)) * position;
}
