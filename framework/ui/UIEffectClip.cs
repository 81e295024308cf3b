using Engine;

namespace Tessara;

/// <summary>
/// Clips the particle and mesh effects below it to a scroll view's viewport: it hands their materials the
/// viewport's world rectangle (min x, min y, max x, max y) as the vector "_Area", outside which the renderer does
/// not draw them.
/// </summary>
public class UIEffectClip : Behaviour
{
    /// <summary>The shader property that carries the clip rectangle.</summary>
    public const string AreaProperty = "_Area";

    /// <summary>The clip rectangle in world coordinates: minimum x, minimum y, maximum x, maximum y.</summary>
    public Vector4 area;

    /// <summary>The effects' own material instances, as found by the last refresh.</summary>
    public List<Material> m_materialList = new();

    /// <summary>The scroll view whose viewport clips the effects.</summary>
    public ScrollRect? scrollRect;

    private readonly List<ParticleSystemRenderer> _particles = new();
    private readonly List<MeshRenderer> _meshes = new();

    /// <summary>Clips to <paramref name="sr"/>'s viewport from now on (nothing for none).</summary>
    public void Initial(ScrollRect? sr)
    {
        if (sr is null) return;
        scrollRect = sr;
        OnRefresh();
    }

    /// <summary>Collects the materials of every particle system and mesh below (inactive ones too) and sets the area on them.</summary>
    public void OnRefresh()
    {
        m_materialList.Clear();
        GetComponentsInChildren(true, _particles);
        for (int i = 0; i < _particles.Count; i++) AddMaterial(_particles[i]);
        GetComponentsInChildren(true, _meshes);
        for (int i = 0; i < _meshes.Count; i++) AddMaterial(_meshes[i]);
        _particles.Clear();
        _meshes.Clear();
        RefreshArea();
    }

    private void AddMaterial(Renderer r)
    {
        Material? m = r.material;
        if (m is not null) m_materialList.Add(m);
    }

    /// <summary>Sets the area from the scroll view's viewport (its own rectangle when it has no viewport).</summary>
    public void RefreshArea()
    {
        if (!EngineObject.Alive(scrollRect)) return;
        RectTransform view = EngineObject.Alive(scrollRect.viewport) ? scrollRect.viewport : scrollRect.rectTransform;
        RefreshAreaByRectTransform(view);
    }

    /// <summary>Sets the area from <paramref name="rectTrans"/>: its size at the UI root's scale, about its centre.</summary>
    public void RefreshAreaByRectTransform(RectTransform? rectTrans)
    {
        if (!EngineObject.Alive(rectTrans)) return;
        Rect r = rectTrans.rect;
        float w = r.width, h = r.height;
        Vector3 s = HierarachyNode.UiRoot.localScale;
        Vector3 p = rectTrans.position;
        Vector2 q = rectTrans.pivot;
        float cx = p.x + s.x * w * (0.5f - q.x);
        float cy = p.y + s.y * h * (0.5f - q.y);
        area = new Vector4(cx - 0.5f * w * s.x, cy - 0.5f * h * s.y, cx + 0.5f * w * s.x, cy + 0.5f * h * s.y);
        for (int i = 0; i < m_materialList.Count; i++)
        {
            if (EngineObject.Alive(m_materialList[i])) m_materialList[i].SetVector(AreaProperty, area);
        }
    }
}
