using Engine;

namespace Tessara;

/// <summary>
/// A separately loaded template hung under one attach point of its owner, or parked under the
/// <see cref="AttachmentRoot"/> object when it names none. Concrete classes decide layer and visibility; each offers a
/// public constructor taking exactly the owner and the load record.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class AttachmentBase : IDisposable
{
    private Action<AnimationEvent>? _onAnimationEvent;

    // Bumped by Dispose, so a load that reports after the attachment went cannot bring an instance back.
    private int _version;

    // The template whose reference the instance holds; given back when the instance is destroyed here.
    private string? _instanceAddress;

    /// <summary>Takes the owner and the record, and a new local <see cref="LogicId"/>.</summary>
    protected AttachmentBase(Appearence appearence, AttachmentLoadParam attachmentLoadParam)
    {
        Appearence = appearence;
        LoadParam = attachmentLoadParam;
        LogicId = UUID.newID;
    }

    /// <summary>The record this attachment was made from; null once disposed.</summary>
    public AttachmentLoadParam? LoadParam { get; set; }

    /// <summary>The owning world object; null once disposed.</summary>
    public Appearence? Appearence { get; set; }

    /// <summary>The attachment's id among the attachments of one attach point.</summary>
    public ulong LogicId { get; set; }

    /// <summary>The attachment's instance, once loaded.</summary>
    public GameObject? gameObject { get; set; }

    /// <summary>The instance's transform, or null while there is no live instance.</summary>
    public Transform? transform => EngineObject.Alive(gameObject) ? gameObject!.transform : null;

    /// <summary>The instance's layer.</summary>
    public abstract int Layer { get; set; }

    /// <summary>Whether the attachment shows.</summary>
    public abstract bool Visible { get; set; }

    /// <summary>The animation events of the attachment's own clips.</summary>
    public event Action<AnimationEvent>? AnimationEvent
    {
        add => _onAnimationEvent += value;
        remove => _onAnimationEvent -= value;
    }

    /// <summary>Raises <see cref="AnimationEvent"/>.</summary>
    public void OnAnimationEvent(AnimationEvent ev) => _onAnimationEvent?.Invoke(ev);

    /// <summary>
    /// Loads the template (channel Appearence, priority ENTITY), makes an instance, marks it with an
    /// <see cref="AttachmentKelvo"/> and hangs it under the owner's attach point, or parks it; reports the loader's code.
    /// An instance of an earlier load is destroyed first.
    /// </summary>
    public virtual void Load(Action<int>? callback)
    {
        LoaderMgr.DestroyAndRelease(gameObject, _instanceAddress);
        _instanceAddress = null;
        gameObject = null;
        string? address = LoadParam?.skeletonPath;
        int version = _version;
        LoaderMgr.LoadAsync(address ?? string.Empty, LoaderMgr.Channel.Appearence, LoaderMgr.Priority.ENTITY, (code, asset) =>
        {
            if (version != _version)
            {
                // Disposed while loading: the reference the load took goes back, and the waiting step still hears an end.
                if (code == 0) LoaderMgr.ReleaseAsset(address!);
                callback?.Invoke((int)LocalCode.CANCELED);
                return;
            }
            if (code != 0)
            {
                ULogger.Error(0, "{0} load attachment {1} failed, error code {2}", GetType().Name, address, code);
                callback?.Invoke(code);
                return;
            }
            int made = MakeInstance(asset!, address!);
            callback?.Invoke(made);
        });
    }

    private int MakeInstance(EngineObject template, string address)
    {
        GameObject? instance;
        try
        {
            instance = LoaderMgr.InstanceSync(template, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ULogger.Error(0, "{0} load attachment {1} failed, the template does not build: {2}", GetType().Name, address, InstanceFailure.Reason(e));
            LoaderMgr.ReleaseAsset(address);
            return (int)LocalCode.ASSET_FAULT;
        }
        if (instance is null)
        {
            ULogger.Error(0, "{0} load attachment {1} failed, error code {2}", GetType().Name, address, LocalCode.OBJECT_CAST_ERR);
            LoaderMgr.ReleaseAsset(address);
            return (int)LocalCode.OBJECT_CAST_ERR;
        }
        gameObject = instance;
        _instanceAddress = address;
        instance.GetOrAddComponent<AttachmentKelvo>().Attachment = this;
        Appearence? owner = Appearence;
        AttachController? controller = EngineObject.Alive(owner) ? owner!.AttachCtl : null;
        int point = LoadParam?.attachpointId ?? 0;
        if (controller is not null && point > 0) controller.Attach(this, point);
        else ResetParent();
        return (int)LocalCode.SUCCESS;
    }

    /// <summary>Parks the instance under the <see cref="AttachmentRoot"/> object, keeping its local values.</summary>
    public void ResetParent()
    {
        Transform? t = transform;
        if (t is not null) t.Attach(AttachmentRoot.Instance.transform, false);
    }

    /// <summary>Switches the attachment's colliders; the base has none.</summary>
    public virtual void SetPhysicsEnable(bool enable)
    {
    }

    /// <summary>
    /// Hides the attachment, takes it out of its owner's attach controller, destroys its instance and forgets the
    /// record, the owner and the animation-event subscribers.
    /// </summary>
    public virtual void Dispose()
    {
        _version++;
        if (LoadParam is not null) Visible = false;
        Appearence? owner = Appearence;
        if (LoadParam is not null && EngineObject.Alive(owner) && owner!.AttachCtl is AttachController controller)
        {
            controller.Detach(LogicId, LoadParam.attachpointId);
        }
        LoaderMgr.DestroyAndRelease(gameObject, _instanceAddress);
        _instanceAddress = null;
        gameObject = null;
        LoadParam = null;
        Appearence = null;
        _onAnimationEvent = null;
        GC.SuppressFinalize(this);
    }
}
