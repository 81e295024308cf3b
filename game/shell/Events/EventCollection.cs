namespace Game;

/// <summary>
/// The one shared object of each game event class, all created together on first use. Senders overwrite the fields
/// before each dispatch; a nested dispatch of the same class overwrites them again.
/// </summary>
public static class EventCollection
{
    public static readonly GameStateChangeStartEvent GameStateChangeStartEvent = new();
    public static readonly GameStateChangedFinishEvent GameStateChangedFinishEvent = new();
    public static readonly AllTableLoadFinishEvent AllTableLoadFinishEvent = new();
    public static readonly MainPlayerReset MainPlayerReset = new();
    public static readonly StartCameraLookAtEvent StartCameraLookAtEvent = new();
    public static readonly OnBatteProcedureStatusChangeEvent OnBatteProcedureStatusChangeEvent = new();
    public static readonly OnPlayerDeadEvent OnPlayerDeadEvent = new();
    public static readonly OnMainPlayerDeadEvent OnMainPlayerDeadEvent = new();
    public static readonly OnReviveMainPlayerEvent OnReviveMainPlayerEvent = new();
    private static readonly GuideLogicConditionEvent _guideLogicConditionEvent = new();
    private static readonly GuiLogicNodeStatusChangeEvent _guiLogicNodeStatusChangeEvent = new();
    public static readonly RefreshPlayerInfoEvent RefreshPlayerInfoEvent = new();
    public static readonly StartGreetTourGroupEvent StartGreetTourGroupEvent = new();
    public static readonly SceneLoadStart SceneLoadStart = new();
    public static readonly SceneLoadFinish SceneLoadFinish = new();
    public static readonly OnItemChangedEvent OnItemChangedEvent = new();

    public static GuideLogicConditionEvent GuideLogicConditionEvent => _guideLogicConditionEvent;

    public static GuiLogicNodeStatusChangeEvent GuiLogicNodeStatusChangeEvent => _guiLogicNodeStatusChangeEvent;
}
