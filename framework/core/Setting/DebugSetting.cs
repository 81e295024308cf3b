using Engine;

namespace Tessara;

/// <summary>Logging, event limits and frame budgets ("Setting/DebugSetting.asset").</summary>
public sealed class DebugSetting : SettingsObject
{
    public const string Address = "Setting/DebugSetting.asset";

    public int MainThreadID = -1;
    public ULogger.LogLevel LogLevel = ULogger.LogLevel.LOG;
    public bool CheckReactor;
    public int EventLimit = int.MaxValue;
    public int ReactorPerEvent = int.MaxValue;
    public int EventCallLayer = int.MaxValue;
    public int EventCallCount = int.MaxValue;
    public int UIEventPenetrateLayerMax = int.MaxValue;
    public int UIRebuildThreshold = int.MaxValue;
    public bool ShowNetMsgLog;
    public bool AutoReconnect;
    public bool RedpointProcessInSubThread = true;
    public int RedpointEventRefreshCountLimit = int.MaxValue;
    public float frameTimeout = 0.015f;
    public float frameTimeoutMax = 0.05f;
    public float timeScale = 1f;
    public bool DriftWhenForwardHasobstacle = true;
    public bool UseNativeImpl = true;

    private static readonly SettingsSlot<DebugSetting> _instance = new(Address);

    /// <summary>The debug settings, loaded on first use.</summary>
    /// <remarks>Null only while the asset itself is loading, for a reader on the loading thread.</remarks>
    public static DebugSetting? Instance => _instance.Get();

    /// <summary>Forgets the settings read, so the next use reads them from the catalogue again.</summary>
    internal static void ResetForNewWorld() => _instance.Reset();
}
