using Engine;

namespace Tessara;

/// <summary>
/// The framework's services that keep the running world's state in static fields (the logger's level and sinks, the
/// settings read from the catalogue, the launch screen, the scene service, the attachment table, table parsing, the
/// language table, the blocked words), put back to their start state in one call. Test bases call it when each test
/// begins and ends, so no test class need know which services keep state.
/// </summary>
internal static class FrameworkServices
{
    internal static void ResetForTests()
    {
        ULogger.ResetForTests();
        DebugSetting.ResetForTests();
        SystemSetting.ResetForTests();
        PackageSetting.ResetForTests();
        ConnectionSetting.ResetForTests();
        PackageWebConfig.ResetForTests();
        Launch.ResetForTests();
        SceneMgr.ResetForTests();
        AppearenceMeta.ResetForTests();
        TableParser.ResetForTests();
        LanguageData.ResetForTests();
        FilterExtensions.ResetForTests();
    }
}
