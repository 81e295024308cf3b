namespace Game;

/// <summary>The id of every module of the game.</summary>
public enum eMODULE_ID
{
    Null = 0,
    GM = 1,
    Login = 2,
    Home = 3,
    Obtain = 4,
    SceneChoice = 5,
    Loading = 6,
    Scene = 7,
    Setting = 8,
    PvpFight = 9,
    BattleFinish = 10,
    CareerRoad = 11,
    Store = 12,
    GreetTourGroup = 13,
    MODULE_COUNT = 14,
}
