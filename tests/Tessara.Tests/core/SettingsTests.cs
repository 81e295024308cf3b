/*
 * Covers how the four settings assets load, which defaults they fall back on and what they log
 * when a file cannot be used. Most tests put JSON into a TempAssetRoot, read the asset through its
 * static Instance and compare it with the defaults written out in the AssertDefaults overloads.
 * Instance keeps its first result, so files must be written before the first read, and the
 * constructor and Dispose clear the loaded state around each test. The logger reads the debug
 * settings when it starts, so tests that expect exactly one error supply a usable debug file as
 * well. The last tests follow the signing key through logging and error reports.
 */
using Engine;

namespace Tessara.Tests.core;

public class SettingsTests : FrameworkTest
{
    /// <summary>
    /// Loaded assets live in static state, so one left by an earlier test would be served here
    /// instead of the file this test writes.
    /// </summary>
    public SettingsTests()
    {
        TempAssetRoot.ResetLoadedState();
    }

    public override void Dispose()
    {
        // Clears what this test loaded, so that later tests do not receive assets read from its
        // temporary files.
        TempAssetRoot.ResetLoadedState();
        base.Dispose();
    }

    private const int IntMax = int.MaxValue;

    /// <summary>The four settings assets by their address: how to read the asset, and one field to tell two files apart.</summary>
    private static readonly Dictionary<string, (Func<object?> Instance, string Field, string ValueA, string ValueB, Func<object, object> Read)> Assets = new()
    {
        [DebugSetting.Address] = (() => DebugSetting.Instance, "ReactorPerEvent", "11", "22", o => ((DebugSetting)o).ReactorPerEvent),
        [SystemSetting.Address] = (() => SystemSetting.Instance, "camDistance", "11", "22", o => ((SystemSetting)o).camDistance),
        [PackageSetting.Address] = (() => PackageSetting.Instance, "SDKTag", "\"A\"", "\"B\"", o => ((PackageSetting)o).SDKTag),
        [ConnectionSetting.Address] = (() => ConnectionSetting.Instance, "HttpDownloadTimeout", "11", "22", o => ((ConnectionSetting)o).HttpDownloadTimeout),
    };

    /// <summary>
    /// One case per asset. A new entry in Assets joins these theories by itself, but it also needs
    /// a case in AssertAllDefaults, which throws for a type it does not know.
    /// </summary>
    public static TheoryData<string> Addresses => new(Assets.Keys);

    // ---- the shipped assets ----

    [Fact]
    public void The_shipped_assets_load_with_their_stored_values()
    {
        // No TempAssetRoot is created, so the shipped files are read. Values that differ from the
        // defaults, such as 64 instead of int.MaxValue, show that the file was used.
        DebugSetting debug = DebugSetting.Instance!;
        Assert.Equal(64, debug.ReactorPerEvent);
        Assert.Equal(ULogger.LogLevel.LOG, debug.LogLevel);
        Assert.Equal(-1, debug.MainThreadID);

        SystemSetting system = SystemSetting.Instance!;
        Assert.Equal(new Color(0.95f, 0.25f, 0.2f, 0.85f), system.FootHaloColor_H);
        Assert.Equal(new Color(0.3f, 0.85f, 0.35f, 0.85f), system.FootHaloColor_L);
        Assert.Equal(Vector2.zero, system.camRotationOffset);
        Assert.True(system.UseGuide);

        PackageSetting package = PackageSetting.Instance!;
        Assert.Equal("0.1.0", package.CurrentVersionName);
        Assert.Equal(1u, package.PkgVersionCode);
        Assert.Equal("InnerSDK", package.SDKTag);
        Assert.Equal("65535", package.PhpServer.GetPort);

        // 10 is also the default of this field, so the value alone does not show that the file
        // loaded. The empty error log does, because an unusable file is logged.
        Assert.Equal(10f, ConnectionSetting.Instance!.HttpDownloadTimeout);
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_asset_is_read_once_and_then_served_from_memory(string address)
    {
        using var assets = new TempAssetRoot();
        var a = Assets[address];
        assets.Write(address, $"{{ \"{a.Field}\": {a.ValueA} }}");

        object first = a.Instance()!;
        // Rewrites the file after the first read; a second read from disk would then show ValueB.
        assets.Write(address, $"{{ \"{a.Field}\": {a.ValueB} }}");
        object second = a.Instance()!;

        Assert.Same(first, second);
        // ValueA is JSON text, so a string value carries quotes that must go before comparing. The
        // invariant culture keeps number formatting independent of the machine.
        Assert.Equal(a.ValueA.Trim('"'), Convert.ToString(a.Read(second), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Threads_that_ask_for_the_debug_settings_at_once_all_get_the_one_asset()
    {
        var seen = new DebugSetting?[8];
        // Holds the eight threads until all have arrived, so that they compete for the first load
        // instead of finding it already done.
        using var start = new Barrier(seen.Length);
        Thread[] threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            seen[i] = DebugSetting.Instance;
        })).ToArray();
        foreach (Thread t in threads) t.Start();
        // The time limit turns a deadlock in loading into a failed test instead of a run that
        // hangs.
        foreach (Thread t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)));

        Assert.NotNull(seen[0]);
        // Reference equality matters here: two threads that each loaded their own copy would hold
        // equal values but different objects.
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    // ---- files that cannot be used ----

    /// <summary>File contents that hold no usable settings object; null stands for no file at all.</summary>
    private static readonly Dictionary<string, string?> Unusable = new()
    {
        ["missing"] = null,
        ["empty"] = "",
        ["blank"] = "  \n ",
        ["json null"] = "null",
        ["array"] = "[1, 2]",
        ["number"] = "42",
        ["cut off"] = "{ \"EventLimit\": 3, \"camDistance\": 3, \"SDKTag\": \"x\", ",
        ["not json"] = "EventLimit = 3",
    };

    /// <summary>
    /// Pairs each of the four assets with each of the eight contents, 32 cases in all. The case
    /// name is passed instead of the text, so the test looks the content up in Unusable.
    /// </summary>
    public static TheoryData<string, string> UnusableFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (string address in Assets.Keys)
        {
            foreach (string name in Unusable.Keys) data.Add(address, name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_logged_with_its_address_and_gives_an_asset_at_its_defaults(string address, string fileCase)
    {
        using var assets = new TempAssetRoot();
        string? text = Unusable[fileCase];
        // For the missing case nothing is written, so the asset is requested from a root that has
        // no such file.
        if (text is not null) assets.Write(address, text);
        // The logger's own start-up reads the debug settings: give it a good file unless that one is under test.
        if (address != DebugSetting.Address) assets.Write(DebugSetting.Address, "{}");

        object first = Assets[address].Instance()!;
        // The second read checks that the fallback asset is kept too. Without that, the file would
        // be tried again and a second error logged, which the Single check below would catch.
        object again = Assets[address].Instance()!;

        Assert.NotNull(first);
        Assert.Same(first, again);
        string error = Assert.Single(Log.Errors);
        Assert.Contains(address, error);
        // The cut-off text carries valid fields before it breaks, such as camDistance 3 against a
        // default of 17. A loader that filled the asset while parsing would fail here.
        AssertAllDefaults(first);
    }

    /// <summary>
    /// Apart from the last row, each text puts a good, non-default field before the bad one, so a
    /// partly applied file can be told from an untouched asset. The bad values cover unknown enum
    /// names, a negative number for an unsigned field, and vectors or colours with missing, null or
    /// non-numeric parts.
    /// </summary>
    public static TheoryData<string, string> WrongTypes => new()
    {
        { DebugSetting.Address, "{ \"EventLimit\": 5, \"MainThreadID\": \"main\" }" },
        { DebugSetting.Address, "{ \"EventLimit\": 5, \"LogLevel\": \"LOUD\" }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"camDistance\": \"far\" }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"camRotationOffset\": [1] }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"camRotationOffset\": { \"x\": 1 } }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"FootHaloColor_H\": [1, 0] }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"FootHaloColor_H\": [null, 0, 0, 1] }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"FootHaloColor_H\": \"red\" }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"camRotationOffset\": { \"x\": null, \"y\": 1 } }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"camRotationOffset\": [\"left\", 1] }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"FreeMemoryThreshold\": -1 }" },
        { SystemSetting.Address, "{ \"EnableGM\": true, \"camMaxDist\": { \"far\": 1 } }" },
        { PackageSetting.Address, "{ \"DoPatcher\": true, \"PkgVersionCode\": \"one\" }" },
        { PackageSetting.Address, "{ \"DoPatcher\": true, \"PhpServer\": \"server\" }" },
        { ConnectionSetting.Address, "{ \"HttpDownloadTimeout\": true }" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_field_of_the_wrong_type_spoils_the_whole_file_and_every_field_keeps_its_default(string address, string text)
    {
        using var assets = new TempAssetRoot();
        // The debug file is written only when another asset is under test; otherwise the broken
        // text below is the debug file itself.
        if (address != DebugSetting.Address) assets.Write(DebugSetting.Address, "{}");
        assets.Write(address, text);

        object asset = Assets[address].Instance()!;

        Assert.Contains(address, Assert.Single(Log.Errors));
        // The good field before the bad one is not half-applied.
        AssertAllDefaults(asset);
    }

    // ---- defaults ----

    private static void AssertAllDefaults(object asset)
    {
        // Picks the checks by runtime type, since the theories hold the assets as plain objects.
        // Throwing on an unknown type stops a new asset from passing with nothing checked.
        switch (asset)
        {
            case DebugSetting d: AssertDefaults(d); break;
            case SystemSetting s: AssertDefaults(s); break;
            case PackageSetting p: AssertDefaults(p); break;
            case ConnectionSetting c: Assert.Equal(10f, c.HttpDownloadTimeout); break;
            default: throw new ArgumentException(asset.GetType().Name);
        }
    }

    /// <summary>
    /// The expected values are written out instead of being taken from a new DebugSetting, so a
    /// changed initial value fails here. The same goes for the other overloads.
    /// </summary>
    private static void AssertDefaults(DebugSetting d)
    {
        Assert.Equal(-1, d.MainThreadID);
        Assert.Equal(ULogger.LogLevel.LOG, d.LogLevel);
        Assert.False(d.CheckReactor);
        Assert.Equal(IntMax, d.EventLimit);
        Assert.Equal(IntMax, d.ReactorPerEvent);
        Assert.Equal(IntMax, d.EventCallLayer);
        Assert.Equal(IntMax, d.EventCallCount);
        Assert.Equal(IntMax, d.UIEventPenetrateLayerMax);
        Assert.Equal(IntMax, d.UIRebuildThreshold);
        Assert.False(d.ShowNetMsgLog);
        Assert.False(d.AutoReconnect);
        Assert.True(d.RedpointProcessInSubThread);
        Assert.Equal(IntMax, d.RedpointEventRefreshCountLimit);
        Assert.Equal(0.015f, d.frameTimeout);
        Assert.Equal(0.05f, d.frameTimeoutMax);
        Assert.Equal(1f, d.timeScale);
        Assert.True(d.DriftWhenForwardHasobstacle);
        Assert.True(d.UseNativeImpl);
    }

    /// <summary>
    /// With exceptGuide set, UseGuide is left out, for the test whose file changes that one field
    /// and must leave the rest alone.
    /// </summary>
    private static void AssertDefaults(SystemSetting s, bool exceptGuide = false)
    {
        Assert.False(s.EnableGM);
        Assert.False(s.AutoRefreshSet);
        Assert.Equal(65f, s.camFieldOfView);
        Assert.Equal(17f, s.camDistance);
        Assert.Equal(Vector2.zero, s.camRotationOffset);
        Assert.Equal(1f, s.camRotationProp);
        Assert.Equal(0.5f, s.camZoomDelta);
        Assert.Equal(25f, s.camMaxDist);
        Assert.Equal(1f, s.camMinDist);
        Assert.False(s.camReverse);
        Assert.Equal(400UL, s.FreeMemoryThreshold);
        Assert.Equal(2048UL, s.UsedMemoryThreshold);
        Assert.Equal(400, s.GCThreadhold);
        Assert.Equal(1f, s.SpatialBlendDefault);
        Assert.Equal(3f, s.MinDistanceDefault);
        Assert.Equal(10f, s.MaxDistanceDefault);
        // The default colour has alpha 0 as well, which is also what a null colour in a file
        // gives.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), s.FootHaloColor_H);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), s.FootHaloColor_M);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), s.FootHaloColor_L);
        Assert.Equal("Script/Game.bytes", s.ModulePath);
        Assert.Equal("Script/Game_mdb.bytes", s.MDBPath);
        Assert.Equal("Script/Game_pdb.bytes", s.PDBPath);
        Assert.Equal("Game.Entry", s.EntryClass);
        Assert.Equal("Start", s.Entry);
        Assert.Equal(string.Empty, s.demoIP);
        Assert.Equal(string.Empty, s.demoPort);
        Assert.Equal(string.Empty, s.demoID);
        Assert.False(s.UseAI);
        if (!exceptGuide) Assert.True(s.UseGuide);
    }

    private static void AssertDefaults(PackageSetting p)
    {
        AssertDefaults(p.PhpServer);
        AssertDefaults(p.AnalysServer);
        // The two records must be separate objects: ServerInfo has setters, so a shared one would
        // carry a change to one server over to the other.
        Assert.NotSame(p.PhpServer, p.AnalysServer);
        Assert.False(p.DoPatcher);
        Assert.Equal("InnerSDK", p.SDKTag);
        Assert.Equal(string.Empty, p.CurrentVersionName);
        Assert.Equal(0u, p.PkgVersionCode);
        Assert.Equal(0u, p.BaseVersionId);
        Assert.Equal(0u, p.PlatformId);
        Assert.Equal(0u, p.VersionRepositoryId);
        Assert.Equal(0u, p.PatcherSizeThreshold);
        Assert.Equal(string.Empty, p.PhpSignKey);
        Assert.False(p.OpenIdentityVerify);
    }

    private static void AssertDefaults(ServerInfo s)
    {
        Assert.Equal("请修改", s.GetName);
        // The address is only required to be present; its value is not fixed by this check.
        Assert.False(string.IsNullOrEmpty(s.GetIP));
        Assert.Equal("65535", s.GetPort);
    }

    /// <summary>
    /// An empty object is a usable file. It ends in the same defaults as a broken one, so the empty
    /// error log is what tells the two apart.
    /// </summary>
    [Fact]
    public void An_empty_object_gives_every_default_without_an_error()
    {
        using var assets = new TempAssetRoot();
        foreach (string address in Assets.Keys) assets.Write(address, "{ }");

        foreach (var a in Assets.Values) AssertAllDefaults(a.Instance()!);

        Assert.Empty(Log.Errors);
    }

    // ---- partial files ----

    [Fact]
    public void Fields_the_file_does_not_carry_keep_their_defaults()
    {
        using var assets = new TempAssetRoot();
        // UseGuide is true by default, so false proves the file was read. The second name matches
        // no field and must be ignored without an error.
        assets.Write(SystemSetting.Address, "{ \"UseGuide\": false, \"SomethingRetired\": 3 }");

        SystemSetting s = SystemSetting.Instance!;

        Assert.False(s.UseGuide);
        AssertDefaults(s, exceptGuide: true);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Vectors_and_colours_read_in_every_stored_shape()
    {
        using var assets = new TempAssetRoot();
        // One file mixes the accepted shapes: the object form of a vector, and colours with three
        // elements, with one too many and with null. Three elements give alpha 1, and the fifth
        // element, 99, is dropped.
        assets.Write(SystemSetting.Address, """
            {
              "camRotationOffset": { "x": 1.5, "y": -2 },
              "FootHaloColor_H": [1, 0, 0],
              "FootHaloColor_M": [0.25, 0.5, 0.75, 0.5, 99],
              "FootHaloColor_L": null
            }
            """);

        SystemSetting s = SystemSetting.Instance!;

        Assert.Equal(new Vector2(1.5f, -2f), s.camRotationOffset);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), s.FootHaloColor_H);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.5f), s.FootHaloColor_M);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), s.FootHaloColor_L);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_null_in_the_file_keeps_the_field_default_instead_of_leaving_a_null()
    {
        using var assets = new TempAssetRoot();
        // DoPatcher is the only non-null value. Finding it true below shows that the file was
        // applied, so the defaults around it come from skipping nulls and not from rejecting the
        // file.
        assets.Write(PackageSetting.Address, "{ \"SDKTag\": null, \"PhpServer\": null, \"CurrentVersionName\": null, \"DoPatcher\": true }");
        assets.Write(SystemSetting.Address, "{ \"ModulePath\": null, \"camRotationOffset\": null }");

        PackageSetting p = PackageSetting.Instance!;
        SystemSetting s = SystemSetting.Instance!;

        Assert.True(p.DoPatcher);
        Assert.Equal("InnerSDK", p.SDKTag);
        Assert.Equal(string.Empty, p.CurrentVersionName);
        // A null record leaves a usable ServerInfo in place, so callers can read PhpServer without
        // a null check.
        AssertDefaults(p.PhpServer);
        Assert.Equal("Script/Game.bytes", s.ModulePath);
        Assert.Equal(Vector2.zero, s.camRotationOffset);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_server_record_keeps_the_defaults_of_the_parts_it_does_not_carry()
    {
        using var assets = new TempAssetRoot();
        assets.Write(PackageSetting.Address, "{ \"PhpServer\": { \"Name\": \"cn-1\", \"Port\": \"8080\" } }");

        PackageSetting p = PackageSetting.Instance!;

        Assert.Equal(("cn-1", "8080"), (p.PhpServer.GetName, p.PhpServer.GetPort));
        // The file gives no address for PhpServer, so the untouched AnalysServer serves as the
        // source of the expected default.
        Assert.Equal(p.AnalysServer.GetIP, p.PhpServer.GetIP);
        AssertDefaults(p.AnalysServer);

        // The JSON members are Name and Port, while code goes through the Get and Set members;
        // this part checks those pairs without a file.
        var record = new ServerInfo();
        record.SetName("n");
        record.SetIP("10.0.0.1");
        record.SetPort("1");
        Assert.Equal(("n", "10.0.0.1", "1"), (record.GetName, record.GetIP, record.GetPort));
    }

    [Fact]
    public void The_system_settings_supply_one_vector_converter_with_every_switch_on()
    {
        SystemSetting s = SystemSetting.Instance!;
        Newtonsoft.Json.JsonConverter[] first = s.GetJsonConverters();

        // Single allows exactly one converter, so the array holds none for colours.
        var v = Assert.IsType<VectorConverter>(Assert.Single(first));
        Assert.True(v.EnableVector2 && v.EnableVector3 && v.EnableVector4 && v.EnableQuaternion);
        // Each call builds a new array, so a caller that changes its array does not affect the
        // next one.
        Assert.NotSame(first, s.GetJsonConverters());
    }

    // ---- the signing key ----

    private const string Secret = "k3y-0f-th3-d3pl0ym3nt";

    [Fact]
    public void The_signing_key_is_read_but_never_shown()
    {
        using var assets = new TempAssetRoot();
        assets.Write(PackageSetting.Address, $"{{ \"PhpSignKey\": \"{Secret}\", \"SDKTag\": \"Tap\" }}");

        PackageSetting p = PackageSetting.Instance!;
        // The level is lowered to DEBUG so that the Dbg call below is written too; a filtered
        // message would prove nothing about the key.
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        ULogger.Log(0, "package settings: {0}", p);
        ULogger.Dbg(0, "{0}", p, 1);

        // The key must still reach code that reads the property; it is the text form of the object
        // that leaves it out.
        Assert.Equal(Secret, p.PhpSignKey);
        Assert.DoesNotContain(Secret, p.ToString());
        // Both messages must have been written, otherwise the search for the key below would pass
        // on an empty log.
        Assert.Equal(2, Log.Infos.Count);
        Assert.All(Log.Entries, e => Assert.DoesNotContain(Secret, e.Text));
    }

    /// <summary>
    /// Json.NET messages can quote the text they failed on, so the key is placed where parsing
    /// breaks: as the value of a number or boolean field, without quotes, inside an array, and as a
    /// stray second token.
    /// </summary>
    [Theory]
    [InlineData("{ \"PhpSignKey\": \"" + Secret + "\", \"PkgVersionCode\": \"" + Secret + "\" }")]
    [InlineData("{ \"PhpSignKey\": \"" + Secret + "\", \"DoPatcher\": \"" + Secret + "\" }")]
    [InlineData("{ \"PhpSignKey\": " + Secret + " }")]
    [InlineData("{ \"PhpSignKey\": [\"" + Secret + "\"] }")]
    [InlineData("{ \"PhpSignKey\": \"" + Secret + "\" \"" + Secret + "\" }")]
    public void A_broken_package_settings_file_is_reported_without_its_key(string text)
    {
        using var assets = new TempAssetRoot();
        assets.Write(DebugSetting.Address, "{}");
        assets.Write(PackageSetting.Address, text);

        PackageSetting p = PackageSetting.Instance!;

        // In some cases the key itself was well formed and came before the error, yet it too
        // returns to its default with the rest of the file.
        Assert.Equal(string.Empty, p.PhpSignKey);
        string error = Assert.Single(Log.Errors);
        Assert.Contains(PackageSetting.Address, error);
        Assert.DoesNotContain(Secret, error);
        // Looks for the first six characters as well, because an error could quote only the
        // beginning of the failing text.
        Assert.DoesNotContain(Secret[..6], error);
    }
}
