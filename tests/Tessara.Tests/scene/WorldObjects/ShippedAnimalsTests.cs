/*
 * Runs the same checks over each animal kind, with the data rows built from the Kinds table and
 * from the skin prefabs found on disk. Load turns a kind, a skin and a controller variant into
 * catalogue paths, creates the Appearence and runs frames until the load reports success. The
 * tests then look at the assembled camera point, colliders, mesh, states and attach points, or
 * play a state and measure the movement. Scene and attach-point data are static, so they are reset
 * both before and after each test.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

/// <summary>
/// Every animal and creature as the content build ships it, assembled through the world-object chain from the
/// shipped catalogue: the pieces the battle and the zoo rely on are there for each body plan and each skin, and the
/// clips really move them.
/// </summary>
public class ShippedAnimalsTests : FrameworkTest
{
    /// <summary>The animal kinds, in their kind numbers' order (1 to 13), then the two neutral creatures (14, 15).</summary>
    private static readonly string[] Kinds =
    {
        "Leopard", "Eagle", "Crocodile", "Wolf", "Dinosaur", "Lion", "Bear", "Giraffe", "Hippo", "Pig", "Cow", "Zebra", "Snake", "Rhino", "Rabbit",
    };

    /// <summary>The states the battle plays on a fighting animal; those it waits on need a stored length.</summary>
    private static readonly string[] FightStates =
    {
        "Stand", "Walk", "RunMoreThanThin", "RunThin", "RunFat", "RunMoreThanFat", "AttackCharge", "Attacking",
        "AttackBrake", "PassiveAttack", "Hited", "Roll", "Turnover", "FlipUp", "Default",
    };

    /// <summary>
    /// These are looked up in the show controller, the fight states in the fight controller.
    /// </summary>
    private static readonly string[] ShowStates = { "Default", "Move", "Perform" };

    public ShippedAnimalsTests()
    {
        // The resets come first so that nothing from an earlier test is left, and the loader
        // channels must be open before Load is called.
        SceneMgr.ResetForNewWorld();
        AppearenceMeta.ResetForNewWorld();
        OpenLoaderChannels();
    }

    public override void Dispose()
    {
        SceneMgr.ResetForNewWorld();
        AppearenceMeta.ResetForNewWorld();
        base.Dispose();
    }

    /// <summary>Every shipped skin of every kind.</summary>
    public static TheoryData<string, string> Skins()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in Kinds)
        {
            // A kind with no skin on disk adds no row here and would go unnoticed by the skin
            // theory. The test that counts skins per kind is the one that catches it.
            foreach (string skin in ShippedSkins(kind)) data.Add(kind, skin);
        }
        return data;
    }

    public static TheoryData<string> AllKinds() => new(Kinds);

    private static string Folder(string kind) => $"Appearence/Animal/{kind}/";

    private static IEnumerable<string> ShippedSkins(string kind)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "Assets", "WorkDir", "Appearence", "Animal", kind, "Prefabs");
        // A missing folder gives an empty list instead of an exception while xUnit is still
        // collecting the data rows.
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        // The 6 is the length of "_Skin_". For Leopard_Skin_1 the cut is at 7 + 6 = 13, which
        // leaves "1". Ordinal order keeps the rows the same on every machine.
        return Directory.GetFiles(dir, $"{kind}_Skin_*.prefab").Select(f => Path.GetFileNameWithoutExtension(f)[(kind.Length + 6)..]).Order(StringComparer.Ordinal);
    }

    private Appearence Load(string kind, string skin, string variant)
    {
        // Null means not reported yet, which keeps a pending load apart from a result code of 0.
        int? code = null;
        // With Leopard, 1 and fight the controller path becomes
        // Appearence/Animal/Leopard/Animators/Leopard_fight.controller, and the skin is
        // Prefabs/Leopard_Skin_1.prefab in the same folder.
        Appearence ap = Appearence.Create(new AppearenceLoadParams
        {
            name = kind,
            logicHandler = 1,
            skeletonPath = Folder(kind) + $"Prefabs/{kind}_Skeleton.prefab",
            skinPath = Folder(kind) + $"Prefabs/{kind}_Skin_{skin}.prefab",
            animCtlPath = Folder(kind) + $"Animators/{kind}_{variant}.controller",
            UseColliderType = ColliderType.SimpleCollider,
            onFinishCallback = c => code = c,
        });
        Host.RunUntil(() => code is not null, maxFrames: 300, because: $"the {kind}'s load reports");
        // A failed load stops the test here, so callers can rely on a complete object.
        Assert.Equal(0, code);
        return ap;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_animal_kind_ships_two_skins_and_every_creature_one(string kind)
    {
        string[] skins = ShippedSkins(kind).ToArray();
        // The kind number is the array index plus one: Snake is 13 and needs a second skin, Rhino
        // is 14 and does not. Reordering Kinds would therefore change which kinds are held to it.
        int number = Array.IndexOf(Kinds, kind) + 1;
        Assert.Contains("1", skins);
        if (number <= 13) Assert.Contains("2", skins);
    }

    [Theory]
    [MemberData(nameof(Skins))]
    public void A_fighting_animal_assembles_with_its_camera_point_colliders_blend_shapes_and_every_battle_state(string kind, string skin)
    {
        // The level is set before the load so that warnings raised during it reach the log that
        // the first step expects to be empty.
        ULogger.LogLv = ULogger.LogLevel.WARN;
        Appearence ap = Load(kind, skin, "fight");

        Step("nothing was missing on the way: every bone of the skin is in the skeleton", () =>
        {
            Assert.Empty(Log.Warnings);
            Assert.Empty(Log.Errors);
        });
        Step("the camera follows the chest's smooth point", () =>
        {
            Assert.NotNull(ap.CameraTrackTarget);
            Assert.Equal("ChestStable", ap.CameraTrackTarget!.name);
        });
        Step("one body collider; one attack collider, except on the creature that never rams", () =>
        {
            Assert.Single(ap.PhysicsCtl!.GetPhysicAdaptorTransformByLogicID(0));
            // Rabbit is the only exception; Rhino, the other creature, must have its attack
            // collider.
            Assert.Equal(kind == "Rabbit" ? 0 : 1, ap.PhysicsCtl.GetPhysicAdaptorTransformByLogicID(1).Count());
        });
        Step("the effects' point is at the feet", () => Assert.NotNull(ap.SkeletonRoot!.transform.Find("VirtualAttackRoot")));
        Step("the skin carries the thin and fat shapes, in that order", () =>
        {
            Mesh mesh = ap.RenderCtl!.smr!.sharedMesh!;
            Assert.Equal(2, mesh.blendShapeCount);
            // Blend shapes are addressed by index, so swapped shapes would make a thin animal fat.
            Assert.Equal("Thin", mesh.GetBlendShapeName(0));
            Assert.Equal("Fat", mesh.GetBlendShapeName(1));
        });
        Step("an animal of the match's scale: from a snake lying flat to a giraffe", () =>
        {
            Vector3 size = ap.Overall;
            // The limits are wide because one range has to hold for all kinds. The larger of x and
            // z is taken so that the result does not depend on which axis the body lies along.
            Assert.InRange(size.y, 0.15f, 2.6f);
            Assert.InRange(MathF.Max(size.x, size.z), 0.35f, 3.2f);
        });
        Step("every state the battle plays is there with a positive stored length", () =>
        {
            foreach (string state in FightStates)
            {
                // States are found by the hash of their full path, such as "Base Layer.Walk", so
                // the layer name is part of the key. The state name is passed as the message to
                // show which one failed.
                Assert.True(ap.AnimCtl!.GetStateLength(Animator.StringToHash("Base Layer." + state)) > 0f, state);
            }
        });
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void A_shown_animal_has_the_zoo_states_with_the_length_of_its_trick(string kind)
    {
        // The states come from the controller and not from the skin, so one skin per kind is
        // enough.
        Appearence ap = Load(kind, "1", "show");
        foreach (string state in ShowStates)
        {
            Assert.True(ap.AnimCtl!.GetStateLength(Animator.StringToHash("Base Layer." + state)) > 0f, state);
        }
    }

    /// <summary>
    /// Each row pairs a state with a bone its clip must turn. The bones are full paths from the
    /// skeleton root, and a renamed bone makes Find return null and the row fail.
    /// </summary>
    [Theory]
    [InlineData("Leopard", "Walk", "Root/Hips/HindUpper_L")]
    [InlineData("Leopard", "RunThin", "Root/Hips/Spine/Chest/FrontUpper_R")]
    [InlineData("Leopard", "Default", "Root/Hips/Tail1")]
    [InlineData("Leopard", "Turnover", "Root/Hips/Spine/Chest/FrontUpper_L")]
    [InlineData("Rabbit", "RunThin", "Root/Hips/HindUpper_R")]
    [InlineData("Eagle", "RunThin", "Root/Hips/Spine/Chest/FrontUpper_L")]
    [InlineData("Eagle", "Walk", "Root/Hips/HindUpper_R")]
    [InlineData("Dinosaur", "Walk", "Root/Hips/HindUpper_L")]
    [InlineData("Dinosaur", "Stand", "Root/Hips/Tail1")]
    [InlineData("Snake", "Walk", "Root/Hips/Tail1/Tail2/Tail3")]
    [InlineData("Snake", "Walk", "Root/Hips/Spine/Chest")]
    public void Playing_a_state_moves_the_skeleton_and_so_the_skin(string kind, string state, string bone)
    {
        Appearence ap = Load(kind, "1", "fight");
        Transform moved = ap.SkeletonRoot!.transform.Find(bone)!;
        ap.AnimCtl!.PlayAnimation(Animator.StringToHash("Base Layer." + state), 1f, 0f);
        // Two frames let the state take hold before the first sample, so the jump from the earlier
        // pose is not counted as movement.
        Host.RunFrames(2);
        Quaternion before = moved.localRotation;
        // ToArray copies the vertices. Without the copy, both samples could be the same array and
        // show no difference.
        Vector3[] skinBefore = ap.RenderCtl!.smr!.DrawnMesh!.vertices.ToArray();
        Host.RunFrames(12);
        // Only the local rotation is compared, so the bone itself must turn by more than one
        // degree; being carried along by a parent does not count.
        Assert.True(Quaternion.Angle(before, moved.localRotation) > 1f, $"{bone} turned {Quaternion.Angle(before, moved.localRotation)}° in {state}");
        Vector3[] skinAfter = ap.RenderCtl.smr.DrawnMesh!.vertices;
        // One vertex moved by more than a thousandth of a unit is enough, since a clip may leave
        // parts of the skin at rest.
        Assert.Contains(Enumerable.Range(0, skinBefore.Length), i => (skinAfter[i] - skinBefore[i]).magnitude > 1e-3f);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_attach_point_of_the_shipped_table_names_an_object_of_its_skeleton(string kind)
    {
        Appearence ap = Load(kind, "1", "fight");
        // The table is keyed by the full skeleton path, the same string that Load passes as
        // skeletonPath.
        Assert.True(AppearenceMeta.MetaDatas.TryGetValue(Folder(kind) + $"Prefabs/{kind}_Skeleton.prefab", out AppearenceMeta.AttachMetaData? meta));
        // With an empty table the loop below would check nothing and pass.
        Assert.NotEmpty(meta!.Id2Skeletons);
        foreach ((int id, string path) in meta.Id2Skeletons)
        {
            Assert.True(ap.SkeletonRoot!.transform.Find(path) is not null, $"point {id}: '{path}' is not in the {kind}'s skeleton");
        }
    }
}
