namespace Engine;

/// <summary>
/// Draws one camera at once into a texture, for renders asked for in the middle of a frame (snapshots of the view).
/// The window's renderer provides one; headless worlds have none, and such a render leaves the texture as it was.
/// </summary>
public interface ICameraRenderBackend
{
    /// <summary>Draws <paramref name="camera"/>'s view into <paramref name="target"/>'s pixels (top row first) and applies them.</summary>
    void Render(Camera camera, RenderTexture target);
}
