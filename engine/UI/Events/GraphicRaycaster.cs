namespace Engine;

/// <summary>Something the event system asks which objects lie under a pointer.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    /// <summary>The camera the hits are seen through (null for screen-space UI, which is in screen pixels).</summary>
    public virtual Camera? eventCamera => null;

    /// <summary>Carried for comparison with other raycasters; hits are ordered by drawing order.</summary>
    public virtual int sortOrderPriority => int.MinValue;

    /// <summary>Carried for comparison with other raycasters; hits are ordered by drawing order.</summary>
    public virtual int renderOrderPriority => int.MinValue;

    /// <summary>Appends the hits under the pointer, topmost first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);
}

/// <summary>
/// Hits the graphics of its canvas (those whose nearest enabled canvas is this one): graphics with
/// <see cref="Graphic.raycastTarget"/> set, on active objects, whose rectangle holds the pointer inside every clip
/// above them and whose canvas groups block raycasts.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Skips graphics turned away from the viewer.</summary>
    public bool ignoreReversedGraphics { get; set; } = true;

    /// <summary>The canvas on the same object.</summary>
    public Canvas? canvas => IsAttached ? GetComponent<Canvas>() : null;

    public override Camera? eventCamera
    {
        get
        {
            Canvas? c = canvas;
            return c is null || c.renderMode == RenderMode.ScreenSpaceOverlay ? null : c.worldCamera;
        }
    }

    public override int sortOrderPriority => canvas is { renderMode: RenderMode.ScreenSpaceOverlay } c ? c.sortingOrder : base.sortOrderPriority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        CanvasSystem.Of(World.Require()).Raycast(eventData.position, this, resultAppendList);
    }

    protected override void OnEnable() => CanvasSystem.Of(World.Require()).Register(this);

    protected override void OnDisable() => CanvasSystem.TryOf(World.Current)?.Unregister(this);
}
