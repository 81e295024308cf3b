using Engine;

namespace Tessara;

public static partial class BubbleMgr
{
    /// <summary>How long a bubble holds still before it rises.</summary>
    public const float HoldSeconds = 0.1f;

    /// <summary>How long after the rise ends a bubble goes back to its pool.</summary>
    public const float LingerSeconds = 0.3f;

    /// <summary>Shows one request; false when it could not be shown (its object is gone, no parent, no instance).</summary>
    private static bool Show(BubbleData data)
    {
        // The request may have waited frames for its template: its object can be gone by now.
        if (!EngineObject.Alive(data.transform)) return false;
        if (_uiParent is not RectTransform parent || !EngineObject.Alive(parent))
        {
            if (!_noParentReported)
            {
                _noParentReported = true;
                ULogger.Error(0, "BubbleMgr: no UI parent to show bubbles under; set BubbleMgr._uiParent to the Scene UI layer at start-up");
            }
            return false;
        }
        GameObject? instance = GoPoolMgr.Allocate(data.prefabName!);
        if (instance is null) return false;
        RectTransform rect = instance.GetOrAddComponent<RectTransform>();
        rect.SetParent(parent, false);
        Vector2 start = EngineExtensions.WorldPosToUI(data.transform!.position, parent);
        rect.anchoredPosition3D = new Vector3(start.x, start.y, 0f);
        if (instance.GetComponent<Text>() is { } text)
        {
            text.text = data.Content ?? string.Empty;
            text.color = data.fontColor;
            text.fontSize = data.FontSize;
        }
        else ULogger.Error(0, "BubbleMgr: the template {0} has no text on its root", data.prefabName);
        if (data.bubbleType != BubbleData.BubbleType.HUD) return true;

        float top = EngineExtensions.WorldPosToUI(data.transform.position, parent).y + data.height;
        Sequence rise = Tweens.Sequence().SetTarget(rect);
        rise.Append(rect.DOAnchorPosX(rect.anchoredPosition.x, HoldSeconds));
        rise.Append(rect.DOAnchorPosY(top, data.upSpeed));
        int session = _session;
        TimerMgr.StartTimeTick(data.upSpeed + LingerSeconds, _ => Recycle(data, instance, rise, session));
        _bubbles![data] = rect;
        return true;
    }

    private static void Recycle(BubbleData data, GameObject instance, Sequence rise, int session)
    {
        bool current = IsRunning && session == _session;
        if (current && EngineObject.Alive(instance))
        {
            rise.Complete();
            _bubbles!.Remove(data);
            GoPoolMgr.Recycle(instance);
            return;
        }
        // Its pool was freed with the match that showed it (the instance goes with the pool), or someone destroyed it.
        rise.Kill();
        if (current) _bubbles!.Remove(data);
    }
}
