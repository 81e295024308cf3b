/*
 * Gives image widget tests a temporary asset folder and helpers for loading from it. The
 * constructor writes the settings and picture files before it opens the loader channels; tests
 * then start loads through LoadAndWait and read reference counts with References. Dispose ends the
 * framework first and the folder last.
 */
using Engine;
using TestSupport;
using Tessara.Tests.core;

namespace Tessara.Tests.ui;

/// <summary>A private catalogue with two pictures and a text file, the loader's channels open.</summary>
public abstract class ImageWidgetTest : FrameworkTest
{
    protected const string PictureA = "UI/Pic/a.png";
    protected const string PictureB = "UI/Pic/b.png";
    protected const string NotAPicture = "UI/Pic/notes.bytes";
    protected const string Missing = "UI/Pic/missing.png";

    private readonly TempAssetRoot _root = new();

    protected ImageWidgetTest()
    {
        _root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        Directory.CreateDirectory(Path.Combine(_root.Root, "UI", "Pic"));
        File.WriteAllBytes(Path.Combine(_root.Root, PictureA), TestFiles.Png(4, 4, 200, 10, 10));
        File.WriteAllBytes(Path.Combine(_root.Root, PictureB), TestFiles.Png(8, 8, 10, 200, 10));
        _root.Write(NotAPicture, "not a picture");
        OpenLoaderChannels();
    }

    public override void Dispose()
    {
        base.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// An address for which the loader has no info counts as 0 references.
    /// </summary>
    protected static uint References(string address) => LoaderMgr.GetAssetInfo(address)?.reference ?? 0;

    /// <summary>Starts a load and runs frames until it reports; returns the code.</summary>
    protected int LoadAndWait(Action<Action<int>> load)
    {
        // Null means "not reported yet", so a reported code of 0 still ends the wait.
        int? code = null;
        load(c => code = c);
        Host.RunUntil(() => code is not null, 30, "the load reports");
        return code!.Value;
    }
}
