namespace Engine;

/// <summary>Turns pointer input into UI events. Disabling it stops all UI input.</summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The most recently enabled event system.</summary>
    public static EventSystem? current { get; private set; }

    /// <summary>Pointer travel in pixels before a press counts as a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    protected override void OnEnable() => current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
    }
}
