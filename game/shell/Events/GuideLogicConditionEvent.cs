namespace Game;

/// <summary>A condition a tutorial drag step may wait for.</summary>
public sealed class GuideLogicConditionEvent : Event
{
    public GuideLogicOperationConditionType type;
    public bool condition;
}
