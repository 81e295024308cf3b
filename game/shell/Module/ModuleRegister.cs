namespace Game;

/// <summary>Creates every module of the game, once, in the fixed order the registry keeps.</summary>
public static class ModuleRegister
{
    /// <summary>Constructs and registers the thirteen controllers; the Initial state calls it once, before the move to Login.</summary>
    public static void Register()
    {
        ModuleManager.RegisterModule(eMODULE_ID.GM, new GMController());
        ModuleManager.RegisterModule(eMODULE_ID.Login, new LoginControl());
        ModuleManager.RegisterModule(eMODULE_ID.Loading, new LoadingController());
        ModuleManager.RegisterModule(eMODULE_ID.Home, new HomeController());
        ModuleManager.RegisterModule(eMODULE_ID.Obtain, new ObtainController());
        ModuleManager.RegisterModule(eMODULE_ID.SceneChoice, new SceneChoiceController());
        ModuleManager.RegisterModule(eMODULE_ID.CareerRoad, new CareerRoadController());
        ModuleManager.RegisterModule(eMODULE_ID.GreetTourGroup, new GreetTourGroupController());
        ModuleManager.RegisterModule(eMODULE_ID.Store, new StoreController());
        ModuleManager.RegisterModule(eMODULE_ID.Scene, new SceneController());
        ModuleManager.RegisterModule(eMODULE_ID.Setting, new SettingController());
        ModuleManager.RegisterModule(eMODULE_ID.PvpFight, new PVPFightController());
        ModuleManager.RegisterModule(eMODULE_ID.BattleFinish, new BattleFinishController());
    }
}
