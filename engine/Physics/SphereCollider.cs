namespace Engine;

/// <summary>A ball; its radius grows with the largest axis of the object's lossy scale, so it stays round.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        Vector3 s = Abs(t.lossyScale);
        return WorldShape.Sphere(t.TransformPoint(center), MathF.Abs(_radius) * MathF.Max(s.x, MathF.Max(s.y, s.z)));
    }
}
