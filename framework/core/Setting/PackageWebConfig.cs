using Engine;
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

    private static readonly JsonSerializerSettings ReadSettings = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };

    public string changeBasePacketDialogTitle = string.Empty;
    public string changeBasePacketDialogTips = string.Empty;
    public string changeBasePacketDialogConfirmText = string.Empty;
    public string changeBasePacketDumpUrl = string.Empty;
    public string onNetStateBrokenDialogTittle = string.Empty;
    public string onNetStateBrokenDialogTips = string.Empty;
    public string onNetStateBrokenDialogConfirmText = string.Empty;
    public string UpdateDialogTitleText = string.Empty;
    public string onForceUpdateDialogTipsText = string.Empty;
    public List<string> onForceUpdateDialogButtonText = new();
    public string onOptionalUpdateDialogTipsText = string.Empty;
    public List<string> onOptionUpdateDialogButtonText = new();
    public string onNetStateCut2CarrierDialogTipsText = string.Empty;
    public List<string> onNetStateCut2CarrierDialogButtonText = new();
    public string onUpdateFinshNeed2RebootDIalogTipsText = string.Empty;
    public string onUpdateFinshNeed2RebootDialogButtonText = string.Empty;
    public string onCheckUpdateTips = string.Empty;
    public string onUpdatingTips = string.Empty;
    public string loadingTips1 = string.Empty;
    public string loadingTips2 = string.Empty;
    public bool showRate;
    public string loginPageQualificationString = string.Empty;
    public string serviceAgentString = string.Empty;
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
            string? text = LoaderMgr.LoadSync<TextAsset>(Address)?.text;
            if (string.IsNullOrEmpty(text))
            {
                ULogger.Error(0, "【{0}】 not valid json file!", Address);
                _localData = new PackageWebConfig();
                return;
            }
            PackageWebConfig? read = null;
            try
            {
                // The default settings (with the converters the game registers), plus: a null in the file keeps the
                // field's empty default, so readers of the texts never meet a null.
                read = JsonConvert.DeserializeObject<PackageWebConfig>(text, ReadSettings);
            }
            catch (JsonException)
            {
                // Reported below, like a file that holds no object.
            }
            if (read is null)
            {
                // Broken JSON, or a file that holds no object (blank, "null").
                ULogger.Error(0, "【{0}】 not valid json file!", Address);
                read = new PackageWebConfig();
            }
            _localData = read;
        }
    }

    /// <summary>Forgets both configurations, so the next use reads them again.</summary>
    internal static void ResetForNewWorld()
    {
        lock (Gate)
        {
            _loaded = false;
            _localData = null;
            _remoteData = null;
        }
    }
}
