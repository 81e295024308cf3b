using Engine;

namespace Game;

/// <summary>A node of a view was shown or hidden, for the tutorial.</summary>
public sealed class GuiLogicNodeStatusChangeEvent : Event
{
    public string? viewId;
    public GameObject? changedNode;
    public bool status;
}
