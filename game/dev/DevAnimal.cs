using Engine;
using Tessara;

namespace Game;

/// <summary>
/// For development scenes only: puts an animal together below this object through the world-object chain, as the
/// game does, then plays a state, so an animal can be looked at without the game around it.
/// </summary>
public sealed class DevAnimal : Behaviour
{
    /// <summary>The skeleton template's address.</summary>
    public string skeleton = "";

    /// <summary>The skin template's address.</summary>
    public string skin = "";

    /// <summary>The address of the state machine played on the skeleton.</summary>
    public string controller = "";

    /// <summary>The state played once the animal is built (a short name or "Base Layer.Name").</summary>
    public string state = "";

    /// <summary>Blend-shape weights, 0 to 100: thin (shape 0) and fat (shape 1).</summary>
    public float thin;

    /// <summary>The fat shape's weight.</summary>
    public float fat;

    /// <summary>Seconds into the state to start from, so a row of animals need not move in step.</summary>
    public float startTime;

    /// <summary>Freezes the animal at <see cref="startTime"/> into its state, to look at one pose.</summary>
    public bool hold;

    /// <summary>The animal, once put together.</summary>
    public Appearence? Animal { get; private set; }

    protected override void Start()
    {
        if (skeleton.Length == 0 || skin.Length == 0)
        {
            EngineLog.Error($"DevAnimal '{name}': it needs a skeleton and a skin template.");
            return;
        }
        Appearence? body = null;
        body = Appearence.Create(new AppearenceLoadParams
        {
            name = name + "Animal",
            parent = gameObject,
            forward = Vector3.forward,
            skeletonPath = skeleton,
            skinPath = skin,
            animCtlPath = controller.Length > 0 ? controller : null,
            UseColliderType = ColliderType.SimpleCollider,
            onFinishCallback = code =>
            {
                if (code != (int)LocalCode.SUCCESS) EngineLog.Error($"DevAnimal '{name}': the animal could not be put together ({(LocalCode)code}).");
                else if (body is not null) Pose(body);
            },
        });
    }

    private void Pose(Appearence body)
    {
        Animal = body;
        SkinnedMeshRenderer? smr = body.RenderCtl?.smr;
        if (smr?.sharedMesh is { blendShapeCount: >= 2 })
        {
            smr.SetBlendShapeWeight(0, thin);
            smr.SetBlendShapeWeight(1, fat);
        }
        if (body.AnimCtl is null || state.Length == 0) return;
        string full = state.Contains('.', StringComparison.Ordinal) ? state : "Base Layer." + state;
        body.AnimCtl.PlayAnimation(Animator.StringToHash(full), 1f, 0f);
        if (startTime > 0f) body.AnimCtl.UpdateAnimation(startTime);
        if (hold) body.AnimCtl.Pause = true;
    }
}
