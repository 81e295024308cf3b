using Engine;
using Tessara;

namespace Desktop;

/// <summary>
/// For development scenes only: puts an animal together from its skeleton and skin templates the way the game's
/// world objects will (the skin bound to the skeleton by the paths in its bone document, an animator with a
/// controller on the skeleton), then plays a state, so an animal can be looked at without the game around it.
/// </summary>
public sealed class DevAnimal : Behaviour
{
    /// <summary>The skeleton template.</summary>
    public Prefab? skeleton;

    /// <summary>The skin template.</summary>
    public Prefab? skin;

    /// <summary>The state machine played on the skeleton.</summary>
    public RuntimeAnimatorController? controller;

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

    /// <summary>The skin's bone document: paths below the skeleton's root.</summary>
    public sealed class BoneDocument
    {
        public string? rootBone;
        public List<string>? bones;
    }

    protected override void Start()
    {
        if (skeleton is null || skin is null)
        {
            EngineLog.Error($"DevAnimal '{name}': it needs a skeleton and a skin template.");
            return;
        }
        GameObject bones = Instantiator.Instantiate(skeleton, transform);
        GameObject body = Instantiator.Instantiate(skin, transform);
        SkinnedMeshRenderer? smr = body.GetComponentInChildren<SkinnedMeshRenderer>();
        SerializeBehaviour? document = body.GetComponent<SerializeBehaviour>();
        if (smr is null || document is null || document.TryDeserialize(out BoneDocument? doc) != LocalCode.SUCCESS || doc?.bones is null)
        {
            EngineLog.Error($"DevAnimal '{name}': the skin has no renderer or no readable bone document.");
            return;
        }
        int missing = smr.BindBones(bones.transform, doc.rootBone, doc.bones);
        if (missing > 0) EngineLog.Warning($"DevAnimal '{name}': {missing} bones of the skin are not in the skeleton.");
        if (smr.blendShapeCount >= 2)
        {
            smr.SetBlendShapeWeight(0, thin);
            smr.SetBlendShapeWeight(1, fat);
        }
        if (controller is null) return;
        Animator animator = bones.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        if (state.Length > 0)
        {
            animator.Play(state, 0, 0f);
            if (startTime > 0f) animator.Update(startTime);
            if (hold) animator.speed = 0f;
        }
    }
}
