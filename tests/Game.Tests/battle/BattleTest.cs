using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>A game test in a <see cref="BattleWorld"/>: battle entities can be created from the shipped animals and stepped frame by frame.</summary>
public abstract class BattleTest : TableTest
{
    protected const int CreationFrames = BattleWorld.CreationFrames;

    protected BattleTest() : this(new HeadlessHostOptions()) { }

    protected BattleTest(HeadlessHostOptions options) => BattleWorld.Prepare(Host, openLoader: false);

    /// <summary>Creates an entity for the match and runs frames until its creation has reported; returns it with the code.</summary>
    protected (Entity Entity, int Code) Create(ulong uid, uint apId, Vector3 at, bool enable = true) => BattleWorld.Create(Host, uid, apId, at, enable);

    /// <summary>The player's own animal, created and kept as <see cref="GamePlayer.SelfEntity"/>.</summary>
    protected Entity CreatePlayer(uint apId, Vector3 at)
    {
        (Entity e, int code) = Create(GamePlayer.UserUid, apId, at);
        Assert.Equal(0, code);
        GamePlayer.SelfEntity = e;
        return e;
    }

    /// <summary>Loads a shipped scene with its height map and navigation mesh, as the development views do.</summary>
    protected void LoadScene(string sceneName)
    {
        string file = AssetCatalogue.Current.FindSceneFile(sceneName)!;
        int? code = null;
        SceneMgr.LoadScene(sceneName, DevScene.DataAddresses(file, sceneName), MatQuality.MID, LoaderMgr.ClearFlag.All, c => code = c);
        Host.RunUntil(() => code is not null, MaxFrames, $"the scene {sceneName} loads");
        Assert.Equal(0, code);
    }

    protected static EntityDataComponent Data(Entity e) => BattleWorld.Data(e);

    protected static EntityAppearenceComponent Look(Entity e) => BattleWorld.Look(e);

    protected static Appearence Model(Entity e) => BattleWorld.Model(e);

    protected static HeightMap FlatGround(Func<int, int, MapDataFlag>? flags = null) => BattleWorld.FlatGround(flags);

    public override void Dispose()
    {
        BattleWorld.End();
        base.Dispose();
    }
}
