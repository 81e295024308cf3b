namespace Engine;

/// <summary>
/// The base of everything drawn on a canvas. Changes mark the element dirty; the canvas rebuilds a dirty element's
/// mesh (through <see cref="OnPopulateMesh"/> and then every mesh modifier on the object) before it draws, so an
/// unchanged UI costs nothing per frame.
/// </summary>
public abstract partial class Graphic : UIBehaviour, INeedsRectTransform, ICanvasElement
{
    private Color _color = Color.white;
    private Material? _material;

    /// <summary>The tint, multiplied into the element's vertex colours.</summary>
    public Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Shrinks (positive) or grows (negative) the hit area from the rectangle: left, bottom, right, top.</summary>
    public Vector4 raycastPadding { get; set; }

    /// <summary>Bumped whenever the element's geometry or material must be rebuilt.</summary>
    public int DirtyVersion { get; private set; }

    /// <summary>The element's rectangle.</summary>
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The material every graphic without one of its own shares (shader "UI/Default").</summary>
    public static Material defaultGraphicMaterial => CanvasSystem.Of(World.Require()).DefaultMaterial;

    /// <summary>The material used when none is set: the shared default UI material.</summary>
    public virtual Material defaultMaterial => defaultGraphicMaterial;

    /// <summary>The element's own material, or the default one; setting null goes back to the default.</summary>
    public virtual Material material
    {
        get => _material ?? defaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material the renderer uses (the element's material; masks may swap it later).</summary>
    public virtual Material materialForRendering => material;

    /// <summary>The texture drawn with; null draws plain white (vertex colours only).</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>The nearest enabled canvas above (or on) the element's object, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.Parent)
            {
                Canvas? c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The element's place in the last draw list (-1 when it was not drawn); later means on top.</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>Asks for the element's geometry to be rebuilt before the next draw.</summary>
    public virtual void SetVerticesDirty() => DirtyVersion++;

    /// <summary>Asks for the element's material to be taken up again before the next draw.</summary>
    public virtual void SetMaterialDirty() => DirtyVersion++;

    /// <summary>Tells layout controllers above that this element's preferred size may have changed.</summary>
    public virtual void SetLayoutDirty()
    {
        if (IsAttached) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Marks layout, geometry and material dirty.</summary>
    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>The rectangle the element draws in (its own rectangle).</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>
    /// Whether a screen point hits the element beyond its rectangle test: every raycast filter on the object (and,
    /// unless a canvas group ignores its parents, above it) must accept the point.
    /// </summary>
    public virtual bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            List<Component> list = t.gameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is ICanvasRaycastFilter filter && (list[i] is not Behaviour b || b.isActiveAndEnabled))
                {
                    if (!filter.IsRaycastLocationValid(sp, eventCamera)) return false;
                }
            }
            if (t.gameObject.GetComponent<Canvas>() is { overrideSorting: true }) break;
        }
        return true;
    }

    /// <summary>Rebuilds the mesh now when the registry asks for the pre-render phase.</summary>
    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update == CanvasUpdate.PreRender) EnsureMesh();
    }

    /// <summary>After the registry's layout phases.</summary>
    public virtual void LayoutComplete() { }

    /// <summary>After the registry's graphic phases.</summary>
    public virtual void GraphicUpdateComplete() { }

    Transform ICanvasElement.transform => transform;

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable() => SetAllDirty();

    protected override void OnRectTransformDimensionsChange()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnTransformParentChanged() => SetAllDirty();
}
