namespace Engine;

/// <summary>
/// The base of everything drawn on a canvas. Changes mark the element dirty; the canvas rebuilds dirty elements
/// before it draws, so an unchanged UI costs nothing per frame.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;

    /// <summary>The tint, multiplied into the element's colours.</summary>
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

    /// <summary>Bumped whenever the element's geometry or material must be rebuilt.</summary>
    public int DirtyVersion { get; private set; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Asks for the element's geometry to be rebuilt before the next draw.</summary>
    public virtual void SetVerticesDirty() => DirtyVersion++;

    public virtual void SetMaterialDirty() => DirtyVersion++;

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable() => SetAllDirty();
}
