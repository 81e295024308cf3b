using Engine;

namespace Tessara;

/// <summary>One floating text for <see cref="BubbleMgr"/>: made with the empty constructor and filled by the caller.</summary>
public sealed class BubbleData
{
    public enum BubbleType
    {
        /// <summary>A text that rises over its object and goes back to its pool.</summary>
        HUD = 0,
    }

    public BubbleType bubbleType;

    /// <summary>The text's font size.</summary>
    public int FontSize;

    public Color fontColor;

    /// <summary>The object over which the bubble starts.</summary>
    public Transform? transform;

    /// <summary>How far the bubble rises, in UI units.</summary>
    public float height;

    /// <summary>How long the rise takes, in seconds.</summary>
    public float upSpeed;

    public string? Content;

    /// <summary>The address of the bubble template (a text on its root).</summary>
    public string? prefabName;
}
