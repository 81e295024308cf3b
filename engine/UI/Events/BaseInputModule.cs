namespace Engine;

/// <summary>The base of input modules: the event system's component that reads input and sends the UI events.</summary>
public abstract class BaseInputModule : UIBehaviour
{
    /// <summary>Reused by every raycast of the module.</summary>
    protected readonly List<RaycastResult> m_RaycastResultCache = new();

    /// <summary>The event system on the same object.</summary>
    protected EventSystem? eventSystem => IsAttached ? GetComponent<EventSystem>() : null;

    /// <summary>Reads this frame's input and sends the events.</summary>
    public abstract void Process();

    /// <summary>Whether the module wants to process this frame.</summary>
    public virtual bool ShouldActivateModule() => isActiveAndEnabled;

    /// <summary>The module became the event system's current one.</summary>
    public virtual void ActivateModule() { }

    /// <summary>The module stopped being the current one (or input was switched off).</summary>
    public virtual void DeactivateModule() { }

    /// <summary>Runs every frame before <see cref="Process"/>.</summary>
    public virtual void UpdateModule() { }

    /// <summary>Whether the pointer was over a UI element at the last raycast.</summary>
    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    /// <summary>The first valid hit (the list is topmost first).</summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].gameObject is not null) return candidates[i];
        }
        return default;
    }

    /// <summary>The nearest object that is an ancestor of both (or either itself), or null.</summary>
    protected static GameObject? FindCommonRoot(GameObject? g1, GameObject? g2)
    {
        if (g1 is null || g2 is null) return null;
        for (Transform? a = g1.transform; a is not null; a = a.Parent)
        {
            for (Transform? b = g2.transform; b is not null; b = b.Parent)
            {
                if (ReferenceEquals(a, b)) return a.gameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Moves the pointer's hover to <paramref name="newEnterTarget"/>: objects left (up to the common ancestor) hear
    /// exit, innermost first; objects entered hear enter, innermost first, as the hover list grows.
    /// </summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnterTarget)
    {
        if (newEnterTarget is not null && !EngineObject.Alive(newEnterTarget)) newEnterTarget = null;
        GameObject? old = EngineObject.Alive(data.pointerEnter) ? data.pointerEnter : null;
        if (newEnterTarget is null || old is null)
        {
            for (int i = 0; i < data.hovered.Count; i++) ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
            if (newEnterTarget is null) return;
        }
        if (ReferenceEquals(old, newEnterTarget) && data.pointerEnter is not null) return;
        GameObject? common = FindCommonRoot(data.pointerEnter, newEnterTarget);
        if (data.pointerEnter is not null)
        {
            for (Transform? t = data.pointerEnter.transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(t, common.transform)) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = newEnterTarget;
        for (Transform? t = newEnterTarget.transform; t is not null; t = t.Parent)
        {
            if (common is not null && ReferenceEquals(t, common.transform)) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }
}
