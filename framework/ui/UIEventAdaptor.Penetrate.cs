using Engine;

namespace Tessara;

public partial class UIEventAdaptor
{
    private readonly List<RaycastResult> _hits = new();

    /// <summary>
    /// Runs the same kind of handler, with the same event, on <see cref="PentrateObject"/> when it lies under the
    /// pointer (under other elements too: every hit is searched), without bubbling to its parents.
    /// </summary>
    /// <remarks>
    /// An adaptor that is already passing an event on passes nothing more, and nothing is passed to an element whose
    /// adaptor is passing one on: elements that pass through to each other hand an event over once instead of calling
    /// each other until the stack runs out.
    /// </remarks>
    private void Penetrate<T>(PointerEventData eventData, ExecuteEvents.EventFunction<T> handler) where T : class, IEventSystemHandler
    {
        GameObject? target = PentrateObject;
        if (!EngineObject.Alive(target) || _areadlyPenetrateLayerCount > 0f || IsPassingOn(target)) return;
        EventSystem? es = eventData.eventSystem ?? EventSystem.current;
        if (es is null) return;
        es.RaycastAll(eventData, _hits);
        _areadlyPenetrateLayerCount += 1f;
        try
        {
            for (int i = 0; i < _hits.Count; i++)
            {
                if (!ReferenceEquals(_hits[i].gameObject, target)) continue;
                ExecuteEvents.Execute(target, eventData, handler);
                break;
            }
        }
        finally
        {
            _areadlyPenetrateLayerCount = 0f;
            _hits.Clear();
        }
    }

    private static readonly List<UIEventAdaptor> Scratch = new();

    private static bool IsPassingOn(GameObject target)
    {
        target.GetComponents(Scratch);
        bool passing = false;
        for (int i = 0; i < Scratch.Count; i++) passing |= Scratch[i]._areadlyPenetrateLayerCount > 0f;
        Scratch.Clear();
        return passing;
    }
}
