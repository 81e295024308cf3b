using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>
/// Twenty battle entities with every component the battle has, made through battle creation from the shipped looks
/// (every animal kind, both creatures, some second looks), the first the player's: they circle over flat ground, two
/// one of them in a pond, with the match's scene items lying about and the battle clock running.
/// </summary>
public sealed class BattleCrowd : IDisposable
{
    private static readonly uint[] Looks = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 101, 104, 109, 113, 201 };

    private int _frame;

    public BattleCrowd(int count = 20)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = true });
        BattleWorld.Prepare(Host, openLoader: true);
        SceneItemMgr.InitCurSceneItems(new uint[] { 11, 12, 14, 15, 21, 22 }, new uint[] { 2101, 2102, 2103, 2104, 2105, 2106, 2107, 2108 });
        Entities = new Entity[count];
        for (int i = 0; i < count; i++)
        {
            ulong id = i == 0 ? GamePlayer.UserUid : (ulong)(5000 + i);
            var at = new Vector3(-24 + (i % 5) * 12, 0, -24 + (i / 5) * 12);
            (Entity e, int code) = BattleWorld.Create(Host, id, Looks[i % Looks.Length], at);
            if (code != 0) throw new InvalidOperationException($"look {Looks[i % Looks.Length]} was made with code {code}: {string.Join(" | ", Host.Log!.Errors.Take(3))}");
            Entities[i] = e;
            BattleWorld.Data(e).AddProperty(eEntityProperty.EXP, i * 37 % 400);
        }
        GamePlayer.SelfEntity = Entities[0];
        LockStepLogic.SetActivate(true);
        // Round the middle animal's start, after it is enabled (so it hears itself go in), wide enough for its whole
        // circle and clear of the others': it wades for good.
        var pond = new GameObject("Pond") { layer = LayerDefine.Water };
        pond.transform.position = new Vector3(0, 0, 0);
        BoxCollider water = pond.AddComponent<BoxCollider>();
        water.size = new Vector3(12, 1, 12);
        water.center = new Vector3(0, -0.47f, 0);
        water.isTrigger = true;
    }

    public HeadlessHost Host { get; }

    public Entity[] Entities { get; }

    /// <summary>The entity that stands in the pond.</summary>
    public Entity Wader => Entities[12];

    /// <summary>Turns every joystick a little and runs one engine frame.</summary>
    public void Frame()
    {
        float t = _frame++ * 0.05f;
        for (int i = 0; i < Entities.Length; i++)
        {
            float a = t + i * 0.7f;
            BattleWorld.Look(Entities[i]).Move(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
        }
        Host.RunFrame();
    }

    public void Dispose()
    {
        BattleWorld.End();
        Host.Dispose();
    }
}
