/*
 * Tests how PackageWebConfig.Data loads the launch texts from a JSON asset, keeps the loaded
 * object, and lets SetData replace it. Some tests read the shipped file; others put a
 * TempAssetRoot in place and write their own file before the first read. Loaded state is static,
 * so it is reset before and after each test. A file that cannot be used must give one log entry
 * and a usable object with empty texts, never null.
 */
namespace Tessara.Tests.core;

public class PackageWebConfigTests : FrameworkTest
{
    private const string NotValid = "【Data/PackageWebConfig.json】 not valid json file!";

    public PackageWebConfigTests()
    {
        TempAssetRoot.ResetLoadedState();
    }

    public override void Dispose()
    {
        // Drops whatever this test loaded or set, so that later test classes do not read a
        // temporary or remote config from the static state.
        TempAssetRoot.ResetLoadedState();
        base.Dispose();
    }

    /// <summary>
    /// Requires empty strings and lists, not null, so callers can show them without checks. With
    /// exceptFirstTip set, loadingTips1 alone is left unchecked.
    /// </summary>
    private static void AssertEmptyTexts(PackageWebConfig c, bool exceptFirstTip = false)
    {
        string[] texts =
        {
            c.changeBasePacketDialogTitle, c.changeBasePacketDialogTips, c.changeBasePacketDialogConfirmText, c.changeBasePacketDumpUrl,
            c.onNetStateBrokenDialogTittle, c.onNetStateBrokenDialogTips, c.onNetStateBrokenDialogConfirmText,
            c.UpdateDialogTitleText, c.onForceUpdateDialogTipsText, c.onOptionalUpdateDialogTipsText,
            c.onNetStateCut2CarrierDialogTipsText, c.onUpdateFinshNeed2RebootDIalogTipsText, c.onUpdateFinshNeed2RebootDialogButtonText,
            c.onCheckUpdateTips, c.onUpdatingTips, c.loadingTips2, c.loginPageQualificationString, c.serviceAgentString,
        };
        Assert.All(texts, t => Assert.Equal(string.Empty, t));
        if (!exceptFirstTip) Assert.Equal(string.Empty, c.loadingTips1);
        Assert.Empty(c.onForceUpdateDialogButtonText);
        Assert.Empty(c.onOptionUpdateDialogButtonText);
        Assert.Empty(c.onNetStateCut2CarrierDialogButtonText);
        Assert.False(c.showRate || c.packetDownloadSwitch || c.isShowProcessSlider);
    }

    [Fact]
    public void The_shipped_file_gives_the_launch_texts()
    {
        PackageWebConfig c = PackageWebConfig.Data;

        Assert.Equal("正在检查更新…", c.onCheckUpdateTips);
        Assert.Equal("正在加载动物园，请稍候…", c.loadingTips1);
        Assert.StartsWith("抵制不良游戏", c.loadingTips2);
        Assert.Equal(new[] { "稍后", "更新" }, c.onOptionUpdateDialogButtonText);
        Assert.True(c.isShowProcessSlider);
        Assert.Same(c, PackageWebConfig.Data);
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// A null row means the file is not written at all. The others cover blank text, a JSON null,
    /// cut-off text, values of the wrong type, a wrong root and text that is not JSON. Two rows
    /// begin with a valid loadingTips1, which must not survive: a failed read yields no half-filled
    /// object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("null")]
    [InlineData("{ \"loadingTips1\": \"half")]
    [InlineData("{ \"loadingTips1\": \"tip\", \"showRate\": \"perhaps\" }")]
    [InlineData("{ \"loadingTips1\": \"tip\", \"onForceUpdateDialogButtonText\": \"ok\" }")]
    [InlineData("[\"loadingTips1\"]")]
    [InlineData("<config/>")]
    public void A_missing_empty_or_broken_file_is_logged_once_and_gives_empty_texts(string? text)
    {
        using var assets = new TempAssetRoot();
        assets.Write(DebugSetting.Address, "{}");
        if (text is not null) assets.Write(PackageWebConfig.Address, text);

        PackageWebConfig c = PackageWebConfig.Data;

        Assert.NotNull(c);
        AssertEmptyTexts(c);
        // Reads Data a second time on purpose: the failed load must be remembered, or the error
        // would be logged again and the check below would find two entries.
        Assert.Same(c, PackageWebConfig.Data);
        Assert.Equal(new[] { NotValid }, Log.Errors);
    }

    [Fact]
    public void A_file_with_only_the_first_tip_leaves_every_other_text_empty()
    {
        using var assets = new TempAssetRoot();
        // The explicit null for loadingTips2 must end up as an empty string, just like a key that
        // is absent, and neither counts as an error.
        assets.Write(PackageWebConfig.Address, "{ \"loadingTips1\": \"only this\", \"loadingTips2\": null }");

        PackageWebConfig c = PackageWebConfig.Data;

        Assert.Equal("only this", c.loadingTips1);
        AssertEmptyTexts(c, exceptFirstTip: true);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_remote_copy_once_set_is_the_one_in_force()
    {
        // Loads the local file first, so the test shows SetData replacing a config already in use
        // and not just filling an empty slot.
        PackageWebConfig local = PackageWebConfig.Data;
        var remote = new PackageWebConfig { loadingTips1 = "remote" };

        PackageWebConfig.SetData(remote);

        Assert.Same(remote, PackageWebConfig.Data);
        Assert.NotSame(local, PackageWebConfig.Data);
    }
}
