namespace Engine;

/// <summary>
/// Conversions between screen pixels (origin bottom-left, y up) and UI rectangles. Screen-space canvases live in
/// screen pixels, so for them the camera argument changes nothing; world-space canvases need the 3D camera's
/// projection, which these conversions do not offer yet (they report failure).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Where the screen point, looked at straight on, meets the rectangle's plane; false when it cannot (edge-on, or a world-space canvas).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (rect is null) return false;
        Canvas? c = rect.GetComponentInParent<Canvas>(includeInactive: true);
        if (c is not null && c.rootCanvas.renderMode == RenderMode.WorldSpace) return false;
        Vector3 planePoint = rect.position;
        Vector3 normal = rect.forward;
        // The view ray runs along +z through the pixel.
        if (MathF.Abs(normal.z) < 1e-6f) return false;
        float t = (Vector3.Dot(planePoint, normal) - (screenPoint.x * normal.x + screenPoint.y * normal.y)) / normal.z;
        worldPoint = new Vector3(screenPoint.x, screenPoint.y, t);
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (pivot at the origin); false when the point cannot be projected onto it.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out Vector3 world)) return false;
        Vector3 local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.x, local.y);
        return true;
    }

    /// <summary>
    /// A world point in screen pixels. Under screen-space canvases world space is screen pixels, so without a camera,
    /// or with the camera a screen-space canvas is seen through, the point's x and y are its screen position; any
    /// other camera projects it.
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null || IsCanvasCamera(cam)) return new Vector2(worldPoint.x, worldPoint.y);
        Vector3 s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.x, s.y);
    }

    private static bool IsCanvasCamera(Camera cam)
    {
        CanvasSystem? system = CanvasSystem.TryOf(World.Current);
        if (system is null) return false;
        IReadOnlyList<Canvas> canvases = system.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.renderMode == RenderMode.ScreenSpaceCamera && ReferenceEquals(c.worldCamera, cam)) return true;
        }
        return false;
    }

    /// <summary>Whether the screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out Vector2 p)) return false;
        Rect r = rect.rect;
        return p.x >= r.xMin && p.x <= r.xMax && p.y >= r.yMin && p.y <= r.yMax;
    }
}
