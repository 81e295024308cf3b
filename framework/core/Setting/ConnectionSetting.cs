using Engine;

namespace Tessara;

/// <summary>The download stall time-out ("Setting/ConnectionSetting.asset").</summary>
public sealed class ConnectionSetting : SettingsObject
{
    public const string Address = "Setting/ConnectionSetting.asset";

    /// <summary>Seconds without progress before a download attempt is aborted.</summary>
    public float HttpDownloadTimeout = 10f;

    private static readonly SettingsSlot<ConnectionSetting> _instance = new(Address);

    /// <summary>The connection settings, loaded on first use.</summary>
    public static ConnectionSetting? Instance => _instance.Get();

    /// <summary>Forgets the settings read, so the next use reads them from the catalogue again.</summary>
    internal static void ResetForNewWorld() => _instance.Reset();
}
