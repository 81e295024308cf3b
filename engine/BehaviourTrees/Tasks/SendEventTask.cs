namespace Engine;

/// <summary>Sends a tree event with an int argument to the handlers registered on its own tree, and succeeds.</summary>
public sealed class SendEventTask : ActionTask
{
    [TaskParameter] public string eventName = string.Empty;

    [TaskParameter] public int argument;

    public override TreeStatus OnUpdate()
    {
        Owner.SendEvent(eventName, argument);
        return TreeStatus.Success;
    }

    public override string? CheckParameters() => string.IsNullOrEmpty(eventName) ? "\"eventName\" is empty: say which tree event to send" : null;
}
