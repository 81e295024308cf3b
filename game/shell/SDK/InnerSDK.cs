namespace Game;

/// <summary>The in-house adapter: every default of <see cref="SDKBase"/>, no outside SDK. The desktop's adapter.</summary>
public sealed class InnerSDK : SDKBase
{
    public const string Tag = "InnerSDK";

    private readonly string _sdkTag;

    public InnerSDK() => _sdkTag = Tag;

    public override string SDKTag => _sdkTag;
}
