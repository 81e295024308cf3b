namespace Game.Tests.shell.Module;

public class ModuleManagerTests : GameTest
{
    public ModuleManagerTests() => ModuleRegister.Register();

    /// <summary>
    /// Every registered id gets a plain controller of the same cache priority in the same place: these tests are about
    /// the registry, and the game's own controllers do their screens' work when opened.
    /// </summary>
    private static void UsePlainControllers()
    {
        // Copied to an array first, because registering writes to the dictionary that is being
        // walked. Registering an id again replaces its controller and keeps its place in the
        // order.
        foreach ((eMODULE_ID id, Controller ctrl) in ModuleManager.Modules.ToArray()) ModuleManager.RegisterModule(id, new Plain(ctrl.CachePriority));
    }

    private sealed class Plain(eCachePriority priority) : Controller
    {
        public override eCachePriority CachePriority => priority;
    }

    private static void OpenAll()
    {
        UsePlainControllers();
        foreach (eMODULE_ID id in ModuleManager.Modules.Keys) ModuleManager.OpenModule(id, 0);
    }

    /// <summary>
    /// Names come out in registration order, whatever order the modules were opened in, so the
    /// result can be compared with a fixed string.
    /// </summary>
    private static string[] Open() => ModuleManager.Modules.Where(m => m.Value.IsOpen).Select(m => m.Key.ToString()).ToArray();

    [Fact]
    public void The_thirteen_modules_register_in_their_fixed_order_with_their_controllers_and_cache_priorities()
    {
        (eMODULE_ID Id, Type Controller, eCachePriority Priority)[] expected =
        [
            (eMODULE_ID.GM, typeof(GMController), eCachePriority.FOREVER),
            (eMODULE_ID.Login, typeof(LoginControl), eCachePriority.LOGIN),
            (eMODULE_ID.Loading, typeof(LoadingController), eCachePriority.FOREVER),
            (eMODULE_ID.Home, typeof(HomeController), eCachePriority.Lobby),
            (eMODULE_ID.Obtain, typeof(ObtainController), eCachePriority.Lobby),
            (eMODULE_ID.SceneChoice, typeof(SceneChoiceController), 0),
            (eMODULE_ID.CareerRoad, typeof(CareerRoadController), eCachePriority.Lobby),
            (eMODULE_ID.GreetTourGroup, typeof(GreetTourGroupController), eCachePriority.Lobby),
            (eMODULE_ID.Store, typeof(StoreController), eCachePriority.Lobby),
            (eMODULE_ID.Scene, typeof(SceneController), eCachePriority.FOREVER),
            (eMODULE_ID.Setting, typeof(SettingController), eCachePriority.Lobby),
            (eMODULE_ID.PvpFight, typeof(PVPFightController), eCachePriority.GAME),
            (eMODULE_ID.BattleFinish, typeof(BattleFinishController), eCachePriority.GAME),
        ];
        // Tuples compare member by member, so this one check covers order, controller type and
        // priority. SceneChoice has priority 0.
        Assert.Equal(expected, ModuleManager.Modules.Select(m => (m.Key, m.Value.GetType(), m.Value.CachePriority)).ToArray());
        // Bit 31 alone. The cast compares it as an unsigned number.
        Assert.Equal(0x80000000u, (uint)eCachePriority.FOREVER);
        Assert.All(ModuleManager.Modules.Values, c => Assert.False(c.IsOpen || c.IsPause));
    }

    [Fact]
    public void Opening_an_open_module_or_exiting_a_closed_one_logs_its_member_name_and_changes_nothing()
    {
        UsePlainControllers();
        Controller login = ModuleManager.GetModule(eMODULE_ID.Login)!;
        ModuleManager.OpenModule(eMODULE_ID.Login, 0);
        ModuleManager.OpenModule(eMODULE_ID.Login, 0);
        Assert.True(login.IsOpen);
        // The whole list is compared, which also shows that the first opening logged nothing. The
        // odd spelling is the logged text itself and has to match letter for letter.
        Assert.Equal(new[] { "ModuleManager.OpenModule faild,because the module [Login] is areadly opened" }, Log.Errors);

        ModuleManager.ExitModule(eMODULE_ID.Login);
        ModuleManager.ExitModule(eMODULE_ID.Login);
        Assert.False(login.IsOpen);
        // Only the last entry is read, since the error from the second opening is still in the
        // list.
        Assert.Equal("ModuleManager.ExitModule faild,because the module [Login] is areadly closed", Log.Errors[^1]);

        Step("the closed module opens again", () => ModuleManager.OpenModule(eMODULE_ID.Login, 0));
        Assert.True(login.IsOpen);
    }

    [Fact]
    public void An_id_that_is_not_registered_is_named_in_the_error_and_nothing_else_happens()
    {
        // Null and MODULE_COUNT are members of the enum that have no controller registered.
        ModuleManager.OpenModule(eMODULE_ID.Null, 0);
        ModuleManager.ExitModule(eMODULE_ID.MODULE_COUNT);
        Assert.Null(ModuleManager.GetModule(eMODULE_ID.Null));
        // Pausing and resuming an unknown id is silent: five calls are made, but the list below
        // holds errors for open, exit and get alone.
        ModuleManager.PauseModule(eMODULE_ID.Null);
        ModuleManager.ResumeModule(eMODULE_ID.Null);
        Assert.Equal(new[]
        {
            "ModuleManager.OpenModule faild,because the module [Null] is not registerd",
            "ModuleManager.ExitModule faild,because the module [MODULE_COUNT] is not registerd",
            "ModuleManager.GetModule faild,because the module [Null] is not registerd",
        }, Log.Errors);
    }

    /// <summary>
    /// GM, Loading and Scene are FOREVER and stay in each row, while SceneChoice with priority 0
    /// stays in none. With LOGIN, Login is the one module kept besides those three.
    /// </summary>
    [Theory]
    [InlineData(eCachePriority.LOGIN, "GM Login Loading Scene")]
    [InlineData(eCachePriority.Lobby, "GM Loading Home Obtain CareerRoad GreetTourGroup Store Scene Setting")]
    [InlineData(eCachePriority.GAME, "GM Loading Scene PvpFight BattleFinish")]
    public void A_scene_switch_exits_every_open_module_whose_priority_does_not_cover_the_new_state(eCachePriority mask, string kept)
    {
        // All thirteen are open beforehand, so a name missing from the result was closed by the
        // switch.
        OpenAll();
        ModuleManager.ExitModiuleWithoutCachePriority(mask);
        Assert.Equal(kept, string.Join(' ', Open()));
    }

    /// <summary>A module whose exit closes a module that comes after it.</summary>
    private sealed class ClosesStore : Controller
    {
        public override eCachePriority CachePriority => 0;

        public override void OnExited()
        {
            base.OnExited();
            // Runs in the middle of the scene switch's own round of exits, so Store is already
            // closed when the round gets to it.
            ModuleManager.ExitModule(eMODULE_ID.Store);
        }
    }

    [Fact]
    public void Modules_are_chosen_before_any_exits_and_one_closed_meanwhile_is_not_exited_twice()
    {
        UsePlainControllers();
        ModuleManager.RegisterModule(eMODULE_ID.SceneChoice, new ClosesStore());
        // A precondition of the scenario: the replacement kept place 5, ahead of Store at place 8,
        // so its exit comes first and closes Store early.
        Assert.Equal(5, ModuleManager.Modules.Keys.ToList().IndexOf(eMODULE_ID.SceneChoice));
        foreach (eMODULE_ID id in ModuleManager.Modules.Keys) ModuleManager.OpenModule(id, 0);
        ModuleManager.ExitModiuleWithoutCachePriority(eCachePriority.GAME);
        Assert.Equal("GM Loading Scene PvpFight BattleFinish", string.Join(' ', Open()));
        // Exiting a closed module logs an error, so an empty log shows that Store was skipped the
        // second time.
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Pausing_twice_pauses_once_resuming_an_unpaused_module_does_nothing_and_the_flag_outlives_an_exit()
    {
        var pauses = new List<string>();
        UsePlainControllers();
        // Comes after UsePlainControllers, which would otherwise replace the counting controller
        // with a plain one.
        ModuleManager.RegisterModule(eMODULE_ID.PvpFight, new Counting(pauses));
        ModuleManager.OpenModule(eMODULE_ID.PvpFight, 0);
        // Nothing is paused yet. The single entry asserted below shows that this call did not
        // reach the resume hook.
        ModuleManager.ResumeModules();
        ModuleManager.PauseModules();
        ModuleManager.PauseModules();
        Assert.Equal(new[] { "pause" }, pauses);

        // Neither exiting nor opening clears the pause flag, so it is still set on the reopened
        // module and the next ResumeModules calls the resume hook once.
        Step("a paused module exits and opens again, still paused", () =>
        {
            ModuleManager.ExitModule(eMODULE_ID.PvpFight);
            ModuleManager.OpenModule(eMODULE_ID.PvpFight, 0);
        });
        Assert.True(ModuleManager.GetModule(eMODULE_ID.PvpFight)!.IsPause);
        ModuleManager.ResumeModules();
        Assert.Equal(new[] { "pause", "resume" }, pauses);

        Step("a module opened after the pause is not paused", () =>
        {
            // Home is still closed when the pause is made. Opening it first would have it paused
            // along with the others.
            ModuleManager.PauseModules();
            ModuleManager.OpenModule(eMODULE_ID.Home, 0);
        });
        Assert.False(ModuleManager.GetModule(eMODULE_ID.Home)!.IsPause);
    }

    /// <summary>
    /// Writes to the list handed in by the test, so the test sees the calls in the order they
    /// happen.
    /// </summary>
    private sealed class Counting(List<string> calls) : Controller
    {
        public override eCachePriority CachePriority => eCachePriority.GAME;

        public override void OnLogicPause()
        {
            base.OnLogicPause();
            calls.Add("pause");
        }

        public override void OnLogicResume()
        {
            base.OnLogicResume();
            calls.Add("resume");
        }
    }
}
