using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// Texts of the launch screen and of update and network dialogs ("Data/PackageWebConfig.json"). The key spellings
/// are the file's own, typos included.
/// </summary>
public sealed class PackageWebConfig
{
    public const string Address = "Data/PackageWebConfig.json";

    private static readonly object Gate = new();
    private static bool _loaded;
    private static PackageWebConfig? _remoteData;
    private static PackageWebConfig? _localData;

    public string? changeBasePacketDialogTitle;
    public string? changeBasePacketDialogTips;
    public string? changeBasePacketDialogConfirmText;
    public string? changeBasePacketDumpUrl;
    public string? onNetStateBrokenDialogTittle;
    public string? onNetStateBrokenDialogTips;
    public string? onNetStateBrokenDialogConfirmText;
    public string? UpdateDialogTitleText;
    public string? onForceUpdateDialogTipsText;
    public List<string>? onForceUpdateDialogButtonText;
    public string? onOptionalUpdateDialogTipsText;
    public List<string>? onOptionUpdateDialogButtonText;
    public string? onNetStateCut2CarrierDialogTipsText;
    public List<string>? onNetStateCut2CarrierDialogButtonText;
    public string? onUpdateFinshNeed2RebootDIalogTipsText;
    public string? onUpdateFinshNeed2RebootDialogButtonText;
    public string? onCheckUpdateTips;
    public string? onUpdatingTips;
    public string? loadingTips1;
    public string? loadingTips2;
    public bool showRate;
    public string? loginPageQualificationString;
    public string? serviceAgentString;
    public bool packetDownloadSwitch;
    public bool isShowProcessSlider;

    /// <summary>
    /// The configuration in force: the remote copy if one was set, else the local file's. A missing, empty or broken
    /// file is logged and gives a configuration with empty texts, so the launch screen can still run.
    /// </summary>
    public static PackageWebConfig Data
    {
        get
        {
            EnsureLoaded();
            return _remoteData ?? _localData!;
        }
    }

    public static void SetData(PackageWebConfig data) => _remoteData = data;

    private static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (_loaded) return;
            _loaded = true;
            string? text = SettingsLoader.LoadText(Address);
            if (string.IsNullOrEmpty(text))
            {
                ULogger.Error(0, "【{0}】 not valid json file!", Address);
                _localData = new PackageWebConfig();
                return;
            }
            try
            {
                _localData = JsonConvert.DeserializeObject<PackageWebConfig>(text) ?? new PackageWebConfig();
            }
            catch (JsonException)
            {
                ULogger.Error(0, "【{0}】 not valid json file!", Address);
                _localData = new PackageWebConfig();
            }
        }
    }

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            _loaded = false;
            _localData = null;
            _remoteData = null;
        }
    }
}
