namespace Engine;

/// <summary>Tween shortcuts on UI rectangles. The rectangle is each tween's target: destroying its object kills them.</summary>
public static class RectTransformTweenExtensions
{
    /// <summary>Moves the anchored position's x to <paramref name="end"/>, leaving y as it is at each update.</summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float end, float duration, bool snapping = false) =>
        Tweens.To(() => rect.anchoredPosition.x, x =>
        {
            Vector2 p = rect.anchoredPosition;
            p.x = x;
            rect.anchoredPosition = p;
        }, end, duration).SetTarget(rect).SetSnapping(snapping);

    /// <summary>Moves the anchored position's y to <paramref name="end"/>, leaving x as it is at each update.</summary>
    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float end, float duration, bool snapping = false) =>
        Tweens.To(() => rect.anchoredPosition.y, y =>
        {
            Vector2 p = rect.anchoredPosition;
            p.y = y;
            rect.anchoredPosition = p;
        }, end, duration).SetTarget(rect).SetSnapping(snapping);
}
