/*
 * Answers pointer hit tests from the same walk that orders drawing, so what is hit follows what is
 * drawn on top. Raycast refills the shared _items array through Walk, then tests it from the last
 * item down, cheap flags before geometry. RaycasterOn picks the raycaster for an item's canvas,
 * and HitsPadded applies the graphic's own margins. Hits are appended; results is not cleared
 * here.
 */
namespace Engine;

public sealed partial class CanvasSystem
{
    /// <summary>
    /// Appends every graphic under the screen point, topmost first: the current drawing order walked from the top.
    /// With <paramref name="only"/> set, only that raycaster's canvas is hit; otherwise every canvas with a live raycaster.
    /// </summary>
    internal void Raycast(Vector2 screenPoint, GraphicRaycaster? only, List<RaycastResult> results)
    {
        Walk();
        for (int i = _itemCount - 1; i >= 0; i--)
        {
            ref UIWalkItem item = ref _items[i];
            Graphic g = item.Graphic;
            // Alpha is not tested, so a fully faded graphic can still be hit unless a canvas group
            // stops blocking.
            if (!g.raycastTarget || !item.BlocksRaycasts) continue;
            // Looks only on the nearest canvas: a nested canvas without its own active raycaster
            // makes its graphics unhittable, even if the root has one.
            GraphicRaycaster? module = RaycasterOn(item.Canvas);
            if (module is null || (only is not null && !ReferenceEquals(module, only))) continue;
            if (item.Clipped && !item.Clip.Contains(screenPoint)) continue;
            if (module.ignoreReversedGraphics && g.transform.forward.z < 0f) continue;
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(g.rectTransform, screenPoint, null, out Vector3 world)) continue;
            if (!HitsPadded(g, world)) continue;
            if (!g.Raycast(screenPoint, module.eventCamera)) continue;
            results.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = module,
                index = results.Count,
                depth = i,
                sortingLayer = item.Canvas.sortingLayerID,
                sortingOrder = item.Canvas.sortingOrder,
                worldPosition = world,
                worldNormal = -g.transform.forward,
                screenPosition = screenPoint,
            });
        }
    }

    private static GraphicRaycaster? RaycasterOn(Canvas canvas)
    {
        List<Component> comps = canvas.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is GraphicRaycaster { isActiveAndEnabled: true } r) return r;
        }
        return null;
    }

    private static bool HitsPadded(Graphic g, Vector3 world)
    {
        Vector3 local = g.transform.InverseTransformPoint(world);
        Rect r = g.rectTransform.rect;
        Vector4 pad = g.raycastPadding;
        // Padding moves each edge inward: with x 0, width 100, pad.x 10 and pad.z 20, local x from
        // 10 to 80 hits. Negative padding widens the range.
        return local.x >= r.x + pad.x && local.x <= r.x + r.width - pad.z
            && local.y >= r.y + pad.y && local.y <= r.y + r.height - pad.w;
    }
}
