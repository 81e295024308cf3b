namespace Engine;

/// <summary>
/// The base of the layout groups: a controller that places and sizes its active children (those that do not ignore
/// layout) inside its rectangle less the <see cref="padding"/>, and tells its own parent its minimum, preferred and
/// flexible sizes. It runs only when something marked it dirty (a child added, removed, reordered or switched, a
/// child's size wish changed, its own size or settings changed), so an unchanged layout costs nothing a frame.
/// </summary>
/// <remarks>Children are anchored to the group's upper-left corner while the group drives them.</remarks>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup, INeedsRectTransform
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMinSize, _totalPreferredSize, _totalFlexibleSize;

    /// <summary>The children placed in the last rebuild, in sibling order.</summary>
    protected readonly List<RectTransform> m_RectChildren = new();

    /// <summary>Space kept free inside each edge. Assign a new offset (or call <see cref="SetDirty"/>) after changing one.</summary>
    public RectOffset padding
    {
        get => _padding;
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    /// <summary>Where the children sit when they take up less room than the group has.</summary>
    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment != value) { _childAlignment = value; SetDirty(); } }
    }

    /// <summary>The group's rectangle.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The children the group lays out.</summary>
    public IReadOnlyList<RectTransform> rectChildren => m_RectChildren;

    public virtual float minWidth => GetTotalMinSize(0);
    public virtual float preferredWidth => GetTotalPreferredSize(0);
    public virtual float flexibleWidth => GetTotalFlexibleSize(0);
    public virtual float minHeight => GetTotalMinSize(1);
    public virtual float preferredHeight => GetTotalPreferredSize(1);
    public virtual float flexibleHeight => GetTotalFlexibleSize(1);
    public virtual int layoutPriority => 0;

    /// <summary>Collects the children to lay out; subclasses then compute the horizontal sizes.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        m_RectChildren.Clear();
        List<Transform> kids = transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is not RectTransform rt || !rt.gameObject.activeInHierarchy || IgnoresLayout(rt)) continue;
            m_RectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    private static bool IgnoresLayout(RectTransform rt)
    {
        List<Component> list = rt.gameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is ILayoutIgnorer { ignoreLayout: true } && list[i] is Behaviour { isActiveAndEnabled: true }) return true;
        }
        return false;
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMinSize.x : _totalMinSize.y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferredSize.x : _totalPreferredSize.y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexibleSize.x : _totalFlexibleSize.y;

    /// <summary>Records the sizes the group reports to its parent along one axis.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMinSize.x = totalMin;
            _totalPreferredSize.x = totalPreferred;
            _totalFlexibleSize.x = totalFlexible;
        }
        else
        {
            _totalMinSize.y = totalMin;
            _totalPreferredSize.y = totalPreferred;
            _totalFlexibleSize.y = totalFlexible;
        }
    }

    /// <summary>0, 0.5 or 1: where along the axis the children's block sits in the free space.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        int a = (int)_childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Where a block needing <paramref name="requiredSpaceWithoutPadding"/> starts along the axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along the axis: <paramref name="pos"/> from the left (or top) edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos) => Place(rect, axis, pos, null, 1f);

    /// <summary>Places a child along the axis and makes it <paramref name="size"/> long.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) => Place(rect, axis, pos, size, 1f);

    /// <summary>As <see cref="SetChildAlongAxis(RectTransform, int, float, float)"/> for a child drawn at <paramref name="scaleFactor"/>.</summary>
    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float size, float scaleFactor) => Place(rect, axis, pos, size, scaleFactor);

    /// <summary>As <see cref="SetChildAlongAxis(RectTransform, int, float)"/> for a child drawn at <paramref name="scaleFactor"/>.</summary>
    protected void SetChildAlongAxisWithScale(RectTransform rect, int axis, float pos, float scaleFactor) => Place(rect, axis, pos, null, scaleFactor);

    private static void Place(RectTransform rect, int axis, float pos, float? size, float scale)
    {
        if (rect is null) return;
        Vector2 anchor = new(0f, 1f);
        Vector2 sd = rect.sizeDelta;
        if (size is float s) sd[axis] = s;
        float length = sd[axis];
        Vector2 ap = rect.anchoredPosition;
        Vector2 pivot = rect.pivot;
        ap[axis] = axis == 0 ? pos + length * pivot.x * scale : -pos - length * (1f - pivot.y) * scale;
        // Anchors to the upper-left corner only along this axis, so the other axis keeps its own until its turn.
        Vector2 min = rect.anchorMin, max = rect.anchorMax;
        min[axis] = anchor[axis];
        max[axis] = anchor[axis];
        rect.SetLayout(min, max, pivot, ap, sd);
    }

    /// <summary>Asks for the layout to run again at the end of the frame.</summary>
    protected void SetDirty()
    {
        if (!IsAttached || !IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        m_RectChildren.Clear();
        if (IsAttached) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    protected override void OnTransformChildrenChanged() => SetDirty();

    protected override void OnTransformParentChanged() => SetDirty();

    /// <summary>Sets a field and marks the layout dirty when the value changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }
}
