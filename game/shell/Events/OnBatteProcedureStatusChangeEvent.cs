namespace Game;

/// <summary>The match status changed.</summary>
public sealed class OnBatteProcedureStatusChangeEvent : Event
{
    public eGameProcedureStatus OldStatus;
    public eGameProcedureStatus CurStatus;
}
