using Engine;

namespace Tessara.Tests.core;

/// <summary>
/// Points <see cref="Application.AssetRoot"/> at a private, initially empty folder for one test, and puts it back
/// afterwards. The settings, the web config and the logger are reset on both sides, so nothing a test loaded leaks
/// into the next one.
/// </summary>
internal sealed class TempAssetRoot : IDisposable
{
    private readonly string _previous;

    public TempAssetRoot()
    {
        _previous = Application.AssetRoot;
        Root = Path.Combine(Path.GetTempPath(), "tessara-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Application.AssetRoot = Root;
        ResetLoadedState();
    }

    public string Root { get; }

    /// <summary>Writes a file at an asset address, e.g. "Setting/DebugSetting.asset".</summary>
    public void Write(string address, string text)
    {
        string path = Path.Combine(Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Forgets every loaded settings asset, the web config and the logger's start-up.</summary>
    public static void ResetLoadedState()
    {
        DebugSetting.ResetForNewWorld();
        SystemSetting.ResetForNewWorld();
        PackageSetting.ResetForNewWorld();
        ConnectionSetting.ResetForNewWorld();
        PackageWebConfig.ResetForNewWorld();
        ULogger.ResetForNewWorld();
    }

    public void Dispose()
    {
        Application.AssetRoot = _previous;
        ResetLoadedState();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
