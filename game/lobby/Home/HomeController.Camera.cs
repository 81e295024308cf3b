using Engine;
using Tessara;

namespace Game;

public sealed partial class HomeController
{
    private readonly Action<UIEventAdaptor, PointerEventData> _onOperationAreaBeginDrag;
    private readonly Action<UIEventAdaptor, PointerEventData> _onOperationAreaDrag;
    private readonly Action<UIEventAdaptor, PointerEventData> _onOperationAreaEndDrag;
    private readonly Action<UIEventAdaptor, PointerEventData> _onOperationAreaClik;

    // The camera over the zoo stays on the overview: dragging along the zoo, the bounds the pens give, and choosing a
    // pen or an animal by touching it come with the zoo's camera and touch handling.

    /// <summary>Places the follow object for the depth; the overview's place is where the screen started.</summary>
    public void RefreshCameraFollow()
    {
    }

    /// <summary>The camera's bounds along the zoo, from the pens that stand.</summary>
    public void RefreshZooBounds()
    {
    }

    private void OnOperationAreaBeginDrag(UIEventAdaptor adaptor, PointerEventData data)
    {
    }

    private void OnOperationAreaDrag(UIEventAdaptor adaptor, PointerEventData data)
    {
    }

    private void OnOperationAreaEndDrag(UIEventAdaptor adaptor, PointerEventData data)
    {
    }

    private void OnOperationAreaClik(UIEventAdaptor adaptor, PointerEventData data)
    {
    }
}
