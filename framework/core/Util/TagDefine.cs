namespace Tessara;

/// <summary>Tag names the framework looks objects up by.</summary>
public static class TagDefine
{
    /// <summary>The tag of the main camera.</summary>
    public const string MainCamera = "MainCamera";
}
