namespace Engine;

/// <summary>
/// A capsule: a cylinder with half-ball ends, <see cref="height"/> long overall along <see cref="direction"/>. The
/// height scales with the object's scale on that axis, the radius with the larger of the other two; a height below
/// twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>The axis along which the capsule's height runs: 0 x, 1 y, 2 z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule's direction is 0 (x), 1 (y) or 2 (z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        Vector3 s = Abs(t.lossyScale);
        float along, across;
        Vector3 axis;
        switch (_direction)
        {
            case 0: along = s.x; across = MathF.Max(s.y, s.z); axis = Vector3.right; break;
            case 2: along = s.z; across = MathF.Max(s.x, s.y); axis = Vector3.forward; break;
            default: along = s.y; across = MathF.Max(s.x, s.z); axis = Vector3.up; break;
        }
        float r = MathF.Abs(_radius) * across;
        float half = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - r);
        Vector3 c = t.TransformPoint(center);
        Vector3 a = t.rotation * axis * half;
        return WorldShape.Capsule(c - a, c + a, r);
    }
}
