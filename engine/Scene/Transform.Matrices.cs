namespace Engine;

public partial class Transform
{
    /// <summary>
    /// Local to world as one matrix: translation · rotation · scale of the world pose. With rotated, unevenly scaled
    /// parents this drops the skew, as <see cref="TransformPoint"/> does, so drawing and point transforms agree.
    /// </summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return Matrix4x4.TRS(_worldPosition, _worldRotation, _worldScale);
        }
    }

    /// <summary>World to local: the inverse of <see cref="localToWorldMatrix"/> (a zero scale axis maps to zero).</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            Vector3 s = _worldScale;
            var inv = new Vector3(SafeDiv(1f, s.x), SafeDiv(1f, s.y), SafeDiv(1f, s.z));
            Matrix4x4 r = Matrix4x4.Rotate(Quaternion.Inverse(_worldRotation));
            Matrix4x4 m = Matrix4x4.Scale(inv) * r;
            Vector3 t = m.MultiplyVector(_worldPosition);
            m.m03 = -t.x;
            m.m13 = -t.y;
            m.m23 = -t.z;
            return m;
        }
    }
}
