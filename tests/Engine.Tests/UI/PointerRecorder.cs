/*
 * Provides event receivers that turn pointer callbacks into text entries, so a test can compare a
 * whole interaction as a list of strings. The types differ in the handler interfaces they
 * implement, and that decides which object the event system picks: an event a child does not
 * handle can go to a parent that does. A test replaces the Log lists with its own to get one
 * common order across objects.
 */
namespace Engine.Tests.UI;

/// <summary>A button-like target: records hover, press and click events as "name:event" into a list shared by a test.</summary>
internal class PointerRecorder : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Starts as a private list per recorder, so a recorder that is not connected to a test's list
    /// still works but its entries stay separate.
    /// </summary>
    public List<string> Log = new();

    protected void Add(string e) => Log.Add($"{name}:{e}");

    public void OnPointerEnter(PointerEventData d) => Add("enter");
    public void OnPointerExit(PointerEventData d) => Add("exit");
    public void OnPointerDown(PointerEventData d) => Add("down");
    public void OnPointerUp(PointerEventData d) => Add("up");
    /// <summary>
    /// A count of 0 or 1 gives "click" and a count of 2 gives "click2". Events built by hand
    /// without a count are therefore logged as plain clicks.
    /// </summary>
    public void OnPointerClick(PointerEventData d) => Add("click" + (d.clickCount > 1 ? d.clickCount.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));
}

/// <summary>A target that also drags and takes drops.</summary>
internal sealed class DragRecorder : PointerRecorder, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public void OnInitializePotentialDrag(PointerEventData d) => Add("init-drag");
    public void OnBeginDrag(PointerEventData d) => Add("begin-drag");
    public void OnDrag(PointerEventData d) => Add("drag");
    public void OnEndDrag(PointerEventData d) => Add("end-drag");
    public void OnDrop(PointerEventData d) => Add("drop");
}

/// <summary>A scroll-list-like target: drags and the wheel only.</summary>
internal sealed class ListRecorder : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// This type implements no hover, press or click interface, so those events leave no entry for
    /// the list itself.
    /// </summary>
    public List<string> Log = new();
    private void Add(string e) => Log.Add($"{name}:{e}");
    public void OnInitializePotentialDrag(PointerEventData d) => Add("init-drag");
    public void OnBeginDrag(PointerEventData d) => Add("begin-drag");
    public void OnDrag(PointerEventData d) => Add("drag");
    public void OnEndDrag(PointerEventData d) => Add("end-drag");
    public void OnScroll(PointerEventData d) => Add("scroll");
}

/// <summary>Handles only clicks.</summary>
internal sealed class ClickOnly : UIBehaviour, IPointerClickHandler
{
    public List<string> Log = new();
    /// <summary>
    /// Ignores the click count, so repeated clicks give the same entry.
    /// </summary>
    public void OnPointerClick(PointerEventData d) => Log.Add($"{name}:click");
}
