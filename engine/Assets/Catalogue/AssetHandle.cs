namespace Engine;

public enum AsyncOperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}

/// <summary>
/// A load started at the asset catalogue. It completes on a later frame than the one that started it, never inside
/// the call that asked; <see cref="WaitForCompletion"/> finishes it at once instead. Release gives back the handle's
/// hold on its asset.
/// </summary>
public class AssetHandle
{
    private Action<AssetHandle>? _completed;
    private readonly AssetCatalogue _catalogue;

    internal AssetHandle(AssetCatalogue catalogue, string address, Type requestedType, string debugName, int startFrame)
    {
        _catalogue = catalogue;
        Address = address;
        RequestedType = requestedType;
        DebugName = debugName;
        StartFrame = startFrame;
    }

    /// <summary>The address as asked for (with the catalogue's head, "Assets/WorkDir/...").</summary>
    public string Address { get; }

    public Type RequestedType { get; }

    /// <summary>A name unique to this handle, for matching results back to requests.</summary>
    public string DebugName { get; }

    internal int StartFrame { get; }

    /// <summary>The file's reading and decoding on the import worker, when its kind has a preparer.</summary>
    internal Preparation? Preparation { get; set; }

    public AsyncOperationStatus Status { get; private set; }

    public bool IsDone => Status != AsyncOperationStatus.None;

    /// <summary>The loaded object; null until done, and after a failure.</summary>
    public object? Result { get; private set; }

    /// <summary>Why the load failed, when it did.</summary>
    public string? Error { get; private set; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>True for a scene load; false for an asset load.</summary>
    public virtual bool IsSceneLoad => false;

    /// <summary>Called on completion; subscribing to a finished handle calls at once.</summary>
    public event Action<AssetHandle> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Finishes the load now if it has not finished yet, and returns its result.</summary>
    public object? WaitForCompletion()
    {
        if (!IsDone) _catalogue.CompleteNow(this);
        return Result;
    }

    /// <summary>Gives back this handle's hold on its asset; the asset is unloaded when no handle holds it.</summary>
    public void Release()
    {
        if (!IsValid) return;
        IsValid = false;
        _catalogue.ReleaseHandle(this);
    }

    internal void Finish(object? result, string? error)
    {
        Result = result;
        Error = error;
        Status = result is not null && error is null ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
        Action<AssetHandle>? cb = _completed;
        _completed = null;
        if (cb is null) return;
        using WorkProbe.Scope probe = WorkProbe.Enter("loaded", Address);
        foreach (Delegate d in cb.GetInvocationList())
        {
            try { ((Action<AssetHandle>)d)(this); }
            catch (Exception e) { World.Report(e); }
        }
    }

    public override string ToString() => DebugName;
}

/// <summary>An additive scene load; <see cref="Scene"/> is the loaded scene once it succeeded.</summary>
public sealed class SceneHandle : AssetHandle
{
    internal SceneHandle(AssetCatalogue catalogue, string sceneName, string debugName, int startFrame, bool activateOnLoad, int priority)
        : base(catalogue, sceneName, typeof(Scene), debugName, startFrame)
    {
        ActivateOnLoad = activateOnLoad;
        Priority = priority;
    }

    public override bool IsSceneLoad => true;

    public bool ActivateOnLoad { get; }

    /// <summary>Set for an unload: the scene that goes.</summary>
    internal Scene? Unloading { get; init; }

    /// <summary>
    /// The scene's trees made a frame ahead of their wake (window loads): the inactive holder they wait under, the
    /// scene file they came from and the roots in file order. Null until then, and again once they are placed.
    /// </summary>
    internal (GameObject Holder, string File, List<GameObject> Roots)? Staged { get; set; }

    public int Priority { get; }

    public Scene? Scene => Result as Scene;
}
