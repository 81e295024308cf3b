using Engine;

namespace Tessara;

/// <summary>
/// The component at the root of every world object (each animal of a match or of the zoo). It is assembled from an
/// <see cref="AppearenceLoadParams"/> record over several frames (<see cref="Load"/>), carries the 64-bit handle the
/// game's logic names it by, caches its position, facing and overall size, drives its movement controller every
/// frame and raises per-frame and destroy notifications.
/// </summary>
/// <remarks>Main thread only. Moves made directly on <see cref="MoveTransform"/> reach the caches at the next refresh.</remarks>
public sealed partial class Appearence : Behaviour
{
    private Transform? _moveTransform;
    private bool _visible;
    private Action? _update;
    private Action? _onDestroy;
    private Vector3 _position;
    private Vector3 _forward;
    private Vector3 _overall;

    /// <summary>The record of the current load; null before a load and once the object is ended.</summary>
    public AppearenceLoadParams? AppearenceLoadParam { get; set; }

    /// <summary>The handle the game's logic names the object by; 0 keeps it out of every area query.</summary>
    public ulong LogicHandler { get; set; }

    /// <summary>The skeleton instance, a child of the world object.</summary>
    public GameObject? SkeletonRoot { get; set; }

    /// <summary>The animation controller.</summary>
    public AnimatorController? AnimCtl { get; set; }

    /// <summary>The render controller (skin, overall size, extra materials).</summary>
    public RenderController? RenderCtl { get; set; }

    /// <summary>The physics controller (colliders, contact and pointer reports, smooth point).</summary>
    public PhysicsController? PhysicsCtl { get; set; }

    /// <summary>The movement controller.</summary>
    public MoveController? MoveCtl { get; set; }

    /// <summary>The attach controller (attach points and attachments).</summary>
    public AttachController? AttachCtl { get; set; }

    /// <summary>Whether the load chain has ended, successfully or not; the per-frame refresh runs only while it is set.</summary>
    public bool IsLoadDone { get; set; }

    /// <summary>Raised by the per-frame refresh, after the movement step.</summary>
    public event Action? UpdateEvent { add => _update += value; remove => _update -= value; }

    /// <summary>Raised once when the object's scene object is destroyed.</summary>
    public event Action? DestroyEvent { add => _onDestroy += value; remove => _onDestroy -= value; }

    /// <summary>The scene object's name.</summary>
    public string Name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>The object's layer; a write sets it on the whole tree except below attachments, which keep their own.</summary>
    public int Layer
    {
        get => gameObject.layer;
        set => gameObject.SetLayerRecursive(value, typeof(AttachmentKelvo));
    }

    /// <summary>The cached world position; a write that differs moves <see cref="MoveTransform"/> there.</summary>
    public Vector3 Position
    {
        get => _position;
        set
        {
            if (value == _position) return;
            _position = value;
            MoveTransform.position = value;
        }
    }

    /// <summary>The cached facing (not normalised); a write that differs turns <see cref="MoveTransform"/> to face it.</summary>
    public Vector3 Forward
    {
        get => _forward;
        set
        {
            if (value == _forward) return;
            _forward = value;
            MoveTransform.forward = value;
        }
    }

    /// <summary>The overall size: the size of the skin renderer's bounds when the skin was bound.</summary>
    public Vector3 Overall
    {
        get => _overall;
        set
        {
            if (value != _overall) _overall = value;
        }
    }

    /// <summary>The world centre of the skin renderer's bounds; zero without a skin renderer.</summary>
    public Vector3 Center => RenderCtl is not null && RenderCtl.TryGetWorldBounds(out Vector3 c, out _) ? c : Vector3.zero;

    /// <summary>Whether the object shows; a change reaches the skin renderer and every attachment.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (value == _visible) return;
            _visible = value;
            if (RenderCtl is not null) RenderCtl.Visible = value;
            AttachCtl?.SetVisable(value);
        }
    }

    /// <summary>The transform that movement drives: the stored one, or the object's own when none is stored or it was destroyed.</summary>
    public Transform MoveTransform
    {
        get
        {
            if (!EngineObject.Alive(_moveTransform)) _moveTransform = transform;
            return _moveTransform!;
        }
        set => _moveTransform = value;
    }

    /// <summary>The physics controller's smooth point, which cameras follow.</summary>
    public SmoothPoint? CameraTrackTarget => PhysicsCtl?.Smooth;

    /// <summary>
    /// Makes a world object and starts its assembly from <paramref name="p"/>; the object is returned at once and the
    /// load goes on over the following frames.
    /// </summary>
    public static Appearence Create(AppearenceLoadParams p)
    {
        ArgumentNullException.ThrowIfNull(p);
        Appearence ap = Create(p.name, p.positon, p.forward, p.parent, p.layer, p.logicHandler);
        ap.Load(p);
        return ap;
    }

    /// <summary>
    /// Makes a world object without loading anything: placed at <paramref name="positon"/> facing
    /// <paramref name="forward"/>, under <paramref name="parent"/> (the values then count as local) or else under the
    /// <see cref="AppearenceRoot"/> object.
    /// </summary>
    public static Appearence Create(string name, Vector3 positon, Vector3 forward, GameObject? parent, int layer, ulong logicHandler)
    {
        var go = new GameObject(name);
        Appearence ap = go.AddComponent<Appearence>();
        go.transform.position = positon;
        go.transform.forward = forward;
        ap.LogicHandler = logicHandler;
        ap.Layer = layer;
        ap._position = positon;
        ap._forward = forward;
        if (EngineObject.Alive(parent)) go.transform.Attach(parent!.transform, false);
        else ap.ResetParent();
        return ap;
    }

    /// <summary>Puts the object back under the <see cref="AppearenceRoot"/> object, keeping its local values and its world rotation.</summary>
    public void ResetParent() => transform.Attach(AppearenceRoot.Instance.transform, true);

    protected override void Update() => Refresh();

    /// <summary>
    /// The per-frame refresh: nothing before the load has ended; then the caches take the move transform's position
    /// and facing, the movement controller takes its step and <see cref="UpdateEvent"/> is raised.
    /// </summary>
    private void Refresh()
    {
        if (!IsLoadDone) return;
        Transform mover = MoveTransform;
        _position = mover.position;
        _forward = mover.forward;
        MoveCtl?.Update();
        _update?.Invoke();
    }
}
