/*
 * Drives the match screen inside a running headless match and reads the outcome back from its
 * transforms, texts and images. Each test calls RunIntoMatch first, because the player's entity
 * and the match view are taken as present right after it. A test then changes something (masses,
 * the pointer, the pause), lets Host run frames so that the screen can follow, and asserts on what
 * is shown. The static helpers set a mass, flatten a direction and read a row's text; they keep no
 * state.
 */
using System.Globalization;
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>The match screen in a running match: the ranking rows, steering and the dash, the edge icons, pause and resume.</summary>
public class MatchScreenTests : MatchFixture
{
    /// <summary>
    /// Reaches an absolute mass through an additive call: an entity at 20 that should have 72.9 is
    /// given 52.9.
    /// </summary>
    private static void SetExp(Entity e, double exp)
    {
        EntityDataComponent data = e.GetComponent<EntityDataComponent>()!;
        data.AddProperty(eEntityProperty.EXP, exp - data.GetProperty(eEntityProperty.EXP));
    }

    /// <summary>
    /// The height goes before normalising, so a tilted camera's forward still gives a ground
    /// direction of length 1.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new Vector3(v.x, 0f, v.z).normalized;

    /// <summary>
    /// The path is relative to the row, with a slash for each level; a missing child or Text ends
    /// the test with a null reference.
    /// </summary>
    private static string TextOf(Transform row, string path) => row.Find(path)!.GetComponent<Text>()!.text;

    [Fact]
    public void Every_name_the_name_table_gives_and_a_four_figure_mass_fit_one_line_of_a_ranking_row()
    {
        RunIntoMatch();
        UIPVPFightView view = Fight.PvpFightView!;
        // The leaders' row and the player's own row are separate objects with their own boxes, so
        // both are measured.
        foreach (Transform row in new[] { view.RankPanel!.GetChild(0), view.SelfRankObj! })
        {
            Text name = row.Find("playerName")!.GetComponent<Text>()!;
            Text mass = row.Find("expValue")!.GetComponent<Text>()!;
            for (int i = 0; i < Table<tName>.Count; i++)
            {
                string n = Table<tName>.At(i)!.name ?? string.Empty;
                // Writing through the view's own method means the measured mass is the text as the
                // screen formats it, unit included.
                UIPVPFightView.SetRankUint(row, 2, n, 4999, Color.white);
                // The preferred width is what the text would take unwrapped, so staying within the
                // box means a single line.
                Assert.True(name.preferredWidth <= name.rectTransform.rect.width, $"\"{n}\" is {name.preferredWidth} wide in a name box of {name.rectTransform.rect.width}");
                Assert.True(mass.preferredWidth <= mass.rectTransform.rect.width, $"\"{mass.text}\" is {mass.preferredWidth} wide in a box of {mass.rectTransform.rect.width}");
            }
        }
    }

    [Fact]
    public void The_ranking_shows_five_leaders_and_the_player_s_own_row_below_them_until_it_climbs_into_them()
    {
        RunIntoMatch();
        Entity self = GamePlayer.SelfEntity!;
        List<Entity> animals = GamePlayer.Entities.Values.Where(e => e.EntityType <= eEntityType.Snake && !ReferenceEquals(e, self)).ToList();
        // Gives 100.9, 95.9, 90.9 and so on, all distinct, so the order is certain. The 0.9 shows
        // that the mass is cut and not rounded: 100.9 must read 100kg, not 101kg.
        for (int i = 0; i < animals.Count; i++) SetExp(animals[i], 100 - i * 5 + 0.9);
        SetExp(self, 72.9); // seventh: between the sixth (75.9) and the seventh (70.9)
        Host.RunFrames(61);

        UIPVPFightView view = Fight.PvpFightView!;
        RectTransform panel = view.RankPanel!;
        Assert.Equal(6, panel.childCount); // the template's row, four copies of it, and the own row last
        Assert.Same(view.SelfRankObj, panel.GetChild(panel.childCount - 1));
        Transform first = panel.GetChild(0);
        Assert.Equal(animals[0].EntityName, TextOf(first, "playerName"));
        Assert.Equal("100kg", TextOf(first, "expValue"));
        // Crown and number share the place's spot in the row and are switched by their components,
        // so enabled is checked here and not activeSelf.
        AssertThat("the leader has the crown, not the number", first.Find("pos/icon")!.GetComponent<Image>()!.enabled && !first.Find("pos/num")!.GetComponent<Text>()!.enabled);
        Transform second = panel.GetChild(1);
        Assert.Equal("2", TextOf(second, "pos/num"));
        AssertThat("the others have the number", second.Find("pos/num")!.GetComponent<Text>()!.enabled && !second.Find("pos/icon")!.GetComponent<Image>()!.enabled);
        RectTransform own = view.SelfRankObj!;
        AssertThat("the own row shows", own.gameObject.activeSelf);
        Assert.Equal("7", TextOf(own, "pos/num"));
        Assert.Equal("72kg", TextOf(own, "expValue"));
        Assert.Equal(Fight.RankSelfColor, own.Find("playerName")!.GetComponent<Text>()!.color);
        AssertThat("the lead mark is off", !view.LeadIcon!.activeSelf);

        // 500 is well above the leader's 100.9, so the player moves from seventh straight to the
        // first row.
        SetExp(self, 500);
        Host.RunFrames(61);
        AssertThat("the own row hides once the player is among the five", !own.gameObject.activeSelf);
        Assert.Equal(self.EntityName, TextOf(panel.GetChild(0), "playerName"));
        Assert.Equal(Fight.RankSelfColor, panel.GetChild(0).Find("playerName")!.GetComponent<Text>()!.color);
        Assert.Equal(Color.white, panel.GetChild(1).Find("playerName")!.GetComponent<Text>()!.color);
        AssertThat("the lead mark over the charge bar is on", view.LeadIcon.activeSelf);
        // The own row is hidden, not removed, and the leaders' rows are reused, so the count stays
        // at six after the change.
        Assert.Equal(6, panel.childCount);
        Assert.Empty(RoadErrors);
    }

    [Fact]
    public void The_joystick_heads_the_player_s_animal_its_way_and_its_release_fires_the_dash_once_the_charge_is_full()
    {
        RunIntoMatch();
        Entity self = GamePlayer.SelfEntity!;
        EntityDataComponent data = self.GetComponent<EntityDataComponent>()!;
        // The release further down fires the dash only on a full charge, so this wait has to come
        // before the stick is touched.
        Host.RunUntil(data.ChargeIsFull, 60 * 30, "the charge fills by itself");
        var attack = (EntityAttackComponent)self.GetComponent(EntityComponentClasses.Attack!)!;
        UIPVPFightView view = Fight.PvpFightView!;
        Vector2 centre = Centre(view.ViewRoot!, "DirectionJoystick");
        Appearence model = self.GetComponent<EntityAppearenceComponent>()!.Appearence!;

        PointerTo(centre.x, centre.y);
        PointerHeld(true);
        // The pointer is pressed on the centre and then dragged up in 30 steps of 3, ending 90
        // above it, so the stick sees a drag and not a jump.
        for (int i = 1; i <= 30; i++) PointerTo(centre.x, centre.y + i * 3);
        Assert.True(view.DirectionJoystick!.Direction3D.z > 0.5f, $"the stick is pushed up: {view.DirectionJoystick.Direction3D}");
        Host.RunFrames(30);
        Assert.True(model.MoveCtl!.Forward.z > 0.5f && MathF.Abs(model.MoveCtl.Forward.x) < 0.2f, $"the animal heads up the screen's way: {model.MoveCtl.Forward}");
        // Holding the stick only steers; no attack may begin before the release.
        Assert.Equal(EntityAttackComponent.StateNone, attack.AttackStateCode);
        // Read before the release, which may spend the charge; it serves only the failure message.
        bool fullBefore = data.ChargeIsFull();
        PointerHeld(false);
        // Two outcomes count as fired: the dash is still under way, or the charge has already
        // dropped below a fifth of its maximum, for example under 20 of 100.
        Assert.True(attack.AttackStateCode == EntityAttackComponent.StateSkill || data.GetProperty(eEntityProperty.CHARGE) < data.GetProperty(eEntityProperty.CHARGE_MAX) * 0.2,
            $"the release fired the dash: state {attack.AttackStateCode}, charge {data.GetProperty(eEntityProperty.CHARGE)} of {data.GetProperty(eEntityProperty.CHARGE_MAX)}, full before {fullBefore}");
        Host.RunFrames(2);
        Assert.Equal(Vector3.zero, view.DirectionJoystick.Direction3D);
        Assert.Empty(RoadErrors);
    }

    [Fact]
    public void An_edge_icon_hides_for_a_target_on_screen_and_sits_on_the_edge_held_inside_by_half_its_size_for_one_off_it()
    {
        RunIntoMatch();
        UIPVPFightView view = Fight.PvpFightView!;
        RectTransform icon = view.Icon_King!;
        Vector3 player = GamePlayer.SelfEntity!.GetComponent<EntityAppearenceComponent>()!.Appearence!.Position;
        Vector2 screen = view.PlayerDirIconsPanel!.rect.size;

        Fight.RefreshPlayerIconUIPos(icon, player, player + new Vector3(0.5f, 0, 0.5f));
        AssertThat("a target beside the player: no icon", !icon.gameObject.activeSelf);

        // Far away straight ahead of the camera: the line leaves the screen at its top.
        Vector3 far = player + Flat(Camera.main!.transform.forward) * 400f;
        Fight.RefreshPlayerIconUIPos(icon, player, far);
        AssertThat("a target far off: the icon shows", icon.gameObject.activeSelf);
        // The position counts from the panel's centre, so the top edge is half the height, less
        // half the icon: a panel 1000 high and an icon of 60 give 500 - 30 = 470. The last
        // argument compares to one decimal.
        Assert.Equal(screen.y / 2f - icon.rect.height / 2f, icon.anchoredPosition.y, 1);
        // Where the line crosses the top depends on where the player stands on screen, so x is
        // only held within the side edges.
        Assert.InRange(icon.anchoredPosition.x, -screen.x / 2f + icon.rect.width / 2f, screen.x / 2f - icon.rect.width / 2f);
    }

    [Fact]
    public void A_pause_stops_every_entity_and_the_countdown_and_a_resume_goes_on_from_there()
    {
        RunIntoMatch();
        Host.RunFrames(125);
        string shown = Fight.PvpFightView!.GameCountDown!.text;

        ModuleManager.PauseModule(eMODULE_ID.PvpFight);
        Assert.Equal(eGameProcedureStatus.Paused, Status);
        // 300 frames are far more than the 61 that change the text after the resume, so an
        // unchanged countdown here really means that it stood still.
        Host.RunFrames(300);
        AssertThat("every entity stands", GamePlayer.Entities.Values.All(e => !e.Enable));
        Assert.Equal(shown, Fight.PvpFightView.GameCountDown.text);

        ModuleManager.ResumeModule(eMODULE_ID.PvpFight);
        Assert.Equal(eGameProcedureStatus.Battling, Status);
        AssertThat("every entity runs again", GamePlayer.Entities.Values.All(e => e.Enable));
        Host.RunFrames(61);
        Assert.NotEqual(shown, Fight.PvpFightView.GameCountDown.text);
        Assert.Empty(RoadErrors);
    }
}
