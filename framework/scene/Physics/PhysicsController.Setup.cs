/*
 * Builds and tears down the physics of a controller's owner. Setup gathers the colliders of the
 * owner's tree, files each one with its adaptor under a collider type, hooks the adaptor's events
 * and leaves one type switched on. ColliderDicts and _colliders run in parallel: entry i of a
 * type's adaptor list belongs to entry i of its collider list, and the switching methods rely on
 * that. ReleaseContainers undoes the hooks and returns the lists, both at the start of Setup and
 * in Dispose, so Setup can run again on the same controller.
 */
using Engine;

namespace Tessara;

public partial class PhysicsController
{
    /// <summary>
    /// Setup makes a list in both dictionaries for each of these values, even one without
    /// colliders, so a lookup by type finds an empty list instead of a missing key.
    /// </summary>
    private static readonly ColliderType[] Types = Enum.GetValues<ColliderType>();

    /// <summary>
    /// Prepares the owner's colliders (see the class remarks) and reports 0, or FAILED when the skeleton's
    /// "ChestStable" holds no <see cref="SmoothPoint"/> or the object has no collider at all.
    /// </summary>
    public void Setup(Action<int>? callback)
    {
        ReleaseContainers();
        // Cleared up front so that a Setup that fails early can't leave the smooth point of an
        // earlier skeleton behind.
        Smooth = null;
        PhysicsAdaptors = CapList<WorldEventAdaptor>.Alloc(32);
        ColliderDicts = CapDictionary<ColliderType, CapList<WorldEventAdaptor>>.Alloc(2);
        _colliders = CapDictionary<ColliderType, CapList<Collider>>.Alloc(2);
        foreach (ColliderType t in Types)
        {
            ColliderDicts[t] = CapList<WorldEventAdaptor>.Alloc(16);
            _colliders[t] = CapList<Collider>.Alloc(16);
        }
        Appearence? owner = Appearence;
        AppearenceLoadParams? p = owner?.AppearenceLoadParam;
        string skeletonPath = p?.skeletonPath ?? string.Empty;
        if (!EngineObject.Alive(owner))
        {
            callback?.Invoke((int)LocalCode.FAILED);
            return;
        }

        GameObject? skeleton = owner!.SkeletonRoot;
        // A skeleton without this child is no failure: Smooth stays null and Setup goes on. Only a
        // chest that lacks the smooth point stops it.
        Transform? chest = EngineObject.Alive(skeleton) ? DirectChild(skeleton!.transform, "ChestStable") : null;
        if (chest is not null)
        {
            Smooth = chest.GetComponentInChildren<SmoothPoint>();
            if (Smooth is null)
            {
                ULogger.Error(0, "骨骼: [{0}] 没有{1}(平滑追踪点)，如Box Collider！", skeletonPath, nameof(SmoothPoint));
                callback?.Invoke((int)LocalCode.FAILED);
                return;
            }
        }

        using CapList<Collider> colliders = CapList<Collider>.Alloc(32);
        owner.gameObject.GetComponentsInChildren(false, colliders);
        if (colliders.Count == 0)
        {
            ULogger.Error(0, "骨骼: [{0}] 没有挂载碰撞器，如Box Collider！", skeletonPath);
            callback?.Invoke((int)LocalCode.FAILED);
            return;
        }

        // Resetting to one first keeps the load scale from compounding: with a scale of 2, a
        // second Setup gives 2 again, not 4.
        ScaleRestore();
        SetScale(p?.scale ?? 1f);
        Mesh? skinMesh = owner.RenderCtl?.Mesh;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider collider = colliders[i];
            WorldEventAdaptor? adaptor = collider.GetComponent<WorldEventAdaptor>();
            if (adaptor is null)
            {
                ULogger.Error(0, "骨骼: [{0}] 的对象:{1},没有挂载{2}组件，将无法监听到物理事件！", skeletonPath, collider.gameObject.name, nameof(WorldEventAdaptor));
                // The skipped collider enters neither list, so it is not made a trigger here and
                // later switching does not touch it; Setup can still report success.
                continue;
            }
            adaptor.gameObject.GetOrAddComponent<Rigidbody>().useGravity = false;
            ColliderType type = collider is MeshCollider ? ColliderType.MeshCollider : ColliderType.SimpleCollider;
            if (collider is MeshCollider mesh)
            {
                mesh.convex = true;
                mesh.sharedMesh = skinMesh;
            }
            // These two adds must stay together, with no exit between them, or the lists' indices
            // drift apart and Switch pairs an adaptor with the wrong collider.
            ColliderDicts[type].Add(adaptor);
            _colliders[type].Add(collider);
            collider.isTrigger = true;
            // An adaptor found through two colliders is hooked twice and listed twice; unhooking
            // once per list entry then removes both subscriptions.
            Hook(adaptor);
            PhysicsAdaptors.Add(adaptor);
        }
        // Without load parameters the mesh type is chosen, so simple colliders start switched off.
        SetActivateColliderType(p?.UseColliderType ?? ColliderType.MeshCollider);
        callback?.Invoke((int)LocalCode.SUCCESS);
    }

    /// <summary>
    /// Looks at immediate children only and returns the first with that name, or null.
    /// </summary>
    private static Transform? DirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.name == name) return child;
        }
        return null;
    }

    private void Hook(WorldEventAdaptor a)
    {
        a.onTriggerEnter += _onTriggerEnter;
        a.onTriggerExit += _onTriggerExit;
        a.onMouseDown += _onMouseDown;
        a.onMouseDrag += _onMouseDrag;
        a.onMouseUp += _onMouseUp;
        a.onCollisionEnter += _onCollisionEnter;
        a.onCollisionExit += _onCollisionExit;
    }

    /// <summary>
    /// Must mirror Hook event for event. Removal works because both use the same delegate instances
    /// held in the controller's fields.
    /// </summary>
    private void Unhook(WorldEventAdaptor a)
    {
        a.onTriggerEnter -= _onTriggerEnter;
        a.onTriggerExit -= _onTriggerExit;
        a.onMouseDown -= _onMouseDown;
        a.onMouseDrag -= _onMouseDrag;
        a.onMouseUp -= _onMouseUp;
        a.onCollisionEnter -= _onCollisionEnter;
        a.onCollisionExit -= _onCollisionExit;
    }

    /// <summary>Switches on the adaptors and colliders of <paramref name="useType"/> and off those of every other type.</summary>
    public void SetActivateColliderType(ColliderType useType)
    {
        if (ColliderDicts is not null && _colliders is not null)
        {
            // Off first, then on: an adaptor shared by colliders of both types stays on for the type in use.
            using (DictionaryEmuratorClass<ColliderType, CapList<WorldEventAdaptor>> walk = ColliderDicts.GetEmuratorObject())
            {
                while (walk.MoveNext())
                {
                    if (walk.Key != useType) Switch(walk.Key, false);
                }
            }
            Switch(useType, true);
        }
        // Recorded even when no containers exist; a later Setup that succeeds replaces it with the
        // type from the load parameters.
        CurColliderType = useType;
    }

    /// <summary>Switches the adaptors and colliders of the active type on or off.</summary>
    public void SetPhysicsEnable(bool enable)
    {
        // Acts only on the active type and leaves CurColliderType alone, so a later call with true
        // brings the same colliders back.
        if (ColliderDicts is null || ColliderDicts.Count == 0 || ActiveList is not { Count: > 0 }) return;
        Switch(CurColliderType, enable);
    }

    private void Switch(ColliderType type, bool on)
    {
        if (!ColliderDicts!.TryGetValue(type, out CapList<WorldEventAdaptor>? adaptors)) return;
        CapList<Collider> colliders = _colliders![type];
        for (int i = 0; i < adaptors.Count; i++)
        {
            // The lists can outlive the objects in them, so each adaptor and collider is tested on
            // its own before it is switched.
            if (EngineObject.Alive(adaptors[i])) adaptors[i].enabled = on;
            if (EngineObject.Alive(colliders[i])) colliders[i].enabled = on;
        }
    }

    /// <summary>
    /// Unhooks every adaptor, gives the lists back to their pools, drops every subscriber, the smooth point and the
    /// owner, and returns the controller to its pool. The owner's scale is left as it is.
    /// </summary>
    public virtual void Dispose()
    {
        ReleaseContainers();
        _TriggerEnter = null;
        _TriggerExit = null;
        _CollisionEnter = null;
        _CollisionExit = null;
        _mouseDown = null;
        _mouseDrag = null;
        _mouseUp = null;
        Smooth = null;
        CurColliderType = ColliderType.SimpleCollider;
        Appearence = null;
        // Comes after the resets because the pool may hand this instance to a new owner from here
        // on.
        ObjectPool<PhysicsController>.Free(this);
        GC.SuppressFinalize(this);
    }

    private void ReleaseContainers()
    {
        if (PhysicsAdaptors is not null)
        {
            // Unhooking needs the list's entries, so it precedes the list's disposal.
            for (int i = 0; i < PhysicsAdaptors.Count; i++) Unhook(PhysicsAdaptors[i]);
            PhysicsAdaptors.Dispose();
            PhysicsAdaptors = null;
        }
        if (ColliderDicts is not null)
        {
            // The inner lists go back first, while the dictionary can still be walked to reach
            // them.
            foreach (KeyValuePair<ColliderType, CapList<WorldEventAdaptor>> kv in ColliderDicts) kv.Value.Dispose();
            ColliderDicts.Dispose();
            ColliderDicts = null;
        }
        if (_colliders is not null)
        {
            foreach (KeyValuePair<ColliderType, CapList<Collider>> kv in _colliders) kv.Value.Dispose();
            _colliders.Dispose();
            _colliders = null;
        }
    }
}
