using Engine;

namespace Tessara;

/// <summary>
/// What a world object is made of and how it is placed: filled by the creator before <see cref="Appearence.Create(AppearenceLoadParams)"/>.
/// The record stays the creator's; the world object refers to it until it is ended.
/// </summary>
public class AppearenceLoadParams
{
    /// <summary>Name of the world object's scene object.</summary>
    public string name = "未命名";

    /// <summary>Parent of the world object; none puts it under the <see cref="AppearenceRoot"/> object.</summary>
    public GameObject? parent;

    /// <summary>Layer of the object and its descendants (attachments keep their own).</summary>
    public int layer = LayerDefine.Appearence;

    /// <summary>Start position; relative to <see cref="parent"/> when one is given.</summary>
    public Vector3 positon;

    /// <summary>Start facing.</summary>
    public Vector3 forward = Vector3.forward;

    /// <summary>The handle through which the game's logic names the object; 0 keeps it out of the area queries.</summary>
    public ulong logicHandler;

    /// <summary>Asset address of the skeleton template; also the key of the object's attach points.</summary>
    public string? skeletonPath;

    /// <summary>Asset address of the skin template.</summary>
    public string? skinPath;

    /// <summary>The collider group the physics controller switches on.</summary>
    public ColliderType UseColliderType = ColliderType.MeshCollider;

    /// <summary>Name of an animation state played as soon as the state machine is bound; empty: none.</summary>
    public string? initPos;

    /// <summary>Asset addresses of materials appended to the skin's renderer.</summary>
    public string[]? appendMaterials;

    /// <summary>Material quality the creator asks for; the assembly does not read it.</summary>
    public MatQuality quality = MatQuality.MID;

    /// <summary>Asset address of the animation state machine, ending in ".controller"; empty: no animator.</summary>
    public string? animCtlPath;

    /// <summary>Visibility given at the end of the load.</summary>
    public bool visible = true;

    /// <summary>Uniform scale the physics set-up applies to the object.</summary>
    public float scale = 1f;

    /// <summary>Attachments loaded by the last assembly step.</summary>
    public AttachmentLoadParam[]? Attachments;

    /// <summary>Loader priority of the skeleton, the skin and the animation state machine.</summary>
    public LoaderMgr.Priority prio = LoaderMgr.Priority.ENTITY;

    /// <summary>Receives the result code of the whole load (0: every step succeeded), once.</summary>
    public Action<int>? onFinishCallback;
}
