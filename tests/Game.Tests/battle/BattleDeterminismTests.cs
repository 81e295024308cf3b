/*
 * Plays one scripted battle twice in the same process, so state left over from the first run or
 * unseeded chance shows up as a difference. Run resets the statics, seeds both generators, builds
 * the scene, then gives input before each frame and calls Hash while the world still stands. Hash
 * folds the entities, the battle clock and the shown items into one number, with a readable
 * summary beside it.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>
/// Two runs of one headless battle, each in an engine world of its own, with the same seeds and the same scripted
/// joysticks and growth: after 10,000 frames of 1/60 s the entity states hash alike.
/// </summary>
public sealed class BattleDeterminismTests : IDisposable
{
    private const int Frames = 10_000;
    private static readonly uint[] Looks = { 1, 4, 9, 14, 15, 102 };

    /// <summary>
    /// Field initialisers run before the constructor body redirects the path, so this holds the
    /// earlier value for Dispose to put back.
    /// </summary>
    private readonly string _previousDataPath = Application.persistentDataPath;
    private readonly string _data = Directory.CreateTempSubdirectory("battle-determinism").FullName;

    public BattleDeterminismTests() => Application.persistentDataPath = _data;

    public void Dispose()
    {
        GameTest.ResetStatics();
        Application.persistentDataPath = _previousDataPath;
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_entity_states_after_ten_thousand_frames()
    {
        (ulong first, string firstSummary) = Run();
        (ulong second, string secondSummary) = Run();
        // Compared before the hash, so a drift in position or mass fails with readable text; the
        // hash covers the state the text leaves out.
        Assert.Equal(firstSummary, secondSummary);
        Assert.Equal(first, second);
    }

    private static (ulong Hash, string Summary) Run()
    {
        GameTest.ResetStatics();
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedStep = 1.0 / 60.0 });
        BattleWorld.Prepare(host, openLoader: true);
        // Seeded after the preparation and before items and entities are made, so both runs begin
        // their draws from the same point.
        SRandom.SetRandomSeed(7);
        EngineRandom.InitState(7);
        try
        {
            var pond = new GameObject("Pond") { layer = LayerDefine.Water };
            pond.transform.position = new Vector3(8, 0, 8);
            BoxCollider water = pond.AddComponent<BoxCollider>();
            water.size = new Vector3(8, 1, 8);
            // The box spans 4 to 12 in x and z with its top at y 0.03; no entity is created inside
            // that square.
            water.center = new Vector3(0, -0.47f, 0);
            water.isTrigger = true;
            SceneItemMgr.InitCurSceneItems(new uint[] { 11, 12, 14, 21 }, new uint[] { 2101, 2102, 2103, 2104, 2105, 2106 });

            var entities = new List<Entity>();
            for (int i = 0; i < Looks.Length; i++)
            {
                ulong id = i == 0 ? GamePlayer.UserUid : (ulong)(3000 + i);
                Entity e = BattleWorld.Create(host, id, Looks[i], new Vector3(-15 + 6 * i, 0, -5 + 2 * i)).Entity;
                if (i == 0) GamePlayer.SelfEntity = e;
                entities.Add(e);
            }
            LockStepLogic.SetActivate(true);
            for (int f = 0; f < Frames; f++)
            {
                for (int i = 0; i < entities.Count; i++)
                {
                    Entity e = entities[i];
                    // Each entity rests 40 frames in 300, shifted by its index: entity 0 in frames
                    // 0 to 39, entity 1 in 0 to 2 and again from 263. The angle runs on meanwhile,
                    // so it sets off in a new direction.
                    bool resting = (f + 37 * i) % 300 < 40;
                    float a = f * 0.012f + i * 1.3f;
                    BattleWorld.Look(e).Move(resting ? Vector3.zero : new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
                    if ((f + i) % 250 == 0) BattleWorld.Data(e).AddProperty(eEntityProperty.EXP, 7 + i);
                    if ((f + 11 * i) % 1700 == 0) BattleWorld.Data(e).AddProperty(eEntityProperty.EXP, -25);
                }
                host.RunFrame();
            }
            return Hash(entities);
        }
        finally
        {
            // Runs before the host is disposed, because the using declaration covers the whole
            // method, and also when a frame throws.
            BattleWorld.End();
        }
    }

    private static (ulong, string) Hash(List<Entity> entities)
    {
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            for (int b = 0; b < 8; b++)
            {
                // Folds in the low byte first, xor then multiply as in FNV-1a, so the order of the
                // Mix calls counts too.
                h ^= (byte)(v >> (8 * b));
                h *= 1099511628211UL;
            }
        }
        // Takes the raw bits, so no tolerance hides a drift: even 0 and -0 differ.
        void MixF(float v) => Mix(BitConverter.SingleToInt32Bits(v));
        void MixV(Vector3 v)
        {
            MixF(v.x);
            MixF(v.y);
            MixF(v.z);
        }
        var summary = new System.Text.StringBuilder();
        foreach (Entity e in entities)
        {
            Appearence model = BattleWorld.Model(e);
            EntityDataComponent d = BattleWorld.Data(e);
            EntityMotionComponent m = e.GetComponent<EntityMotionComponent>()!;
            MixV(model.Position);
            MixV(model.Forward);
            MixV(model.MoveTransform.localScale);
            SkinnedMeshRenderer smr = model.RenderCtl!.smr!;
            MixF(smr.GetBlendShapeWeight(0));
            MixF(smr.GetBlendShapeWeight(1));
            Mix(model.AnimCtl!.CurAnimInfo.fullPathHash);
            MixF(model.MoveCtl!.Speed);
            for (int k = 0; k < (int)eEntityProperty.COUNT; k++) Mix(BitConverter.DoubleToInt64Bits(d.GetProperty((eEntityProperty)k)));
            Mix(m.InWater ? 1 : 0);
            Mix(BitConverter.DoubleToInt64Bits(m.MoveSpeedSplit));
            summary.Append(System.FormattableString.Invariant($"{e.EntityName}: {model.Position} mass {d.GetProperty(eEntityProperty.MASS)}; "));
        }
        Mix(LockStepLogic.GameLogicFrame);
        // Positions go in by enumeration order, so the same items listed differently change the
        // hash.
        foreach (GameObject item in SceneItemMgr.Shown.Keys) MixV(item.transform.position);
        Mix(SceneItemMgr.ShownCount);
        return (h, summary.ToString());
    }
}
