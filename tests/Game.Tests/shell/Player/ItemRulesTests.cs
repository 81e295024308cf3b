/*
 * Exercises PlayerBasicData.AddItemCount, where gaining one item can bring others: cups grant
 * career steps and extra gift packs, a skin brings its animal, and an animal opens its pen and
 * brings its default look. LoadTables fills the static tables with a few rows that the rules look
 * up, so it has to run before any item is added. The constructor's event handler turns each change
 * into a line of text, and the tests compare those lines in order, since granted items are
 * announced before the gain that caused them. Analytics are read back from the file that the
 * service writes.
 */
using System.Text.Json;
using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests.shell.Player;

/// <summary>The item rules of the player's basics and the change events they announce, on small tables of their own.</summary>
public class ItemRulesTests : TableTest
{
    private readonly List<string> _events = new();
    private readonly PlayerBasicData _data = new();

    public ItemRulesTests()
    {
        // Formats a change as id, type, old count, change, new count. A plus sign is added by hand
        // because a negative number brings its own minus: 1 Coin 0+5=5, but 350 GiftPack 2-1=1.
        EventEmitter.Register(typeof(OnItemChangedEvent), e =>
        {
            var c = (OnItemChangedEvent)e;
            _events.Add($"{c.itemId} {c.itemType} {c.originCount}{(c.addCount < 0 ? "" : "+")}{c.addCount}={c.nowCount}");
        });
    }

    /// <summary>
    /// What expand refers to depends on the type. For an animal it is the entity type (item 30
    /// gives 1); for a skin it is the tAppearence row, whose entityType names the animal (item 201
    /// gives row 101, which gives animal 1).
    /// </summary>
    private static TableRow Item(uint id, eItemType type, uint expand) => Row(id, ("type", (uint)type), ("expand", expand));

    /// <summary>Coins, cups, the leopard (1) and the eagle (2) with their default and second looks, an arena and the extra gift pack.</summary>
    private static void LoadTables(int cupsPerExtraPack = 40, params (uint Cups, uint Item, double Count)[] career)
    {
        Table<tItem>.TableData = Built<tItem>(new[]
        {
            Item(1, eItemType.Coin, 0), Item(2, eItemType.Cup, 0),
            Item(30, eItemType.AnimalType, 1), Item(31, eItemType.AnimalType, 2),
            Item(101, eItemType.Skin, 1), Item(102, eItemType.Skin, 2), Item(201, eItemType.Skin, 101), Item(202, eItemType.Skin, 102),
            Item(300, eItemType.SceneCopy, 2), Item(350, eItemType.GiftPack, 4),
        }, "type", "expand");
        Table<tAppearence>.TableData = Built<tAppearence>(new[]
        {
            Row(1, ("entityType", 1u)), Row(2, ("entityType", 2u)), Row(101, ("entityType", 1u)), Row(102, ("entityType", 2u)),
        });
        // Each step is a cup count, the item granted there and how many. An empty list means this
        // default road, so a road without steps cannot be asked for here and has to be set on the
        // table itself.
        if (career.Length == 0) career = [(10, 1, 5), (20, 202, 1), (30, 1, 7), (50, 300, 1)];
        Table<tCareer>.TableData = Built<tCareer>(career.Select(c => Row(c.Cups, ("itemId", c.Item), ("itemCount", c.Count))), "itemId");
        Table<tGlobal>.TableData = Built<tGlobal>(new[] { Row(16, ("intValue", cupsPerExtraPack)) });
        Table<tName>.TableData = Built<tName>(new[] { Row(1, ("name", "快乐小豹")) });
    }

    /// <summary>
    /// The file holds one JSON document per line, and having no file counts as no events. Clone
    /// gives an element that does not depend on the parsed document.
    /// </summary>
    private JsonElement[] Analytics() => File.Exists(AnalyticsService.FilePath)
        ? File.ReadAllLines(AnalyticsService.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray()
        : [];

    private string[] AnalyticsEvents() => Analytics().Select(l => l.GetProperty("name").GetString() + " " + l.GetProperty("attributes").GetRawText()).ToArray();

    [Fact]
    public void Cups_walk_the_career_road_granting_each_step_in_order_before_the_cup_event()
    {
        LoadTables();
        // Going from 0 to 30 reaches the steps at 10, 20 and 30 but not the one at 50. The step at
        // 20 grants skin 202, whose animal has no pen yet, so animal 31 is announced before the
        // skin. The cups themselves come last.
        _data.AddItemCount(PlayerBasicData.CupItemId, 30);

        Assert.Equal(new[]
        {
            "1 Coin 0+5=5",
            "31 AnimalType 0+1=1",
            "202 Skin 0+1=1",
            "1 Coin 5+7=12",
            "2 Cup 0+30=30",
        }, _events);
        // The analytics lines run the other way round from the change events: the skin first, then
        // its animal.
        Assert.Equal(new[] { "GetAnimalSkinID {\"skinId\":202,\"source\":2}", "GetAnimalType {\"animalType\":2}" }, AnalyticsEvents());
        // The new animal opened its pen at level 0 and brought its default look, item 102, which
        // appears in no event.
        Assert.Equal(0u, _data.ObtainZooPanelWithLevel[2]);
        Assert.Equal(1, _data.GetItemCount(102));
        Assert.Equal(0, _data.GetItemCount(300));
    }

    [Fact]
    public void Cups_past_the_top_of_the_road_keep_one_extra_gift_pack_per_whole_block_of_row_16s_cups()
    {
        LoadTables(cupsPerExtraPack: 40);
        // Set directly, so no rule runs and nothing is announced. The player starts past the steps
        // at 10, 20 and 30.
        _data.Items[2] = 45;
        _data.AddItemCount(2, 85);
        // 45 + 85 = 130 passes the step at 50, which grants item 300. The 80 cups above that last
        // step hold two whole blocks of 40, so the pack count becomes 2.
        Assert.Equal(new[] { "300 SceneCopy 0+1=1", "350 GiftPack 0+2=2", "2 Cup 45+85=130" }, _events);

        // The pack count follows the cups down as well: 100 is 50 above the last step, one whole
        // block, so one pack is taken back. At 110 it is 60 above, still one block.
        Step("cups go down to 100: one block less", () => _data.AddItemCount(2, -30));
        Assert.Equal(new[] { "350 GiftPack 2-1=1", "2 Cup 130-30=100" }, _events.Skip(3));
        Step("cups go up within the same block: no pack event", () => _data.AddItemCount(2, 10));
        Assert.Equal("2 Cup 100+10=110", _events[^1]);
        Assert.Equal(1, _data.GetItemCount(350));
    }

    [Theory]
    [InlineData(10.9, "1 Coin 0+5=5")] // truncated to 10: the step at 10 is reached
    [InlineData(9.99, null)] // truncated to 9: below the first step
    [InlineData(-5, null)] // below 0 counts as 0
    public void Cup_counts_are_truncated_to_whole_unsigned_numbers(double cups, string? firstReward)
    {
        LoadTables();
        _data.AddItemCount(2, cups);
        // The cup change is announced in each case, so one event means no reward and two mean a
        // reward followed by the cups.
        Assert.Equal(firstReward is null ? 1 : 2, _events.Count);
        if (firstReward is not null) Assert.Equal(firstReward, _events[0]);
        // Truncation serves only to find the step; the stored count keeps its fraction and its
        // sign, such as 10.9 or -5.
        Assert.Equal(cups, _data.GetItemCount(2));
    }

    /// <summary>
    /// NaN and negative numbers give 0, fractions are cut off, and a number too large for a uint is
    /// held at its maximum and does not wrap.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0u)]
    [InlineData(-0.5, 0u)]
    [InlineData(7.999, 7u)]
    [InlineData(1e12, uint.MaxValue)]
    public void The_cup_count_of_a_double(double cups, uint whole) => Assert.Equal(whole, PlayerBasicData.ToCupCount(cups));

    [Fact]
    public void A_skin_of_an_animal_without_a_pen_brings_the_animal_which_opens_its_pen_and_brings_its_default_look_without_an_event()
    {
        LoadTables();
        // Item 201 points to look 101, which belongs to animal 1, so item 30 is granted first.
        // Unlike a skin from the career road, this one leaves no analytics line of its own.
        _data.AddItemCount(201, 1);

        Assert.Equal(new[] { "30 AnimalType 0+1=1", "201 Skin 0+1=1" }, _events);
        Assert.Equal(0u, _data.ObtainZooPanelWithLevel[1]);
        Assert.Equal(1, _data.GetItemCount(101));
        Assert.Equal(new[] { "GetAnimalType {\"animalType\":1}" }, AnalyticsEvents());
    }

    [Fact]
    public void A_gained_skin_that_is_itself_the_default_look_ends_at_two()
    {
        LoadTables();
        _data.AddItemCount(101, 1);
        Assert.Equal(new[] { "30 AnimalType 0+1=1", "101 Skin 0+1=1" }, _events);
        // One comes from the animal's default look, which is not announced, and one from the gain
        // itself.
        Assert.Equal(2, _data.GetItemCount(101));
    }

    [Fact]
    public void An_animal_whose_pen_exists_changes_only_its_count_and_the_pen_level_stays()
    {
        LoadTables();
        // An existing pen, here at level 3, turns off everything a new animal brings: no default
        // look, no analytics, no change of level.
        _data.ObtainZooPanelWithLevel[1] = 3;
        _data.AddItemCount(30, 1);
        Assert.Equal(new[] { "30 AnimalType 0+1=1" }, _events);
        Assert.Equal(3u, _data.ObtainZooPanelWithLevel[1]);
        Assert.Equal(0, _data.GetItemCount(101));
        Assert.Empty(Analytics());
    }

    [Fact]
    public void An_item_id_without_a_row_is_stored_with_a_warning_naming_it_and_announced_without_a_type()
    {
        LogEverything();
        LoadTables();
        _data.AddItemCount(999, 3);
        // Without a row there is no type to read, so the event carries None.
        Assert.Equal(new[] { "999 None 0+3=3" }, _events);
        Assert.Equal(3, _data.GetItemCount(999));
        Assert.Contains(Log.Warnings, w => w.Contains("Item 999 has no tItem row", StringComparison.Ordinal));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_career_road_without_steps_or_a_row_16_of_zero_logs_an_error_and_the_cups_still_count()
    {
        // With 0 cups per pack there is no block size to divide by, so the packs are left out and
        // an error is logged. The four road steps are still granted, since 200 is past the last
        // one at 50.
        LoadTables(cupsPerExtraPack: 0);
        _data.AddItemCount(2, 200);
        Assert.Equal(new[] { "1 Coin 0+5=5", "31 AnimalType 0+1=1", "202 Skin 0+1=1", "1 Coin 5+7=12", "300 SceneCopy 0+1=1", "2 Cup 0+200=200" }, _events);
        Assert.Contains(Log.Errors, e => e.Contains("tGlobal row 16 gives 0 cups per extra gift pack", StringComparison.Ordinal));
        Assert.Equal(0, _data.GetItemCount(350));

        // Put on the table directly, because LoadTables takes an empty list as a request for the
        // default road.
        Table<tCareer>.TableData = Built<tCareer>(Array.Empty<TableRow>(), "itemId");
        _data.AddItemCount(2, 5);
        Assert.Equal("2 Cup 200+5=205", _events[^1]);
        Assert.Contains(Log.Errors, e => e.Contains("The career road has no steps", StringComparison.Ordinal));
    }

    [Fact]
    public void Items_of_a_type_are_found_whatever_their_count_and_an_animal_without_skins_has_none()
    {
        LoadTables();
        GamePlayer.InitModel();
        GamePlayer.UserUid = 2022;
        CommonModel common = GamePlayer.GetModel<CommonModel>()!;
        // Adding 0 still makes an entry for the cups, which is why they are found below with a
        // count of 0.
        common.BasicData!.AddItemCount(2, 0);
        // Also brings the eagle with its default look, so item 102 turns up among the skins
        // although the test never adds it.
        common.BasicData.AddItemCount(202, 1);
        common.BasicData.AddItemCount(101, 1);

        Assert.Equal(new uint[] { 2 }, common.BasicData.FindObtainItemsForType(eItemType.Cup).Select(r => r.id));
        Assert.Equal(new uint[] { 202, 102, 101 }, common.BasicData.FindObtainItemsForType(eItemType.Skin).Select(r => r.id));
        // The result holds the looks' tAppearence ids from the expand column, not item ids: skin
        // 202 gives 102 and skin 102 gives 2.
        Assert.Equal(new uint[] { 102, 2 }, common.GetObtainSkins(eEntityType.Eagle));
        Assert.Equal(new uint[] { 1 }, common.GetObtainSkins(eEntityType.Leopard));
        Assert.Empty(common.GetObtainSkins(eEntityType.Snake));
    }

    [Fact]
    public void A_gain_of_an_item_the_player_has_had_allocates_nothing()
    {
        LoadTables();
        // The first gain of an item creates its entry, which may allocate, so both entries are
        // made before measuring.
        _data.AddItemCount(1, 1);
        _data.AddItemCount(2, 1);
        // Removes the handler from the constructor, whose string building would count towards the
        // measured bytes.
        EventEmitter.ResetForNewWorld();
        long bytes = Allocations.Of(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                _data.AddItemCount(1, 1);
                // A gain of 0 still goes through the cup rules, while the count stays at 1, below
                // the first step, so no reward is granted.
                _data.AddItemCount(2, 0);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_first_login_applies_the_starting_data_once_under_user_2022_and_a_later_login_keeps_it()
    {
        LoadTables();
        GamePlayer.InitModel();
        // Set before the login, which copies it into the player's data as DeviceID.
        SystemInfo.deviceUniqueIdentifier = "0123456789abcdef0123456789abcdef";

        Step("the first login", DefaultLogin.Run);

        Assert.Equal(2022ul, GamePlayer.UserUid);
        Assert.True(GamePlayer.GetModel<SettingModel>()!.IsInitied);
        // Item 101 is in the saved text below but not in this list: it came silently with animal
        // 30 as its default look.
        Assert.Equal(new[] { "1 Coin 0+100=100", "2 Cup 0+0=0", "30 AnimalType 0+1=1", "300 SceneCopy 0+1=1" }, _events);
        DBLiteMgr.Save();
        // The text is compared whole, so property order and number format count: item counts are
        // doubles (100.0), pen levels whole numbers (0).
        const string firstRun = "{\"UserName\":\"快乐小豹\",\"DeviceID\":\"0123456789abcdef0123456789abcdef\",\"Items\":{\"1\":100.0,\"2\":0.0,\"30\":1.0,\"101\":1.0,\"300\":1.0}," +
            "\"ObtainZooPanelWithLevel\":{\"1\":0},\"UseAnimalEntityType\":1,\"UseAnimalSkinId\":1,\"UseCopyID\":2,\"PVP_HighestWeightScore\":0}";
        Assert.Equal(firstRun, DBLiteMgr.GetString("2022BasicData", string.Empty));

        Step("the player is cleaned up and logs in again", () =>
        {
            GamePlayer.ResetMainPlayer(false);
            // Emptied between the reset and the second login, so any starting item granted again
            // would show up in the list.
            _events.Clear();
            DefaultLogin.Run();
        });
        Assert.Empty(_events);
        Assert.Equal("快乐小豹", GamePlayer.CommonModel!.BasicData!.UserName);
        // The reset cleared the data in memory, so equal text here means that the second login
        // read back what was saved.
        Assert.Equal(firstRun, JsonExtensions.ToJson(GamePlayer.CommonModel.BasicData));
    }
}
