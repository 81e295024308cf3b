namespace Engine;

/// <summary>
/// Reads the minimum, preferred and flexible sizes of a rectangle from the layout elements on its object: the
/// element with the highest <see cref="ILayoutElement.layoutPriority"/> that gives a value (0 or more) wins, and among
/// elements of equal priority the largest value. A size nobody gives is 0 (flexible sizes too).
/// </summary>
/// <remarks>Allocation-free: layout groups call it for every child on every rebuild.</remarks>
public static class LayoutUtility
{
    private enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    /// <summary>The minimum size along the axis (0 horizontal, 1 vertical).</summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size along the axis, never below the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    /// <summary>The flexible size along the axis: the share of left-over space the rectangle takes.</summary>
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0f);

    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(Get(rect, Property.MinWidth, 0f), Get(rect, Property.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(Get(rect, Property.MinHeight, 0f), Get(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0f);

    private static float Get(RectTransform rect, Property property, float defaultValue)
    {
        if (!EngineObject.Alive(rect)) return 0f;
        float value = defaultValue;
        int priority = int.MinValue;
        List<Component> list = rect.gameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || list[i] is Behaviour { isActiveAndEnabled: false }) continue;
            int p = e.layoutPriority;
            if (p < priority) continue;
            float v = Read(e, property);
            if (v < 0f) continue;
            if (p > priority)
            {
                value = v;
                priority = p;
            }
            else if (v > value)
            {
                value = v;
            }
        }
        return value;
    }

    private static float Read(ILayoutElement e, Property p) => p switch
    {
        Property.MinWidth => e.minWidth,
        Property.PreferredWidth => e.preferredWidth,
        Property.FlexibleWidth => e.flexibleWidth,
        Property.MinHeight => e.minHeight,
        Property.PreferredHeight => e.preferredHeight,
        _ => e.flexibleHeight,
    };
}
