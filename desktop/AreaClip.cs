using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Clips effects to the world rectangle their material names in "_Area" (min x, min y, max x, max y; set by the UI's
/// effect clip for effects inside a scroll view): the rectangle, projected through the camera drawing them at the
/// effect's depth, becomes a scissor box inside the camera's own viewport. Draws whose material has no area are not
/// clipped. One clip is used per camera pass; <see cref="End"/> puts the camera's own scissor back.
/// </summary>
internal struct AreaClip
{
    public const string AreaProperty = "_Area";

    private Engine.Rect _viewport;
    private bool _viewportScissor;
    private int _screenHeight;
    private bool _active;
    private Engine.Rect _current;

    /// <summary>Starts a camera's pass: clips stay inside its pixel rectangle, which is scissored already when it covers part of the screen.</summary>
    public void Begin(Camera cam)
    {
        int w = Raylib.GetScreenWidth();
        _screenHeight = Raylib.GetScreenHeight();
        _viewport = cam.pixelRect;
        _viewportScissor = _viewport.x > 0f || _viewport.y > 0f || _viewport.width < w || _viewport.height < _screenHeight;
        _active = false;
    }

    /// <summary>The screen rectangle (pixels, origin bottom-left) of the material's area seen through <paramref name="cam"/> at depth <paramref name="z"/>; false without an area.</summary>
    public static bool TryScreenRect(Engine.Material? material, Camera cam, float z, out Engine.Rect rect)
    {
        rect = default;
        if (material is null || !material.HasProperty(AreaProperty)) return false;
        Vector4 a = material.GetVector(AreaProperty);
        Vector2 p = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(a.x, a.y, z));
        Vector2 q = RectTransformUtility.WorldToScreenPoint(cam, new Vector3(a.z, a.w, z));
        rect = Engine.Rect.MinMaxRect(MathF.Min(p.x, q.x), MathF.Min(p.y, q.y), MathF.Max(p.x, q.x), MathF.Max(p.y, q.y));
        return true;
    }

    /// <summary>Clips what is drawn next to the material's area, or stops clipping when it has none.</summary>
    public void Apply(Engine.Material? material, Camera cam, float z)
    {
        if (!TryScreenRect(material, cam, z, out Engine.Rect r))
        {
            if (_active) Restore();
            return;
        }
        r = Intersect(r, _viewport);
        if (_active && r == _current) return;
        _active = true;
        _current = r;
        Scissor(r);
    }

    /// <summary>Ends the pass's clipping, putting the camera's own scissor back.</summary>
    public void End()
    {
        if (_active) Restore();
    }

    private void Restore()
    {
        _active = false;
        Raylib.EndScissorMode();
        if (_viewportScissor) Scissor(_viewport);
    }

    private void Scissor(Engine.Rect r)
    {
        int x = (int)MathF.Floor(r.xMin), top = (int)MathF.Floor(_screenHeight - r.yMax);
        Raylib.BeginScissorMode(x, top, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x), Math.Max(0, (int)MathF.Ceiling(_screenHeight - r.yMin) - top));
    }

    private static Engine.Rect Intersect(Engine.Rect a, Engine.Rect b)
    {
        float minX = MathF.Max(a.xMin, b.xMin), minY = MathF.Max(a.yMin, b.yMin);
        float maxX = MathF.Max(minX, MathF.Min(a.xMax, b.xMax)), maxY = MathF.Max(minY, MathF.Min(a.yMax, b.yMax));
        return Engine.Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
