using Tessara;

namespace Game;

/// <summary>Picks the SDK adapter once, by the package settings' <see cref="PackageSetting.SDKTag"/>.</summary>
public static class SDKBridge
{
    private static SDKBase? _sdk;

    static SDKBridge() => FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    /// <summary>
    /// The adapter: "InnerSDK" or "BrismoSDK" as the package settings say. Any other tag is an error that names it,
    /// and the in-house adapter is used, so the game still starts.
    /// </summary>
    public static SDKBase GetSDKInstance()
    {
        if (_sdk is not null) return _sdk;
        string? tag = PackageSetting.Instance?.SDKTag;
        switch (tag)
        {
            case InnerSDK.Tag:
                _sdk = new InnerSDK();
                break;
            case BrismoSDK.Tag:
                _sdk = new BrismoSDK();
                break;
            default:
                ULogger.Error(0, "the package settings name the SDK \"{0}\", which this game does not have; the in-house SDK ({1}) is used", tag ?? "(none)", InnerSDK.Tag);
                _sdk = new InnerSDK();
                break;
        }
        return _sdk;
    }

    /// <summary>Forgets the adapter: a new world picks it again.</summary>
    internal static void ResetForNewWorld() => _sdk = null;
}
