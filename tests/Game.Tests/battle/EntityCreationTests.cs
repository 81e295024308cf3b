/*
 * Tests battle creation from the call to the final report, including failures and an entity freed
 * halfway. Create runs frames until the callback has given its code, while tests that look at the
 * steps in between call CreateEntityForBattle and drive Host themselves. Components are added one
 * after another over several frames, and their order depends on the entity kind and on which
 * classes are plugged into EntityComponentClasses. Table rows changed inside a test decide which
 * step fails, and the error log shows how the failure was named.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>Battle creation from the shipped looks: component order per kind, placement on the ground apart from others, enabling, bad data.</summary>
public class EntityCreationTests : BattleTest
{
    public sealed class Bubble : EntityComponent { }
    public sealed class Pick : EntityComponent { }
    public sealed class AI : EntityComponent { }
    public sealed class Attack : EntityComponent { }
    public sealed class Damage : EntityComponent, IEntityDeathHandler { public void HandDead() { } }

    /// <summary>
    /// Must run before an entity is created, since creation takes its component types from these
    /// fields.
    /// </summary>
    private static void PlugLaterClasses()
    {
        EntityComponentClasses.Bubble = typeof(Bubble);
        EntityComponentClasses.Pick = typeof(Pick);
        EntityComponentClasses.AI = typeof(AI);
        EntityComponentClasses.Attack = typeof(Attack);
        EntityComponentClasses.Damage = typeof(Damage);
    }

    /// <summary>
    /// Lists the live components in the order they are held and strips the common words, so
    /// EntityDataComponent becomes Data.
    /// </summary>
    private static string Names(Entity e) => string.Join(", ", e.LiveComponents.Select(c => c.GetType().Name.Replace("Entity", "").Replace("Component", "")));

    public static TheoryData<uint> EveryLook()
    {
        var data = new TheoryData<uint>();
        // The ids are written out by hand, so a newly added look is not covered until it joins
        // this list.
        foreach (uint id in new uint[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 101, 102, 103, 104, 105, 106, 107, 108, 109, 110, 111, 112, 113, 115, 201, 204 }) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLook))]
    public void Every_shipped_look_is_created_on_the_ground_with_its_model_and_enabled(uint apId)
    {
        ULogger.LogLv = ULogger.LogLevel.WARN;
        (Entity e, int code) = Create(100, apId, new Vector3(3, 0, -4));

        Assert.Equal(0, code);
        Assert.Empty(Log.Errors);
        // Until name tags, pick-ups and the AI are plugged in, each kind gets its combat classes after the motion.
        string combat = e.EntityType switch { eEntityType.NPC_COMBAT => ", Attack", eEntityType.NPC_EATEN => ", Damage", _ => ", Attack, Damage" };
        Assert.Equal("Data, Appearence, Inspector, Motion" + combat, Names(e));
        Appearence model = Model(e);
        // Alone and well inside the map, the animal must stand exactly where it was asked to;
        // neither the separation nor the edge rule may shift it.
        Assert.Equal(new Vector3(3, 0, -4), model.Position);
        AssertThat("the entity and its model are enabled", e.Enable && model.enabled);
        AssertThat("the effects' point was found", Look(e).VirtualAttackRoot!.name == EntityAppearenceComponent.VirtualAttackRootName);
        AssertThat("the model is known by the entity id", model.LogicHandler == 100);
        Assert.Equal(apId, Data(e).AppearenceId);
    }

    /// <summary>
    /// The player differs from a wolf by having no AI. The two creature kinds get neither a bubble
    /// nor a pick-up: look 14 can attack but has no damage component, and look 15 is the reverse.
    /// </summary>
    [Theory]
    [InlineData(1u, true, "Data, Appearence, Inspector, Motion, Bubble, Pick, Attack, Damage")]
    [InlineData(4u, false, "Data, Appearence, Inspector, Motion, Bubble, Pick, AI, Attack, Damage")]
    [InlineData(14u, false, "Data, Appearence, Inspector, Motion, AI, Attack")]
    [InlineData(15u, false, "Data, Appearence, Inspector, Motion, AI, Damage")]
    public void Each_kind_gets_its_components_in_its_order(uint apId, bool player, string expected)
    {
        PlugLaterClasses();
        (Entity e, int code) = Create(player ? GamePlayer.UserUid : 300, apId, Vector3.zero);
        Assert.Equal(0, code);
        Assert.Equal(expected, Names(e));
    }

    [Fact]
    public void Creation_returns_before_any_component_and_takes_a_frame_a_step()
    {
        int? code = null;
        Entity e = EntityExtensions.CreateEntityForBattle(5, "Early", eEntityType.Wolf, 4, Vector3.zero, false, c => code = c);
        // Checked before any frame runs: the caller holds the entity while it is still empty, and
        // must wait for the callback before using its components.
        Assert.Empty(e.LiveComponents);
        Host.RunUntil(() => e.GetComponent<EntityDataComponent>() is not null, 3, "the data component's task runs");
        // The data component is present and the appearance is not, which shows that the two are
        // not added in the same frame.
        Assert.Null(e.GetComponent<EntityAppearenceComponent>());
        Host.RunUntil(() => Data(e).AppearenceId == 4, 3, "the next task (look and birth point) follows on a later frame");
        Host.RunUntil(() => code is not null, CreationFrames, "the creation reports");
        // The false passed to the creation call keeps both the entity and its model off, even
        // after a successful end.
        AssertThat("asked to stay disabled, it does", !e.Enable && !Model(e).enabled);
    }

    [Fact]
    public void A_birth_point_past_the_edge_of_the_map_is_pulled_inside_by_the_models_size()
    {
        // Both coordinates lie outside the map's 60 metres, one on the positive and one on the
        // negative side, so both borders are tested.
        Entity e = Create(12, 9, new Vector3(70, 0, -80)).Entity;
        Vector3 size = Model(e).Overall;
        // The model's own extent is kept free from the border: with a size of 2 along x, the
        // animal would stand at 58.
        Assert.Equal(60 - size.x, Model(e).Position.x, 3);
        Assert.Equal(-60 + size.z, Model(e).Position.z, 3);
    }

    [Fact]
    public void Animals_born_on_one_point_are_moved_apart_on_the_ground()
    {
        var made = new List<Entity>();
        // All four are asked for at the origin, one after another, so each later one finds the
        // place taken.
        for (int i = 0; i < 4; i++) made.Add(Create((ulong)(10 + i), (uint)(1 + i), new Vector3(0, 0, 0)).Entity);

        for (int i = 0; i < made.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never an animal with itself.
            for (int j = i + 1; j < made.Count; j++)
            {
                Vector3 a = Model(made[i]).Position, b = Model(made[j]).Position;
                // Height is left out, because the clear radius applies on the ground plane.
                float xz = new Vector2(a.x - b.x, a.z - b.z).magnitude;
                AssertThat($"animals {i} and {j} stand {xz:0.00} apart", xz > EntityExtensions.ClearRadius);
            }
        }
    }

    [Fact]
    public void A_look_whose_model_does_not_exist_is_named_the_entity_still_stands_and_frees_cleanly()
    {
        // The row itself is valid but points to a folder without a model, so the failure comes
        // from the load and not from the table lookup.
        Table<tAppearence>.TableData!.Table![999] = new tAppearence { id = 999, entityType = 4, resType = "Animal", rootDir = "Unicorn", skinId = "1", animCtrl_fight = "fight" };
        (Entity e, int code) = Create(77, 999, Vector3.zero);

        Assert.NotEqual(0, code);
        Assert.Contains(Log.Errors, l => l.Contains("Appearence/Animal/Unicorn/Prefabs/Unicorn_Skeleton.prefab", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, l => l.StartsWith("实体:E77的模型(tAppearence:999)加载失败", StringComparison.Ordinal));
        // A failed model does not stop the later steps, so the caller gets an enabled entity
        // together with a nonzero code and has to check the code.
        AssertThat("the failed chain still ends placed and enabled", e.Enable && e.GetComponent<EntityAppearenceComponent>() is not null);

        e.Free();
        Host.RunFrames(3);
        Assert.Empty(GamePlayer.Entities);
        // The model object carries the entity's name, so searching for that name shows whether it
        // was left behind.
        AssertThat("the model went with it", GameObject.Find("E77") is null);
    }

    [Fact]
    public void A_kind_without_its_row_is_named_and_a_look_without_a_row_fails_its_load()
    {
        (Entity e, int code) = Create(78, 4, Vector3.zero);
        Assert.Equal(0, code);
        // Takes the type out of the index while the row of look 12 stays, so the entity kind is
        // the part that cannot be found.
        Table<tEntity>.TableData!.Indexs!["type"].Remove((long)eEntityType.Zebra);
        int? second = null;
        EntityExtensions.CreateEntityForBattle(79, "NoRow", eEntityType.Zebra, 12, Vector3.zero, true, c => second = c);
        Host.RunUntil(() => second is not null, CreationFrames, "the zebra's creation reports");
        Assert.Contains(Log.Errors, l => l.StartsWith("实体:NoRow没有类型Zebra(12)的tEntity配置", StringComparison.Ordinal));

        int? third = null;
        // The reverse case: the wolf kind has its row, but look 4242 has none.
        EntityExtensions.CreateEntityForBattle(80, "NoLook", eEntityType.Wolf, 4242, Vector3.zero, true, c => third = c);
        Host.RunUntil(() => third is not null, CreationFrames, "the creation of a look without a row reports");
        Assert.Contains("模型:NoLook没有tAppearence配置:4242", Log.Errors);
        Assert.NotEqual(0, third);
    }

    [Fact]
    public void An_entity_freed_while_its_model_loads_lets_the_load_go_and_leaves_no_model()
    {
        int? code = null;
        Entity e = EntityExtensions.CreateEntityForBattle(81, "Gone", eEntityType.Bear, 7, Vector3.zero, true, c => code = c);
        // A finished data component and one waiting item mean that the creation is inside the
        // appearance step, the moment at which freeing has to cancel a load.
        Host.RunUntil(() => e.WaitingCount == 1 && e.GetComponent<EntityDataComponent>() is not null, 20, "the appearance is setting up");
        e.Free();
        // Long enough for the abandoned load to come in, so a late model or callback would be
        // caught by the checks below.
        Host.RunFrames(120);
        // A freed entity's creation never reports, so a caller must not wait for the callback
        // after calling Free.
        Assert.Null(code);
        Assert.Null(GameObject.Find("Gone"));
        Assert.Empty(Log.Errors);
    }
}
