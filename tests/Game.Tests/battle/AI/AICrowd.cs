using Engine;
using Tessara;

namespace Game.Tests.battle.AI;

/// <summary>
/// Twenty computer-controlled entities on Arena1 (its navigation mesh and height map), made through battle creation
/// from the first match row's looks with their shipped behaviour trees, the row's scene items lying about, the
/// player's animal standing among them and the battle clock running: the load of a match's trees.
/// </summary>
public sealed class AICrowd : IDisposable
{
    public AICrowd(int count = 20, uint seed = 7)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = true });
        BattleWorld.Prepare(Host, openLoader: true);
        EntityComponentClasses.Bubble = typeof(EntityBubbleComponent);
        EntityComponentClasses.Pick = typeof(EntityPickComponent);
        EntityComponentClasses.AI = typeof(EntityAIComponent);
        SRandom.SetRandomSeed(seed);
        EngineRandom.InitState((int)seed);
        string file = AssetCatalogue.Current.FindSceneFile("Arena1")!;
        int? loaded = null;
        SceneMgr.LoadScene("Arena1", DevScene.DataAddresses(file, "Arena1"), MatQuality.MID, LoaderMgr.ClearFlag.All, c => loaded = c);
        Host.RunUntil(() => loaded is not null, 3000, "Arena1 loads");
        tPvpFight row = Table<tPvpFight>.FindItemByID(1)!;
        GamePlayer.GetModel<PVPFightModel>()!.tPvpFight = row;
        SceneItemMgr.InitCurSceneItems(row.sceneItems, row.sceneItemTrans);
        HeightMap map = SceneMgr.CurHeightMap!;
        (Entity player, int playerCode) = BattleWorld.Create(Host, GamePlayer.UserUid, 1, map.GetLegalXzPosition(Vector3.zero));
        if (playerCode != 0) throw new InvalidOperationException($"the player's animal was made with code {playerCode}");
        GamePlayer.SelfEntity = player;
        Entities = new Entity[count];
        uint[] looks = row.enemyAps!;
        for (int i = 0; i < count; i++)
        {
            Vector3 at = map.GetLegalXzPosition(new Vector3(-24 + (i % 5) * 12, 0, -24 + (i / 5) * 12));
            (Entity e, int code) = BattleWorld.Create(Host, (ulong)(5000 + i), looks[i % looks.Length], at);
            if (code != 0) throw new InvalidOperationException($"look {looks[i % looks.Length]} was made with code {code}: {string.Join(" | ", Host.Log!.Errors.Take(3))}");
            Entities[i] = e;
        }
        LockStepLogic.SetActivate(true);
    }

    public HeadlessHost Host { get; }

    public Entity[] Entities { get; }

    /// <summary>Runs or pauses every tree (paused, the entities stand: the frame without the trees).</summary>
    public void SetTrees(bool on)
    {
        foreach (Entity e in Entities)
        {
            BehaviourTree? tree = e.GetComponent<EntityAIComponent>()?.Tree;
            if (tree is null) continue;
            if (on) tree.EnableTree();
            else tree.DisableTree();
        }
    }

    /// <summary>One engine frame.</summary>
    public void Frame() => Host.RunFrame();

    public void Dispose()
    {
        BattleWorld.End();
        Host.Dispose();
    }
}
