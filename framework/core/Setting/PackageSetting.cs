using Engine;
using Newtonsoft.Json;

namespace Tessara;

/// <summary>Server records, the patch switch, the SDK tag, version numbers and the web-message signing key ("Setting/PackageSetting.asset").</summary>
public sealed class PackageSetting : SettingsObject
{
    public const string Address = "Setting/PackageSetting.asset";

    private static readonly SettingsSlot<PackageSetting> _instance = new(Address);

    public ServerInfo PhpServer = new();
    public ServerInfo AnalysServer = new();
    public bool DoPatcher;
    public string SDKTag = "InnerSDK";
    public string CurrentVersionName = string.Empty;
    public uint PkgVersionCode;
    public uint BaseVersionId;
    public uint PlatformId;
    public uint VersionRepositoryId;
    public uint PatcherSizeThreshold;

    /// <summary>The deployment's web-message signing secret. It is never logged, shown or written anywhere by the program.</summary>
    public string PhpSignKey = string.Empty;

    public bool OpenIdentityVerify;

    /// <summary>The application identifier crash reports are filed under.</summary>
    public string CrashReportAppId = string.Empty;

    /// <summary>The application key the analytics service is started with.</summary>
    public string AnalyticsAppKey = string.Empty;

    /// <summary>The time-out without which an ad that never answers would keep its caller waiting.</summary>
    public const float DefaultAdAnswerTimeoutSeconds = 90f;

    /// <summary>How long an ad may take, in real seconds, before it counts as not watched.</summary>
    public float AdAnswerTimeoutSeconds = DefaultAdAnswerTimeoutSeconds;

    /// <summary>The package settings, loaded on first use.</summary>
    public static PackageSetting? Instance => _instance.Get();

    /// <summary>Keeps the signing key out of any text form of the settings.</summary>
    public override string ToString() => $"PackageSetting(SDKTag={SDKTag}, DoPatcher={DoPatcher}, PhpSignKey=<hidden>)";

    /// <summary>Forgets the settings read, so the next use reads them from the catalogue again.</summary>
    internal static void ResetForNewWorld() => _instance.Reset();
}

/// <summary>A server record of the package settings: a name, an address and a port, all texts.</summary>
/// <remarks>
/// Opt-in rather than field serialization: the latter builds the record without running its constructor, so a
/// stored record that leaves out a part would read it as null instead of its default.
/// </remarks>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ServerInfo
{
    [JsonProperty] private string Name = "请修改";
    [JsonProperty] private string IP = "127.0.0.1";
    [JsonProperty] private string Port = "65535";

    public string GetName => Name;
    public string GetIP => IP;
    public string GetPort => Port;

    public void SetName(string value) => Name = value;
    public void SetIP(string value) => IP = value;
    public void SetPort(string value) => Port = value;
}
