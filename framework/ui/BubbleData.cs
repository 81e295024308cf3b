using Engine;

namespace Tessara;

/// <summary>
/// One floating text for <see cref="BubbleMgr"/>: made with the empty constructor and filled by the caller, or taken
/// with <see cref="Rent"/>, in which case the manager gives it back to the spares once its bubble is done with it.
/// </summary>
public sealed class BubbleData
{
    private static readonly Stack<BubbleData> _spares = new(16);
    private bool _rented;

    /// <summary>A request from the spares (or a new one), all fields cleared, that goes back there once the manager is done with it.</summary>
    public static BubbleData Rent()
    {
        BubbleData data = _spares.Count > 0 ? _spares.Pop() : new BubbleData();
        data._rented = true;
        return data;
    }

    /// <summary>A request the manager is done with: a rented one is cleared and kept for the next <see cref="Rent"/>.</summary>
    internal static void GiveBack(BubbleData data)
    {
        if (!data._rented) return;
        data._rented = false;
        data.bubbleType = BubbleType.HUD;
        data.FontSize = 0;
        data.fontColor = default;
        data.transform = null;
        data.height = 0f;
        data.upSpeed = 0f;
        data.Content = null;
        data.prefabName = null;
        _spares.Push(data);
    }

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
