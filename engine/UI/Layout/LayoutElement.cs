namespace Engine;

/// <summary>
/// Overrides the sizes a layout group reads for its rectangle: any of the minimum, preferred and flexible widths and
/// heights that are 0 or more win over the graphics' own (at priority 1), and <see cref="ignoreLayout"/> takes the
/// rectangle out of its parent's layout altogether.
/// </summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer, INeedsRectTransform
{
    private bool _ignoreLayout;
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;
    private int _layoutPriority = 1;

    /// <summary>Leaves the rectangle where it is: the parent's layout group neither places nor sizes it.</summary>
    public virtual bool ignoreLayout
    {
        get => _ignoreLayout;
        set { if (_ignoreLayout != value) { _ignoreLayout = value; SetDirty(); } }
    }

    public virtual float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public virtual float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public virtual float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public virtual float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public virtual float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public virtual float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>Wins over layout elements of lower priority on the same object (graphics have 0).</summary>
    public virtual int layoutPriority
    {
        get => _layoutPriority;
        set { if (_layoutPriority != value) { _layoutPriority = value; SetDirty(); } }
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    private void Set(ref float field, float value)
    {
        if (field.Equals(value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Asks the layout above to run again.</summary>
    protected void SetDirty()
    {
        if (IsAttached && IsActive()) LayoutRebuilder.MarkLayoutForRebuild((RectTransform)transform);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        if (IsAttached) LayoutRebuilder.MarkLayoutForRebuild((RectTransform)transform);
    }

    protected override void OnTransformParentChanged() => SetDirty();
}
