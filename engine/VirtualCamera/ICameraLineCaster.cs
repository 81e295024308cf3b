namespace Engine;

/// <summary>
/// The one physics query a camera collider needs: the first collider of the given layers on the line between two
/// points. The physics system supplies it (<see cref="CameraCollider.DefaultCaster"/>); tests can supply their own.
/// </summary>
public interface ICameraLineCaster
{
    /// <summary>
    /// Whether a collider on a layer of <paramref name="layerMask"/> lies on the line from <paramref name="from"/> to
    /// <paramref name="to"/>; <paramref name="hitPoint"/> is the hit nearest to <paramref name="from"/>.
    /// </summary>
    bool Linecast(Vector3 from, Vector3 to, int layerMask, out Vector3 hitPoint);
}
