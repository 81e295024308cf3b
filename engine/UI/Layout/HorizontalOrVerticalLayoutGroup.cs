namespace Engine;

/// <summary>
/// Lays the children out in one row (horizontal) or one column (vertical), <see cref="spacing"/> apart. Along the
/// row each child gets a size between its minimum and preferred size, as far as the group's size allows, plus a share
/// of what is left by its flexible size; across the row it fills the group when it is flexible or forced to expand,
/// else its preferred size. Sizes are only set where the group controls them; otherwise children keep their own.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceExpandWidth = true, _forceExpandHeight = true;
    private bool _controlWidth = true, _controlHeight = true;
    private bool _scaleWidth, _scaleHeight;
    private bool _reverse;

    /// <summary>The gap between neighbours, in canvas units.</summary>
    public float spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    /// <summary>Children take a share of free width even without a flexible width of their own.</summary>
    public bool childForceExpandWidth { get => _forceExpandWidth; set => SetProperty(ref _forceExpandWidth, value); }

    /// <summary>Children take a share of free height even without a flexible height of their own.</summary>
    public bool childForceExpandHeight { get => _forceExpandHeight; set => SetProperty(ref _forceExpandHeight, value); }

    /// <summary>The group sets its children's widths (otherwise it only places them).</summary>
    public bool childControlWidth { get => _controlWidth; set => SetProperty(ref _controlWidth, value); }

    /// <summary>The group sets its children's heights (otherwise it only places them).</summary>
    public bool childControlHeight { get => _controlHeight; set => SetProperty(ref _controlHeight, value); }

    /// <summary>Children's widths count at their local scale.</summary>
    public bool childScaleWidth { get => _scaleWidth; set => SetProperty(ref _scaleWidth, value); }

    /// <summary>Children's heights count at their local scale.</summary>
    public bool childScaleHeight { get => _scaleHeight; set => SetProperty(ref _scaleHeight, value); }

    /// <summary>The last child comes first.</summary>
    public bool reverseArrangement { get => _reverse; set => SetProperty(ref _reverse, value); }

    /// <summary>Computes the group's own sizes along <paramref name="axis"/> from its children's.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        RectOffset pad = padding;
        float combinedPadding = axis == 0 ? pad.horizontal : pad.vertical;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = m_RectChildren.Count;
        for (int i = 0; i < count; i++)
        {
            RectTransform child = m_RectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? child.localScale[axis] : 1f;
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min * scale + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred * scale + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min * scale + _spacing;
                totalPreferred += preferred * scale + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sets the children's positions (and, where controlled, sizes) along <paramref name="axis"/>.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        RectOffset pad = padding;
        Rect rect = rectTransform.rect;
        float size = axis == 0 ? rect.width : rect.height;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = m_RectChildren.Count;
        int start = _reverse ? count - 1 : 0, end = _reverse ? -1 : count, step = _reverse ? -1 : 1;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? pad.horizontal : pad.vertical);
            for (int i = start; i != end; i += step)
            {
                RectTransform child = m_RectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? child.localScale[axis] : 1f;
                float required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float startOffset = GetStartOffset(axis, required * scale);
                if (controlSize)
                {
                    SetChildAlongAxisWithScale(child, axis, startOffset, required, scale);
                }
                else
                {
                    float offsetInCell = (required - child.sizeDelta[axis]) * alignmentOnAxis;
                    SetChildAlongAxisWithScale(child, axis, startOffset + offsetInCell, scale);
                }
            }
            return;
        }
        float pos = axis == 0 ? pad.left : pad.top;
        float flexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? pad.horizontal : pad.vertical));
            else flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        }
        for (int i = start; i != end; i += step)
        {
            RectTransform child = m_RectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? child.localScale[axis] : 1f;
            float childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxisWithScale(child, axis, pos, childSize, scale);
            }
            else
            {
                float offsetInCell = (childSize - child.sizeDelta[axis]) * alignmentOnAxis;
                SetChildAlongAxisWithScale(child, axis, pos + offsetInCell, scale);
            }
            pos += childSize * scale + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = child.sizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}
