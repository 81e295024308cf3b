namespace Engine;

/// <summary>Something with minimum, preferred and flexible sizes that layout groups read (texts, images, layout elements).</summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal sizes; called children first, before any width is set.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical sizes; called children first, after every width is set.</summary>
    void CalculateLayoutInputVertical();

    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }

    /// <summary>Which of several elements on one object wins: the highest priority that gives a value.</summary>
    int layoutPriority { get; }
}

/// <summary>Something that sets rectangles' sizes and positions during the layout phase.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children (horizontal, vertical and grid groups).</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rectangle (content size fitters, aspect fitters).</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Elements that ask to be left out of their parent's layout.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
