/*
 * Drives the home screen of a running game and checks pens, panels, buttons, coins and clean-up
 * against the controller, the view, the player's data and the log. A test first registers what
 * must be in place before the zoo opens, then calls RunToZoo or RunToZooAndTouch, and where pens
 * matter waits in RunUntilPensStand. After that it changes player data or presses buttons, runs
 * frames so that delayed work can happen, and asserts. Handlers registered before the run act on
 * the change out of the login state, which is how the starting pens and levels are set.
 */
using Engine;
using Tessara;

namespace Game.Tests.lobby;

/// <summary>The zoo's home screen: its pens on the tiles, the pen panel and its upgrade, the bottom bar and the gains.</summary>
public class HomeScreenTests : ZooFixture
{
    /// <summary>
    /// World position of the tall ground when its scene finished loading; the layout test measures
    /// the ground's later shift from it.
    /// </summary>
    private Vector3 _groundAtLoad;

    public HomeScreenTests()
    {
        LogEverything();
        // Registered in the constructor, so it is listening before a test body starts the run to
        // the zoo. A scene without the tall ground leaves the field as it was.
        EventEmitter.Register(typeof(SceneLoadFinish), _ =>
        {
            if (SceneMgr.CurMapRoot?.FindByPath(HomeController.TerrainTallPath) is GameObject ground) _groundAtLoad = ground.transform.position;
        });
    }

    private PlayerBasicData Basics => GamePlayer.CommonModel!.BasicData!;

    private HomeModel HomeModel => GamePlayer.GetModel<HomeModel>()!;

    /// <summary>Gives the player these animal kinds (after the leopard) before the zoo opens.</summary>
    private void OwnBeforeTheZoo(params eEntityType[] kinds)
    {
        // Must be called before RunToZoo, because the kinds are added only when the game leaves
        // the login state. Each one gets level 0 under its enum value as key; with no kinds the
        // handler adds nothing.
        EventEmitter.Register(typeof(GameStateChangeStartEvent), e =>
        {
            if (e is not GameStateChangeStartEvent { oldState: StateCode.Login }) return;
            foreach (eEntityType kind in kinds) Basics.ObtainZooPanelWithLevel[(uint)kind] = 0;
        });
    }

    /// <summary>
    /// Needs an open zoo, as AllZooPlanes is read without a null check. A pen whose template cannot
    /// load would never satisfy the wait, so the test with a missing template does not use it.
    /// </summary>
    private void RunUntilPensStand() =>
        Host.RunUntil(() => Home.AllZooPlanes!.Values.All(p => p.HasObject), 600, "every pen's template is in");

    /// <summary>
    /// Local x of the first pen on a tile; the second stands at the negated value.
    /// </summary>
    private static float PenX => Table<tTransform>.FindItemByID(HomeController.PenOriginTransform)!.pos.x;

    /// <summary>
    /// Distance along z from one tile to the next: tile t stands at t times this value.
    /// </summary>
    private static float Interval => (float)Table<tGlobal>.FindItemByID(3)!.doubleValue;

    /// <summary>
    /// One to four pens cover a half-filled and a full tile, both as the first tile and as the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Pens_stand_two_to_a_tile_the_second_mirrored_with_an_empty_plot_opposite_an_odd_last_pen(int count)
    {
        eEntityType[] extra = { eEntityType.Eagle, eEntityType.Crocodile, eEntityType.Wolf };
        // The leopard is owned without being added, so count - 1 further kinds are given. A count
        // of 3 yields leopard, eagle and crocodile, in that order.
        OwnBeforeTheZoo(extra.Take(count - 1).ToArray());
        RunToZoo();
        RunUntilPensStand();

        eEntityType[] kinds = new[] { eEntityType.Leopard }.Concat(extra.Take(count - 1)).ToArray();
        // Integer division rounds up to whole tiles: 1 and 2 pens need one tile, 3 and 4 need two.
        Assert.Equal((count + 1) / 2, Home.Terrains!.Count);
        for (int t = 0; t < Home.Terrains.Count; t++)
        {
            GameObject tile = Home.Terrains[t];
            Assert.Equal($"terrain-{t}", tile.name);
            Assert.Equal(t * Interval, tile.transform.position.z, 3);
            Assert.Same(SceneMgr.CurSceneRoot!.DynamicObjectRoot, tile.transform.parent.gameObject);
        }
        for (int i = 0; i < kinds.Length; i++)
        {
            HomeController.ZooPanel pen = Home.AllZooPlanes![kinds[i]];
            Assert.Equal($"ZooPlane - {kinds[i]}", pen.gameObject!.name);
            // Pen i belongs to tile i / 2, and an odd i is mirrored. Pen 2 is thus first on tile
            // 1, and pen 3 is opposite it.
            Assert.Same(Home.Terrains[i / 2].transform, pen.gameObject.transform.parent);
            Assert.Equal(i % 2 == 0 ? PenX : -PenX, pen.gameObject.transform.localPosition.x, 3);
            AssertThat($"the {kinds[i]} pen shows level 0 only", pen.DisplayRoot!.GetChild(0).gameObject.activeSelf && !pen.DisplayRoot.GetChild(1).gameObject.activeSelf
                && pen.DisplayRoot.GetChild(0).Find("Change")!.gameObject.activeSelf);
        }
        GameObject? plot = Home.AdditionNotObtainGo;
        // A plot that was never made and one that is switched off both count as not shown, so an
        // even count passes with either.
        AssertThat("the empty plot shows exactly when the last pen is alone on its tile", (plot is { activeSelf: true }) == (count % 2 == 1));
        if (count % 2 == 1)
        {
            // The plot's place is worked out in the last tile's local space and turned into world
            // space, so the check does not depend on which parent the plot has.
            Vector3 expected = Home.Terrains[^1].transform.TransformPoint(new Vector3(-PenX, 0, 0));
            Assert.Equal(expected.x, plot!.transform.position.x, 3);
            Assert.Equal(expected.z, plot.transform.position.z, 3);
        }
        GameObject ground = SceneMgr.CurMapRoot!.FindByPath(HomeController.TerrainTallPath)!;
        // The tall ground moves back by one interval for each tile, so it ends behind the last
        // one: with 3 pens it moves two intervals.
        Assert.Equal(_groundAtLoad.z + Home.Terrains.Count * Interval, ground.transform.position.z, 3);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_kind_gained_while_the_zoo_is_open_gets_its_pen_mirrored_on_the_last_tile_behind_an_empty_plot()
    {
        OwnBeforeTheZoo(eEntityType.Eagle, eEntityType.Crocodile);
        RunToZoo();
        RunUntilPensStand();
        // Each pen refresh writes one log line with this beginning, so counting those lines counts
        // the refreshes. The number is taken before the gain to leave out those of the launch.
        int refreshes = Lines.Count(l => l.StartsWith("刷新动物栏总耗时", StringComparison.Ordinal));

        // The item id of a kind is 29 plus its enum value. The gain goes through AddItemCount, not
        // straight into the pen levels, so that the open zoo is told of it.
        Step("the player gains the wolf", () => Basics.AddItemCount(29 + (uint)eEntityType.Wolf, 1));
        Host.RunUntil(() => Home.AllZooPlanes!.ContainsKey(eEntityType.Wolf), 60, "the wolf's pen is laid out");
        HomeController.ZooPanel wolf = Home.AllZooPlanes![eEntityType.Wolf];
        // The wolf is the fourth kind, index 3, so it belongs on tile 1 in the mirrored place.
        Transform tile = Home.Terrains![1].transform;
        // Checked as soon as the pen is laid out, before more frames can bring its template in.
        // Adding PenX to the plot's local x gives about zero only at the mirrored place, -PenX.
        AssertThat("while its template loads an empty plot stands in its place", !wolf.HasObject
            && Enumerable.Range(0, tile.childCount).Select(tile.GetChild).Any(c => c.gameObject.activeInHierarchy && c.name.StartsWith("EmptyPlot", StringComparison.Ordinal) && Math.Abs(c.localPosition.x + PenX) < 1e-3f));
        RunUntilPensStand();
        Host.RunFrames(2);

        Assert.Same(tile, wolf.gameObject!.transform.parent);
        Assert.Equal(-PenX, wolf.gameObject.transform.localPosition.x, 3);
        Assert.Equal(2, Home.Terrains.Count);
        AssertThat("the empty plot opposite has gone", Home.AdditionNotObtainGo is not { activeSelf: true });
        // Inactive children are searched too, so a plot that was only hidden on the tile would
        // fail here.
        AssertThat("the plot that stood in for the wolf went back to its pool", !Enumerable.Range(0, tile.childCount).Select(tile.GetChild).Any(c => c.name.StartsWith("EmptyPlot", StringComparison.Ordinal)));
        // Exactly one more refresh: the later arrival of the template must not start a second one.
        Assert.Equal(refreshes + 1, Lines.Count(l => l.StartsWith("刷新动物栏总耗时", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pen_whose_template_is_missing_keeps_its_plot_and_the_zoo_still_opens_and_closes_cleanly()
    {
        const string missing = "Scenes/Zoo/Pens/Pen_Nowhere.prefab";
        OwnBeforeTheZoo(eEntityType.Eagle, eEntityType.Crocodile);
        // The path is swapped in the table row on leaving login, before the pens are laid out from
        // it, so only the eagle's template fails to load.
        EventEmitter.Register(typeof(GameStateChangeStartEvent), e =>
        {
            if (e is GameStateChangeStartEvent { oldState: StateCode.Login }) Table<tZooPlane>.FindItemByID((uint)eEntityType.Eagle)!.panelRes = missing;
        });
        RunToZoo();

        HomeController.ZooPanel eagle = Home.AllZooPlanes![eEntityType.Eagle];
        // The crocodile comes after the eagle in the layout, so its object shows that one failed
        // template does not stop the pens behind it.
        AssertThat("the eagle's pen is laid out without an object", !eagle.HasObject && Home.AllZooPlanes[eEntityType.Crocodile].HasObject);
        Transform tile = Home.Terrains![0].transform;
        // The eagle is index 1, so its plot is looked for on tile 0 at -PenX.
        AssertThat("its empty plot stays in its place", Enumerable.Range(0, tile.childCount).Select(tile.GetChild)
            .Any(c => c.gameObject.activeInHierarchy && c.name.StartsWith("EmptyPlot", StringComparison.Ordinal) && Math.Abs(c.localPosition.x + PenX) < 1e-3f));
        // Three pens would otherwise bring a plot opposite the last one, as the layout test checks
        // for a count of 3.
        AssertThat("the layout that failed placed no plot opposite the odd last pen", Home.AdditionNotObtainGo is null);
        Assert.Contains(Log.Errors, l => l.Contains(missing, StringComparison.Ordinal));
        AssertThat("the lobby finished its launch all the same", HomeStarted);
        Assert.Equal(1f, Launch.InitialProgressBar, 3);

        // An upgrade changes the player's data even when there is no object to redraw: the level
        // still goes from 0 to 1.
        Step("the upgrade of the pen without an object", () =>
        {
            Basics.Items[PlayerBasicData.CoinItemId] = 1000;
            HomeModel.CurSelAnimalEntityType = eEntityType.Eagle;
            Home.ZooPanelUpgrade(null, null);
            Host.RunFrames(3);
        });
        Assert.Equal(1u, Basics.ObtainZooPanelWithLevel[(uint)eEntityType.Eagle]);

        // The missing template has already logged errors, so leaving is judged by whether the
        // number grows, not by an empty log.
        int errors = Log.Errors.Count;
        Step("leave the zoo", () =>
        {
            Home.StartGame();
            Host.RunUntil(() => !Home.IsOpen, MaxFrames, "the home screen closes");
            Host.RunFrame();
        });
        Assert.Null(Home.AllZooPlanes);
        Assert.Equal(errors, Log.Errors.Count);
    }

    [Fact]
    public void Gains_in_a_burst_cause_one_pen_refresh_a_tenth_of_a_second_after_the_last()
    {
        RunToZoo();
        RunUntilPensStand();
        // Counts afresh at each call, so the same function serves before and after the burst.
        int Refreshes() => Lines.Count(l => l.StartsWith("刷新动物栏总耗时", StringComparison.Ordinal));
        int before = Refreshes();

        Step("three looks in one frame", () =>
        {
            foreach (uint look in new uint[] { 201, 202, 203 }) Basics.AddItemCount(look, 1);
        });
        // By the step's own text three frames last 0.05 s, about 1/60 s each, so the fourth gain
        // falls inside the tenth of a second that the first three started.
        Host.RunFrames(3);
        Step("a fourth 0.05 s later", () => Basics.AddItemCount(204, 1));
        // Seven frames, about 0.117 s, have now passed since the first gains but only four, about
        // 0.067 s, since the last. A delay that was not restarted by the fourth gain would already
        // have refreshed.
        Host.RunFrames(4);
        Assert.Equal(before, Refreshes());
        Host.RunFrames(30);

        Assert.Equal(before + 1, Refreshes());
    }

    /// <summary>Selects the leopard's pen as a touch will, and opens its panel.</summary>
    private void SelectLeopard()
    {
        // The selection goes into the model first, because neither the change of depth nor the
        // opening of the panel is handed a pen.
        HomeModel.CurSelAnimalEntityType = eEntityType.Leopard;
        HomeModel.CurSelAnimalSkinId = 1;
        Home.ViewDepth = HomeController.SubViewDepth.ZooPlane;
        Home.OpenZooPlaneDetailPanel();
    }

    [Fact]
    public void Upgrading_a_pen_spends_its_cost_shows_its_next_level_and_reopens_the_panel_with_the_new_figures()
    {
        RunToZooAndTouch();
        RunUntilPensStand();
        // The coins are set before the panel opens, since its button state is checked right after
        // opening.
        Basics.Items[PlayerBasicData.CoinItemId] = 1000;
        SelectLeopard();
        UIHomeView view = Home.HomeView!;
        AssertThat("the upgrade button is enabled", view.ZooPanelDetailLevelUpBtn!.enabled && !view.ZooPanelDetailLevelUpBtnDisable!.gameObject.activeSelf);
        Assert.Equal("200", view.ZooPanelDetailCostText!.text);
        Assert.Equal(0f, view.ZooPanelDetailLvProcessBar!.value);

        // Pressed through the view, so the button's own wiring is covered as well as the purchase:
        // 1000 coins less the cost of 200 leaves 800.
        Step("press the upgrade button", () => Click(view.ZooPanelDetailLevelUpBtn));
        Host.RunFrames(3);

        Assert.Equal(800, Basics.GetItemCount(PlayerBasicData.CoinItemId));
        Assert.Equal(1u, Basics.ObtainZooPanelWithLevel[(uint)eEntityType.Leopard]);
        Transform decorations = Home.AllZooPlanes![eEntityType.Leopard].DisplayRoot!;
        // Decorations add up with the level, while the Change child shows only on that of the
        // current level. At level 1, decorations 0 and 1 are on, and only decoration 1 has its
        // Change.
        AssertThat("decorations 0 and 1 show, the change of level 1 only", decorations.GetChild(0).gameObject.activeSelf && decorations.GetChild(1).gameObject.activeSelf
            && !decorations.GetChild(2).gameObject.activeSelf && !decorations.GetChild(0).Find("Change")!.gameObject.activeSelf && decorations.GetChild(1).Find("Change")!.gameObject.activeSelf);
        Assert.Equal("800", view.MoneyText!.text);
        Assert.Equal("600", view.ZooPanelDetailCostText.text);
        // The income is the table's figure at index 1, the new level, written with the invariant
        // culture so that the decimal sign does not depend on the machine.
        Assert.Equal(Table<tZooPlane>.FindItemByID(1)!.upgrade![1].ToString(System.Globalization.CultureInfo.InvariantCulture), view.ZooPanelDetailIncomeText!.text);
        // One level reached out of a top level of 4 gives 1 / 4 = 0.25.
        Assert.Equal(0.25f, view.ZooPanelDetailLvProcessBar.value, 3);
        // The event carries the level before the upgrade, 0, and must be sent exactly once.
        Assert.Single(AnalyticsLines(), l => l.Contains("\"ZooPanelUpgrade\"", StringComparison.Ordinal) && l.Contains("\"animalType\":1", StringComparison.Ordinal) && l.Contains("\"upgradeLevel\":0", StringComparison.Ordinal));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_upgrade_the_player_cannot_pay_for_is_refused_even_when_asked_for_directly()
    {
        RunToZoo();
        RunUntilPensStand();
        // The first upgrade costs 200, so 150 coins fall short.
        Basics.Items[PlayerBasicData.CoinItemId] = 150;
        SelectLeopard();
        UIHomeView view = Home.HomeView!;
        AssertThat("the button is disabled and greyed", !view.ZooPanelDetailLevelUpBtn!.enabled && view.ZooPanelDetailLevelUpBtnDisable!.gameObject.activeSelf);

        // Calls the upgrade past the disabled button, to show that the controller checks the price
        // itself. Coins and level must stay as they were and an error must be logged.
        Home.ZooPanelUpgrade(null, null);

        Assert.Equal(150, Basics.GetItemCount(PlayerBasicData.CoinItemId));
        Assert.Equal(0u, Basics.ObtainZooPanelWithLevel[(uint)eEntityType.Leopard]);
        Assert.Contains(Log.Errors, e => e.Contains("nothing is bought", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pen_at_its_top_level_shows_the_full_level_words_and_a_disabled_button_without_the_grey()
    {
        OwnBeforeTheZoo();
        // Level 4 is put in before the zoo opens, so the pen is built at its top level and not
        // brought there by upgrades.
        EventEmitter.Register(typeof(GameStateChangeStartEvent), e =>
        {
            if (e is GameStateChangeStartEvent { oldState: StateCode.Login }) Basics.ObtainZooPanelWithLevel[(uint)eEntityType.Leopard] = 4;
        });
        RunToZoo();
        RunUntilPensStand();
        SelectLeopard();
        UIHomeView view = Home.HomeView!;

        Assert.Equal(HomeController.FullLevelText.ToWords(), view.ZooPanelDetailPromoteText!.text);
        Assert.Equal("0", view.ZooPanelDetailCostText!.text);
        AssertThat("full level shows, the cost does not", view.ZooPanelDetailLevelUpBtnFullLevel!.activeSelf && !view.ZooPanelDetailLevelUpBtnShowContent!.activeSelf);
        // Here the button is off because nothing is left to buy. The grey is kept for a price the
        // player cannot meet, as in the refused upgrade.
        AssertThat("the button is disabled without the grey", !view.ZooPanelDetailLevelUpBtn!.enabled && !view.ZooPanelDetailLevelUpBtnDisable!.gameObject.activeSelf);
        Assert.Equal(1f, view.ZooPanelDetailLvProcessBar!.value);
        Transform decorations = Home.AllZooPlanes![eEntityType.Leopard].DisplayRoot!;
        AssertThat("every decoration shows", Enumerable.Range(0, decorations.childCount).All(i => decorations.GetChild(i).gameObject.activeSelf));
    }

    /// <summary>
    /// The top level is the number of costs less one, and the result stops at 1: level 1 of 3 costs
    /// gives 1 / 2 = 0.5, and level 5 of 3 costs gives 1, not 2.5. With 1 or 0 costs there is no
    /// level to divide by, and the bar is full.
    /// </summary>
    [Theory]
    [InlineData(0u, 1, 1f)]
    [InlineData(0u, 0, 1f)]
    [InlineData(1u, 3, 0.5f)]
    [InlineData(5u, 3, 1f)]
    public void The_level_bar_reads_the_level_over_the_top_level_and_is_full_for_a_pen_of_one_level(uint level, int costs, float bar) =>
        Assert.Equal(bar, HomeController.LevelBarValue(level, costs), 4);

    [Fact]
    public void The_level_list_greys_the_levels_not_reached_and_hides_texts_beyond_the_pen_descriptions()
    {
        RunToZooAndTouch();
        RunUntilPensStand();
        // The table row here and the pen's own Data below get the same three ids, so the expected
        // texts hold whichever of the two is read.
        Table<tZooPlane>.FindItemByID(1)!.levelDescs = new uint[] { 4110, 4111, 4112 };
        Basics.ObtainZooPanelWithLevel[(uint)eEntityType.Leopard] = 2;
        Home.AllZooPlanes![eEntityType.Leopard].Data!.levelDescs = new uint[] { 4110, 4111, 4112 };
        // The level was written straight into the player's data, so the pen is refreshed by hand
        // before the panel opens.
        Home.AllZooPlanes[eEntityType.Leopard].RefreshZooPanelLevel();
        SelectLeopard();
        UIHomeView view = Home.HomeView!;

        Step("open the level list", () => Click(view.ZooPanelDetailILvDetailBtn!));
        // Gives the list time to slide in before its resting place is measured.
        Host.RunFrames(12);

        IReadOnlyList<LanguageText> texts = view.ZooPanelDetailILvDetailContents;
        Assert.Equal(5, texts.Count);
        // The view has five texts and the pen three descriptions, so the last two are switched
        // off.
        Assert.Equal(new[] { true, true, true, false, false }, texts.Select(t => t.gameObject.activeSelf));
        Assert.Equal(new uint[] { 4110, 4111, 4112 }, texts.Take(3).Select(t => t.lang));
        // At level 2 the texts at index 0 and 1 are white, and the one at index 2 is grey.
        Assert.Equal(new[] { Color.white, Color.white }, texts.Take(2).Select(t => t.color));
        Assert.Equal(SystemExtensions.HexToColor("#878686"), texts[2].color);
        float v = ScreenExtensions.VerticalDiff;
        // Open, the list rests at -150; closed, at -1140. Both are lowered by half the vertical
        // screen difference, so the check holds for other screen shapes.
        Assert.Equal(-150f - v / 2f, view.ZooPanelDetailILvDetailPanel!.transform.localPosition.y, 2);
        AssertThat("its button waits for the list to close", !view.ZooPanelDetailILvDetailBtn!.enabled);

        Step("close it", () => Click(view.ZooPanelDetailILvDetailPanelReturnButton!));
        Host.RunFrames(12);
        AssertThat("the list slid away and the button is back", !view.ZooPanelDetailILvDetailPanel.activeSelf && view.ZooPanelDetailILvDetailBtn.enabled);
        Assert.Equal(-1140f - v / 2f, view.ZooPanelDetailILvDetailPanel.transform.localPosition.y, 2);
    }

    /// <summary>
    /// Look 1 is the one in use and 101 is not. The depth decides the left button's text, and the
    /// selected look decides which of the two right buttons shows; the first right button keeps
    /// text 402 throughout.
    /// </summary>
    [Theory]
    [InlineData(HomeController.SubViewDepth.Home, 1u, true, false, 403u, 402u)]
    [InlineData(HomeController.SubViewDepth.ZooPlane, 1u, true, false, 10000u, 402u)]
    [InlineData(HomeController.SubViewDepth.ZooPlane, 101u, false, true, 10000u, 402u)]
    [InlineData(HomeController.SubViewDepth.AnimalDetail, 101u, false, true, 10000u, 402u)]
    public void The_bottom_bar_follows_the_depth_and_whether_the_selected_look_is_in_use(HomeController.SubViewDepth depth, uint selected, bool start, bool useSkin, uint left, uint right)
    {
        RunToZoo();
        HomeModel.CurSelAnimalEntityType = eEntityType.Leopard;
        // Type and look are set before the depth, whose change brings the bar up to date with the
        // selection.
        HomeModel.CurSelAnimalSkinId = selected;
        Home.ViewDepth = depth;
        UIHomeView view = Home.HomeView!;

        Assert.Equal(start, view.RightButton!.gameObject.activeSelf);
        Assert.Equal(useSkin, view.RightButton2!.gameObject.activeSelf);
        Assert.True(view.LeftButton!.gameObject.activeSelf);
        Assert.Equal(left, view.LeftButtonText!.lang);
        Assert.Equal(right, view.RightButtonText!.lang);
        // The text of the second right button is checked only beyond the home depth, where that
        // button can come into play.
        if (depth != HomeController.SubViewDepth.Home) Assert.Equal(501u, view.RightButton2Text!.lang);
        AssertThat("no tour group is offered yet", !view.GreetGroupOpenButton!.gameObject.activeSelf && !view.GreetGroupTips!.gameObject.activeSelf);
    }

    [Fact]
    public void The_use_skin_button_acts_on_press_and_the_back_button_returns_to_the_zoo_clearing_the_selection()
    {
        RunToZooAndTouch();
        HomeModel.CurSelAnimalEntityType = eEntityType.Leopard;
        HomeModel.CurSelAnimalSkinId = 101;
        Home.ViewDepth = HomeController.SubViewDepth.ZooPlane;
        UIHomeView view = Home.HomeView!;
        var corners = new Vector3[4];
        ((RectTransform)view.RightButton2!.transform).GetWorldCorners(corners);

        // Corners 0 and 2 are opposite ends of the rectangle, so their mean is its centre.
        PointerTo((corners[0].x + corners[2].x) / 2f, (corners[0].y + corners[2].y) / 2f);
        PointerHeld(true);
        // Asserted while the pointer is still down: a button that waited for the release would
        // fail here.
        Assert.Equal(101u, Basics.UseAnimalSkinId);
        PointerHeld(false);
        AssertThat("the start button is back in its place", view.RightButton!.gameObject.activeSelf && !view.RightButton2.gameObject.activeSelf);

        // Going back must clear the type and the look as well as the depth; either one left behind
        // would still count as a selection.
        Click(view.LeftButton!);
        Assert.Equal(HomeController.SubViewDepth.Home, Home.ViewDepth);
        Assert.Equal(eEntityType.None, HomeModel.CurSelAnimalEntityType);
        Assert.Equal(0u, HomeModel.CurSelAnimalSkinId);
        Assert.False(view.ZooPanelDetailPanel!.activeSelf);
    }

    [Fact]
    public void The_top_bar_shows_the_name_cups_and_coins_and_buttons_of_screens_to_come_only_say_so()
    {
        RunToZooAndTouch();
        UIHomeView view = Home.HomeView!;
        Assert.Equal(Basics.UserName, view.UserName!.text);
        Assert.Equal("0", view.TrophyNum!.text);
        Assert.Equal("100", view.MoneyText!.text);
        // Sounds are compared with this starting number, since others may already be playing on
        // the channel.
        int ui = AudioManager.PlayingIds(AudioChannel.Ui).Count;

        // Spending 30 of 100 coins updates the text without a sound; the gain of 5.5 that follows
        // adds one sound and shows the fraction.
        Step("coins spent", () => Basics.AddItemCount(PlayerBasicData.CoinItemId, -30));
        Assert.Equal("70", view.MoneyText.text);
        Assert.Equal(ui, AudioManager.PlayingIds(AudioChannel.Ui).Count);
        Step("coins gained", () => Basics.AddItemCount(PlayerBasicData.CoinItemId, 5.5));
        Assert.Equal("75.5", view.MoneyText.text);
        Assert.Equal(ui + 1, AudioManager.PlayingIds(AudioChannel.Ui).Count);
        var obtain = (ObtainController)ModuleManager.Modules[eMODULE_ID.Obtain];
        Step("the gain's pop-up is confirmed", () =>
        {
            // The pop-up is confirmed only once it is fully shown, and the test goes on when it
            // has closed, so it is out of the way of the clicks below.
            Host.RunUntil(() => obtain.ObtainView is { ViewStatus: eViewStatus.Showed }, 120, "the coins pop up");
            Host.RunFrame();
            Click(obtain.ObtainView!.ConfirmButton!);
            Host.RunUntil(() => !obtain.Showing, 120, "the pop-up closes");
        });

        // The order matters: the first four buttons must name shop tabs 0 to 3 in turn, matched by
        // index below. The last two only add to the count of six warnings.
        foreach (UIEventAdaptor button in new[] { view.AnimalStoreBtn!, view.GiftBagBtn!, view.MoneyAddBtn!, view.AttendanceBtn!, view.TrophyButton!, view.LeftButton! })
        {
            Click(button);
        }
        string[] said = Log.Warnings.Where(w => w.Contains("is not in the game yet", StringComparison.Ordinal)).ToArray();
        Assert.Equal(6, said.Length);
        Assert.Contains("the shop (tab 0)", said[0]);
        Assert.Contains("the shop (tab 1)", said[1]);
        Assert.Contains("the shop (tab 2)", said[2]);
        Assert.Contains("the shop (tab 3)", said[3]);
        AssertThat("no screen opened", !ModuleManager.Modules[eMODULE_ID.Store].IsOpen && !ModuleManager.Modules[eMODULE_ID.CareerRoad].IsOpen && !ModuleManager.Modules[eMODULE_ID.SceneChoice].IsOpen);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Leaving_the_zoo_frees_its_tiles_plots_follow_object_sound_and_view()
    {
        OwnBeforeTheZoo(eEntityType.Eagle, eEntityType.Crocodile);
        RunToZoo();
        RunUntilPensStand();
        // The model and the follow object are fetched while the zoo is open, because the checks
        // after it closes need the pool paths and the old object.
        HomeModel model = HomeModel;
        GameObject follow = Home.CamFollowObj!;

        Home.StartGame();
        // Closing takes several frames, so the test waits for it and then runs one more before
        // looking for leftovers.
        Host.RunUntil(() => !Home.IsOpen, MaxFrames, "the home screen closes");
        Host.RunFrame();

        AssertThat("the tile and plot pools are gone", !GoPoolMgr.PoolExists(model.TerrainResPath) && !GoPoolMgr.PoolExists(model.NotObatinResPath));
        // Three pens stood on two tiles, so these two names cover every tile that was laid out.
        AssertThat("no tile is left", GameObject.Find("terrain-0") is null && GameObject.Find("terrain-1") is null);
        // The kept reference shows that the object itself was destroyed, not merely that the
        // controller let go of it.
        AssertThat("the follow object is gone", !EngineObject.Alive(follow) && Home.CamFollowObj is null);
        AssertThat("the view is destroyed", Controller.UIMgr.GetView(nameof(UIHomeView)) is null && Home.HomeView is null);
        Assert.Null(Home.AllZooPlanes);
        AssertThat("the zoo's noise has stopped", AudioManager.PlayingIds(AudioChannel.SceneEffect).Count == 0);
    }
}
