namespace Game;

/// <summary>A view's status changed. Unlike the other events, every change takes a new object from its pool.</summary>
public sealed class OnViewStatusChanged : Event
{
    public string? viewId;
    public eViewStatus oldStatus;
    public eViewStatus curStatus;
}
