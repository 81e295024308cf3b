/*
 * Checks one animal, the leopard, with its first skin in closer detail, using limits that fit its
 * own size. Load takes only the controller path, since skeleton and skin are fixed, and runs
 * frames until the load reports success. The fight controller serves the assembly, movement and
 * attach-point tests, and the show controller serves the zoo states. Static scene and attach-point
 * data are reset around each test so that no result depends on the order of the tests.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

/// <summary>
/// The leopard as the content build ships it, assembled through the world-object chain from the shipped catalogue:
/// the pieces the battle and the zoo rely on are there and the clips really move it.
/// </summary>
public class ShippedLeopardTests : FrameworkTest
{
    private const string Folder = "Appearence/Animal/Leopard/";
    /// <summary>
    /// This path serves twice, as the prefab to load and as the key into the attach-point table, so
    /// both uses must keep the same spelling.
    /// </summary>
    private const string Skeleton = Folder + "Prefabs/Leopard_Skeleton.prefab";
    private const string Skin = Folder + "Prefabs/Leopard_Skin_1.prefab";
    private const string Show = Folder + "Animators/Leopard_show.controller";
    private const string Fight = Folder + "Animators/Leopard_fight.controller";

    /// <summary>The states the battle plays on a fighting animal and the zoo on a shown one.</summary>
    private static readonly string[] FightStates =
    {
        "Stand", "Walk", "RunMoreThanThin", "RunThin", "RunFat", "RunMoreThanFat", "AttackCharge", "Attacking",
        "AttackBrake", "PassiveAttack", "Hited", "Roll", "Turnover", "FlipUp", "Default",
    };

    /// <summary>
    /// The show controller is expected to have Stand and Walk besides the three zoo states.
    /// </summary>
    private static readonly string[] ShowStates = { "Default", "Move", "Perform", "Stand", "Walk" };

    public ShippedLeopardTests()
    {
        // Static data left by another test is cleared before the channels open, and again in
        // Dispose for whichever test comes next.
        SceneMgr.ResetForTests();
        AppearenceMeta.ResetForTests();
        OpenLoaderChannels();
    }

    public override void Dispose()
    {
        SceneMgr.ResetForTests();
        AppearenceMeta.ResetForTests();
        base.Dispose();
    }

    private Appearence Load(string controller)
    {
        // The callback fills this in during a later frame. Null keeps waiting apart from success,
        // which is 0.
        int? code = null;
        Appearence ap = Appearence.Create(new AppearenceLoadParams
        {
            name = "Leopard",
            logicHandler = 1,
            skeletonPath = Skeleton,
            skinPath = Skin,
            animCtlPath = controller,
            UseColliderType = ColliderType.SimpleCollider,
            onFinishCallback = c => code = c,
        });
        // If no report comes within 300 frames the wait fails with this reason.
        Host.RunUntil(() => code is not null, maxFrames: 300, because: "the leopard's load reports");
        Assert.Equal(0, code);
        return ap;
    }

    [Fact]
    public void The_fighting_leopard_assembles_with_its_camera_point_colliders_blend_shapes_and_every_battle_state()
    {
        // Lowered before the load, because the step below can only vouch for the bones if warnings
        // are recorded.
        ULogger.LogLv = ULogger.LogLevel.WARN;
        Appearence ap = Load(Fight);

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
        Step("one body collider and one attack collider report through their adaptors", () =>
        {
            // LogicId 0 marks the body and 1 the attack collider. Single fails on a duplicate as
            // well as on a missing one.
            Assert.Single(ap.PhysicsCtl!.GetPhysicAdaptorTransformByLogicID(0));
            Assert.Single(ap.PhysicsCtl.GetPhysicAdaptorTransformByLogicID(1));
        });
        Step("the effects' point is at the feet", () => Assert.NotNull(ap.SkeletonRoot!.transform.Find("VirtualAttackRoot")));
        Step("the skin carries the thin and fat shapes, in that order", () =>
        {
            Mesh mesh = ap.RenderCtl!.smr!.sharedMesh!;
            // The count is fixed at two, so an added shape fails here even if Thin and Fat keep
            // their places.
            Assert.Equal(2, mesh.blendShapeCount);
            Assert.Equal("Thin", mesh.GetBlendShapeName(0));
            Assert.Equal("Fat", mesh.GetBlendShapeName(1));
        });
        Step("an animal of the zoo camera's scale: about a metre long, under a metre high", () =>
        {
            Vector3 size = ap.Overall;
            Assert.InRange(size.y, 0.5f, 1.2f);
            // Length is the larger horizontal side, whichever axis the leopard faces along. The
            // limits leave room around a body about one unit long.
            Assert.InRange(MathF.Max(size.x, size.z), 0.6f, 2.5f);
        });
        Step("every state the battle plays is there with a positive length", () =>
        {
            foreach (string state in FightStates)
            {
                // A state the controller lacks must not yield a positive length, so this one check
                // covers both its presence and its duration.
                Assert.True(ap.AnimCtl!.GetStateLength(Animator.StringToHash("Base Layer." + state)) > 0f, state);
            }
        });
    }

    [Fact]
    public void The_shown_leopard_has_the_zoo_states()
    {
        Appearence ap = Load(Show);
        foreach (string state in ShowStates)
        {
            Assert.True(ap.AnimCtl!.GetStateLength(Animator.StringToHash("Base Layer." + state)) > 0f, state);
        }
    }

    /// <summary>
    /// The rows cover a hind leg, both front legs and the tail, so that a clip moving only part of
    /// the body is noticed.
    /// </summary>
    [Theory]
    [InlineData("Walk", "Root/Hips/HindUpper_L")]
    [InlineData("RunThin", "Root/Hips/Spine/Chest/FrontUpper_R")]
    [InlineData("Default", "Root/Hips/Tail1")]
    [InlineData("Turnover", "Root/Hips/Spine/Chest/FrontUpper_L")]
    public void Playing_a_state_moves_the_skeleton_and_so_the_skin(string state, string bone)
    {
        Appearence ap = Load(Fight);
        Transform moved = ap.SkeletonRoot!.transform.Find(bone)!;
        ap.AnimCtl!.PlayAnimation(Animator.StringToHash("Base Layer." + state), 1f, 0f);
        // The pose is sampled only after the state has begun to play, so the later difference
        // comes from the clip running on.
        Host.RunFrames(2);
        Quaternion before = moved.localRotation;
        // This is a copy, so the 12 frames that follow cannot change the first sample.
        Vector3[] skinBefore = ap.RenderCtl!.smr!.DrawnMesh!.vertices.ToArray();
        Host.RunFrames(12);
        // Angle gives the turn between the two rotations in degrees, whatever its axis or
        // direction.
        Assert.True(Quaternion.Angle(before, moved.localRotation) > 1f, $"{bone} turned {Quaternion.Angle(before, moved.localRotation)}° in {state}");
        Vector3[] skinAfter = ap.RenderCtl.smr.DrawnMesh!.vertices;
        // The drawn mesh is compared as well as the bone, because a bone can turn without moving
        // the skin if the two are not bound.
        Assert.Contains(Enumerable.Range(0, skinBefore.Length), i => (skinAfter[i] - skinBefore[i]).magnitude > 1e-3f);
    }

    [Fact]
    public void Every_attach_point_of_the_shipped_table_names_an_object_of_its_skeleton()
    {
        Appearence ap = Load(Fight);
        Assert.True(AppearenceMeta.MetaDatas.TryGetValue(Skeleton, out AppearenceMeta.AttachMetaData? meta));
        // This keeps the loop from passing on a table with no points.
        Assert.NotEmpty(meta!.Id2Skeletons);
        foreach ((int id, string path) in meta.Id2Skeletons)
        {
            // Find takes the stored path from the skeleton root, so a point fails if any link of
            // its path is renamed or moved.
            Assert.True(ap.SkeletonRoot!.transform.Find(path) is not null, $"point {id}: '{path}' is not in the leopard's skeleton");
        }
    }
}
