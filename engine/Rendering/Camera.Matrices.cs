namespace Engine;

public sealed partial class Camera
{
    /// <summary>
    /// World to eye space in the graphics card's convention: right-handed, the camera looking down -z. The world is
    /// left-handed (z forward), so this is the inverse of the camera's pose followed by a mirror of z; the mirror also
    /// turns the engine's clockwise front faces into the card's counter-clockwise ones once the index order is reversed.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4 m = Matrix4x4.Rotate(Quaternion.Inverse(transform.rotation));
            Vector3 t = m.MultiplyVector(transform.position);
            m.m03 = -t.x;
            m.m13 = -t.y;
            m.m23 = -t.z;
            // Mirror z: the eye looks down -z.
            m.m20 = -m.m20;
            m.m21 = -m.m21;
            m.m22 = -m.m22;
            m.m23 = -m.m23;
            return m;
        }
    }

    /// <summary>
    /// Eye space to clip space, clip z from -1 (near) to 1 (far): a perspective of <see cref="fieldOfView"/> degrees
    /// vertically, or an orthographic box of half-height <see cref="orthographicSize"/>, at the camera's aspect.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float near = nearClipPlane, far = farClipPlane, a = aspect;
            if (far - near < 1e-6f) far = near + 1e-6f;
            Matrix4x4 p = default;
            if (orthographic)
            {
                float h = orthographicSize < 1e-6f ? 1e-6f : orthographicSize;
                p.m00 = 1f / (h * a);
                p.m11 = 1f / h;
                p.m22 = -2f / (far - near);
                p.m23 = -(far + near) / (far - near);
                p.m33 = 1f;
            }
            else
            {
                float f = 1f / MathF.Tan(Mathf.Clamp(fieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);
                p.m00 = f / a;
                p.m11 = f;
                p.m22 = (far + near) / (near - far);
                p.m23 = 2f * far * near / (near - far);
                p.m32 = -1f;
            }
            return p;
        }
    }
}
