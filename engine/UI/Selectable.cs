namespace Engine;

/// <summary>
/// The base of interactive widgets: whether they take input (their own switch and every canvas group above), and
/// the pointer's state over them.
/// </summary>
public class Selectable : UIBehaviour, INeedsRectTransform, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;

    /// <summary>The widget's own switch for input.</summary>
    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic that shows the widget's state (carried for templates; tint transitions come later).</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>Whether the pointer is over the widget.</summary>
    public bool isPointerInside { get; private set; }
    /// <summary>Whether the widget is pressed.</summary>
    public bool isPointerDown { get; private set; }
    /// <summary>Whether the widget is the selected object.</summary>
    public bool hasSelection { get; private set; }

    /// <summary>The widget's rectangle.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether input reaches the widget: its switch, and no canvas group above that turns interaction off.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && EventSystem.current is EventSystem es) es.SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnSelect(BaseEventData eventData) => hasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => hasSelection = false;

    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
    }
}
