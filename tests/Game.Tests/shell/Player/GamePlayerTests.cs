/*
 * Covers the life of the player's models: creation, initialisation on first lookup, loading and
 * saving under the user's key, and clearing on a reset or a new engine run. InitModel only creates
 * the models; the first GetModel initialises one, which loads its data and hooks its save into
 * DBLiteMgr. The user id therefore has to be set, and any stored text written, before that first
 * lookup. SaveRoutineCount is the tests' view of how many saves are hooked.
 */
using Engine;
using Tessara;

namespace Game.Tests.shell.Player;

public class GamePlayerTests : GameTest
{
    public GamePlayerTests()
    {
        JsonConverters.RegisterDefaults();
        GamePlayer.InitModel();
    }

    /// <summary>
    /// The converters are static, so they are reset here and do not carry over to the next test.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        JsonConverters.ResetForTests();
    }

    [Fact]
    public void The_thirteen_models_are_created_in_order_and_none_is_initialised_before_its_first_lookup()
    {
        // The names are read from the dictionary's keys, so this relies on them coming out in the
        // order of creation.
        Assert.Equal(
            "CommonModel SettingModel LoadingModel SceneModel LoginModel ObtainModel GreetTourGroupModel CareerRoadModel HomeModel StoreModel BattleModel PVPFightModel BattleFinishModel",
            string.Join(' ', GamePlayer.DictModel.Keys.Select(t => t.Name)));
        Assert.Same(GamePlayer.DictModel[typeof(CommonModel)], GamePlayer.CommonModel);
        Assert.Same(GamePlayer.DictModel[typeof(BattleModel)], GamePlayer.BattleModel);
        Assert.All(GamePlayer.DictModel.Values, m => Assert.False(m.IsInitied));
        Assert.Equal(0, DBLiteMgr.SaveRoutineCount);

        // The second call logs an error and leaves the existing instances in place, so references
        // held elsewhere stay valid.
        Step("a second creation is refused", GamePlayer.InitModel);
        Assert.Contains(Log.Errors, e => e.Contains("the models exist already", StringComparison.Ordinal));
        Assert.Same(GamePlayer.DictModel[typeof(CommonModel)], GamePlayer.CommonModel);
    }

    [Fact]
    public void The_first_lookup_initialises_a_model_once_and_hooks_its_save_once()
    {
        SceneModel scene = GamePlayer.GetModel<SceneModel>()!;
        Assert.True(scene.IsInitied);
        // This second lookup goes through the overload that takes a type. It returns the same
        // instance, and the count staying at 1 shows that the save was not hooked again.
        Assert.Same(scene, GamePlayer.GetModel(typeof(SceneModel)));
        Assert.Equal(1, DBLiteMgr.SaveRoutineCount);
    }

    [Fact]
    public void A_class_that_was_not_created_is_named_in_the_error_and_gives_none()
    {
        // Model is the base class of the models and not one of the created entries, so the lookup
        // logs its name and returns null.
        Assert.Null(GamePlayer.GetModel(typeof(Model)));
        Assert.Equal(new[] { "Model 未实例化到GamePlayer中" }, Log.Errors);
    }

    [Fact]
    public void The_basics_are_loaded_and_saved_under_the_user_id_of_the_moment()
    {
        // The key is the user id followed by the suffix, so it changes as soon as the id does: 0
        // gives 0BasicData and 2022 gives 2022BasicData.
        Step("before the login the user id is 0", () => Assert.Equal("0BasicData", GamePlayer.Key(CommonModel.BasicDataSuffix)));
        DBLiteMgr.SetString("2022BasicData", Save.JsonShapeTests.FirstRunLikeText);
        GamePlayer.UserUid = GamePlayer.DefaultUserUid;

        CommonModel common = GamePlayer.GetModel<CommonModel>()!;
        Assert.Equal("小花豹", common.BasicData!.UserName);
        Assert.Equal(100, common.BasicData.GetItemCount(1));
        Assert.Equal(0, common.BasicData.GetItemCount(99));

        Step("a gain in memory reaches the store at the next save", () =>
        {
            // Written straight into the dictionary, past the item rules. Save then picks it up
            // through the hooked routine, and the count is stored as a double, 250.0.
            common.BasicData.Items[1] = 250;
            DBLiteMgr.Save();
        });
        Assert.Contains("\"Items\":{\"1\":250.0,", DBLiteMgr.GetString("2022BasicData", string.Empty));
        Assert.False(DBLiteMgr.HasValue("0BasicData"));
    }

    [Fact]
    public void Resetting_the_player_announces_it_then_every_model_saves_once_more_and_unhooks()
    {
        var seen = new List<string>();
        // Records the hook count at the moment of the announcement: 2 means both looked-up models
        // were still hooked when listeners ran. It is 0 once the reset returns.
        EventEmitter.Register(typeof(MainPlayerReset), _ => seen.Add("reset, saves hooked: " + DBLiteMgr.SaveRoutineCount));
        GamePlayer.UserUid = 7;
        GamePlayer.GetModel<CommonModel>();
        GamePlayer.GetModel<HomeModel>();

        GamePlayer.ResetMainPlayer(false);

        Assert.Equal(new[] { "reset, saves hooked: 2" }, seen);
        Assert.Equal(0, DBLiteMgr.SaveRoutineCount);
        Assert.Null(GamePlayer.CommonModel!.BasicData);
        // The test never calls Save and stored nothing for user 7, so this text comes from the
        // save made by the reset, still under the old id's key.
        Assert.StartsWith("{\"UserName\":null,", DBLiteMgr.GetString("7BasicData", string.Empty));
    }

    [Fact]
    public void A_new_run_of_the_engine_in_this_process_starts_from_new_models_with_nothing_of_the_last_run_hooked()
    {
        GamePlayer.UserUid = 2022;
        CommonModel earlier = GamePlayer.GetModel<CommonModel>()!;
        Assert.Equal(1, DBLiteMgr.SaveRoutineCount);

        // Creating a second host begins a new engine run in the same process, which must drop the
        // static state left by the first: user id, hooks and models.
        using (var next = new HeadlessHost(new HeadlessHostOptions()))
        {
            Step("the next run creates its models", GamePlayer.InitModel);
            Assert.NotSame(earlier, GamePlayer.CommonModel);
            Assert.Equal(0ul, GamePlayer.UserUid);
            Assert.Equal(0, DBLiteMgr.SaveRoutineCount);
            Assert.False(earlier.IsInitied);
        }
        // The inner host became the current one, so the fixture's own world is put back before
        // Dispose runs on it.
        World.MakeCurrent();
    }
}
