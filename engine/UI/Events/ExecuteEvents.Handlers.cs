/*
 * Supplies the ready-made delegates that tell ExecuteEvents.Execute and ExecuteHierarchy which
 * handler method to call. The delegate's type argument also fixes T there, so passing one of these
 * properties decides both which components are collected and what is invoked on them. Each lambda
 * is static and captures nothing, so one shared instance serves every send without a new
 * allocation. The pointer, drag and scroll kinds check the event's type first; the selection,
 * submit and cancel kinds pass it on unchanged.
 */
namespace Engine;

public static partial class ExecuteEvents
{
    /// <summary>
    /// With a plain BaseEventData or null, the validation throws before the handler runs. Execute
    /// catches that for each component and reports it, yet still returns true, so ExecuteHierarchy
    /// stops bubbling there.
    /// </summary>
    private static readonly EventFunction<IPointerEnterHandler> s_PointerEnter = static (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d));
    private static readonly EventFunction<IPointerExitHandler> s_PointerExit = static (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d));
    private static readonly EventFunction<IPointerDownHandler> s_PointerDown = static (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d));
    /// <summary>
    /// An up does not imply a click: it is also sent when a drag takes over from a different
    /// pressed object and when the input module is deactivated.
    /// </summary>
    private static readonly EventFunction<IPointerUpHandler> s_PointerUp = static (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d));
    private static readonly EventFunction<IPointerClickHandler> s_PointerClick = static (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d));
    /// <summary>
    /// Sent during the press, after useDragThreshold is reset to true, so a handler that clears it
    /// lets the drag begin without any travel.
    /// </summary>
    private static readonly EventFunction<IInitializePotentialDragHandler> s_InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d));
    private static readonly EventFunction<IBeginDragHandler> s_BeginDrag = static (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d));
    private static readonly EventFunction<IDragHandler> s_Drag = static (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d));
    private static readonly EventFunction<IEndDragHandler> s_EndDrag = static (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d));
    private static readonly EventFunction<IDropHandler> s_Drop = static (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d));
    private static readonly EventFunction<IScrollHandler> s_Scroll = static (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d));
    /// <summary>
    /// No cast from here on: SetSelectedGameObject sends a plain BaseEventData when it is given no
    /// pointer event, which validation as PointerEventData would reject.
    /// </summary>
    private static readonly EventFunction<IUpdateSelectedHandler> s_UpdateSelected = static (h, d) => h.OnUpdateSelected(d);
    private static readonly EventFunction<ISelectHandler> s_Select = static (h, d) => h.OnSelect(d);
    private static readonly EventFunction<IDeselectHandler> s_Deselect = static (h, d) => h.OnDeselect(d);
    private static readonly EventFunction<ISubmitHandler> s_Submit = static (h, d) => h.OnSubmit(d);
    private static readonly EventFunction<ICancelHandler> s_Cancel = static (h, d) => h.OnCancel(d);

    public static EventFunction<IPointerEnterHandler> pointerEnterHandler => s_PointerEnter;
    public static EventFunction<IPointerExitHandler> pointerExitHandler => s_PointerExit;
    public static EventFunction<IPointerDownHandler> pointerDownHandler => s_PointerDown;
    public static EventFunction<IPointerUpHandler> pointerUpHandler => s_PointerUp;
    public static EventFunction<IPointerClickHandler> pointerClickHandler => s_PointerClick;
    public static EventFunction<IInitializePotentialDragHandler> initializePotentialDrag => s_InitializePotentialDrag;
    public static EventFunction<IBeginDragHandler> beginDragHandler => s_BeginDrag;
    public static EventFunction<IDragHandler> dragHandler => s_Drag;
    public static EventFunction<IEndDragHandler> endDragHandler => s_EndDrag;
    public static EventFunction<IDropHandler> dropHandler => s_Drop;
    public static EventFunction<IScrollHandler> scrollHandler => s_Scroll;
    public static EventFunction<IUpdateSelectedHandler> updateSelectedHandler => s_UpdateSelected;
    public static EventFunction<ISelectHandler> selectHandler => s_Select;
    public static EventFunction<IDeselectHandler> deselectHandler => s_Deselect;
    public static EventFunction<ISubmitHandler> submitHandler => s_Submit;
    public static EventFunction<ICancelHandler> cancelHandler => s_Cancel;
}
