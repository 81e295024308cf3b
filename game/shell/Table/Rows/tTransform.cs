using Engine;

namespace Game;

/// <summary>A placement: position, rotation as Euler angles in degrees, scale.</summary>
public sealed class tTransform
{
    public uint id;
    public Vector3 pos;
    public Vector3 eul;
    public Vector3 scale;

    /// <summary>Sets the local position, local Euler angles and local scale.</summary>
    public void WriteLocal(Transform transform)
    {
        transform.localPosition = pos;
        transform.localEulerAngles = eul;
        transform.localScale = scale;
    }

    /// <summary>Sets the world position and world Euler angles, and the local scale.</summary>
    public void WriteWorld(Transform transform)
    {
        transform.position = pos;
        transform.eulerAngles = eul;
        transform.localScale = scale;
    }
}
