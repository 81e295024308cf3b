namespace Engine;

/// <summary>Components that only work on a rectangle transform; adding one gives its object a rectangle transform.</summary>
internal interface INeedsRectTransform { }

/// <summary>A component that edits a graphic's mesh after the graphic has built it (text effects, outlines, shadows).</summary>
public interface IMeshModifier
{
    /// <summary>Reads and rewrites the builder's vertices; called on every rebuild of the graphic on the same object.</summary>
    void ModifyMesh(VertexHelper verts);
}

/// <summary>A component that can refuse pointer hits on its object's graphics (custom hit shapes).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera);
}

/// <summary>The phases of a canvas update: three of layout, two before drawing.</summary>
public enum CanvasUpdate
{
    Prelayout = 0,
    Layout = 1,
    PostLayout = 2,
    PreRender = 3,
    LatePreRender = 4,
    MaxUpdateValue = 5,
}

/// <summary>Something the canvas update registry rebuilds in its phases (layout rebuilders, graphics).</summary>
public interface ICanvasElement
{
    /// <summary>Runs one phase of the rebuild.</summary>
    void Rebuild(CanvasUpdate executing);

    Transform transform { get; }

    /// <summary>After every layout phase of this update has run.</summary>
    void LayoutComplete();

    /// <summary>After every graphic phase of this update has run.</summary>
    void GraphicUpdateComplete();

    bool IsDestroyed();
}
