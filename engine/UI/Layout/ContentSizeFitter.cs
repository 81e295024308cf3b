/*
 * Resizes its own rectangle during layout, one axis at a time, through Fit. Changing a mode,
 * enabling or disabling the component, or a change of the rectangle's dimensions marks it for a
 * rebuild, and the layout pass then calls the two SetLayout methods.
 */
namespace Engine;

/// <summary>Sizes its own rectangle to the minimum or preferred size of what is on it (a layout group, a text), per axis.</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController, INeedsRectTransform
{
    /// <summary>Which size the rectangle takes on an axis.</summary>
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode horizontalFit
    {
        get => _horizontal;
        set { if (_horizontal != value) { _horizontal = value; SetDirty(); } }
    }

    public FitMode verticalFit
    {
        get => _vertical;
        set { if (_vertical != value) { _vertical = value; SetDirty(); } }
    }

    public virtual void SetLayoutHorizontal() => Fit(0, _horizontal);

    public virtual void SetLayoutVertical() => Fit(1, _vertical);

    private void Fit(int axis, FitMode mode)
    {
        // Returns before touching the rectangle, so an unconstrained axis keeps whatever size it
        // was given.
        if (mode == FitMode.Unconstrained) return;
        var rect = (RectTransform)transform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected void SetDirty()
    {
        // Nothing is marked while detached or inactive; OnEnable marks it later.
        if (IsAttached && IsActive()) LayoutRebuilder.MarkLayoutForRebuild((RectTransform)transform);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        // Does not go through SetDirty, whose IsActive test could reject the request while the
        // component is being disabled.
        if (IsAttached) LayoutRebuilder.MarkLayoutForRebuild((RectTransform)transform);
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();
}
