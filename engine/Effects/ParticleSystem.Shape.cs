namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A birth place and a unit start direction from the shape, on the emitter (before its scale).</summary>
    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        ShapeModule s = _shape;
        if (!s.enabled)
        {
            position = Vector3.zero;
            direction = Vector3.forward;
            return;
        }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                direction = RandomUnit();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && direction.z < 0f) direction.z = -direction.z;
                position = direction * (s.radius * RadialFraction(s.radiusThickness, cube: true));
                break;
            case ParticleSystemShapeType.Box:
                position = new Vector3(_random.Next01() - 0.5f, _random.Next01() - 0.5f, _random.Next01() - 0.5f);
                // The box's own scale is its size; the shape scale below stretches it.
                direction = Vector3.forward;
                break;
            case ParticleSystemShapeType.Circle:
            {
                float a = _random.Next01() * s.arc * Mathf.Deg2Rad;
                float r = RadialFraction(s.radiusThickness, cube: false);
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = radial * (s.radius * r);
                direction = radial;
                break;
            }
            default:
            {
                // Cone: born on its base disc, leaning out from the axis by the rim's angle times how far out they start.
                float a = _random.Next01() * s.arc * Mathf.Deg2Rad;
                float r = RadialFraction(s.radiusThickness, cube: false);
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = radial * (s.radius * r);
                float lean = s.angle * Mathf.Deg2Rad * (s.radius > 0f ? r : _random.Next01());
                direction = radial * MathF.Sin(lean) + Vector3.forward * MathF.Cos(lean);
                break;
            }
        }
        if (s.randomDirectionAmount > 0f)
        {
            Vector3 bent = direction + (RandomUnit() - direction) * s.randomDirectionAmount;
            direction = bent.sqrMagnitude > 1e-8f ? bent.normalized : direction;
        }
        Vector3 euler = s.rotation;
        if (euler != Vector3.zero)
        {
            Quaternion turn = Quaternion.Euler(euler);
            position = turn * position;
            direction = turn * direction;
        }
        Vector3 scale = s.scale;
        position = Vector3.Scale(position, scale) + s.position;
    }

    /// <summary>How far out from the centre, 0 to 1, spread evenly over the area (disc) or volume (ball) within the thickness.</summary>
    private float RadialFraction(float thickness, bool cube)
    {
        float inner = 1f - thickness;
        float u = _random.Next01();
        if (cube)
        {
            float lo = inner * inner * inner;
            return MathF.Cbrt(lo + (1f - lo) * u);
        }
        float lo2 = inner * inner;
        return MathF.Sqrt(lo2 + (1f - lo2) * u);
    }

    private Vector3 RandomUnit()
    {
        float z = _random.Next01() * 2f - 1f;
        float a = _random.Next01() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
