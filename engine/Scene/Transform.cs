namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with ordered children. World values are
/// derived on demand and cached until the object or one of its ancestors moves.
/// </summary>
public partial class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    private Transform? _parent;
    internal readonly List<Transform> Children = new();

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.identity;
    private Vector3 _worldScale = Vector3.one;
    private int _poseVersion;

    public Transform parent
    {
        get => _parent!;
        set => SetParent(value, true);
    }

    /// <summary>The parent, or null for a root object.</summary>
    public Transform? Parent => _parent;

    public int childCount => Children.Count;

    /// <summary>Room for <paramref name="capacity"/> children, for a parent that takes many in and out (a pool's root).</summary>
    public void EnsureChildCapacity(int capacity) => Children.EnsureCapacity(capacity);

    public Transform GetChild(int index) => Children[index];

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); OnLocalPositionWritten(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkWorldDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { EnsureWorld(); return _worldPosition; }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated, unevenly scaled parents would add.</summary>
    public Vector3 lossyScale
    {
        get { EnsureWorld(); return _worldScale; }
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set
        {
            // A zero direction names no facing: keep the current one.
            if (value.sqrMagnitude < 1e-10f) return;
            rotation = Quaternion.LookRotation(value);
        }
    }

    public Vector3 right => rotation * Vector3.right;
    public Vector3 up => rotation * Vector3.up;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 local, Quaternion localRot)
    {
        _localPosition = local;
        _localRotation = localRot;
        MarkWorldDirty();
        OnLocalPositionWritten();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return _worldPosition + _worldRotation * Vector3.Scale(_worldScale, local);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        Vector3 p = Quaternion.Inverse(_worldRotation) * (world - _worldPosition);
        return new Vector3(SafeDiv(p.x, _worldScale.x), SafeDiv(p.y, _worldScale.y), SafeDiv(p.z, _worldScale.z));
    }

    public Vector3 TransformDirection(Vector3 local) => rotation * local;
    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(rotation) * world;
    public Vector3 TransformVector(Vector3 local) => rotation * Vector3.Scale(lossyScale, local);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion q = Quaternion.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 d = worldPoint - position;
        if (d.sqrMagnitude < 1e-10f) return;
        rotation = Quaternion.LookRotation(d, worldUp);
    }

    /// <summary>Re-parents keeping the world pose (<paramref name="worldPositionStays"/> true) or the local values (false).</summary>
    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null && (ReferenceEquals(newParent, this) || newParent.IsChildOf(this)))
        {
            EngineLog.Error($"Cannot make '{newParent.name}' the parent of '{name}': it is the object itself or one of its descendants.");
            return;
        }
        if (newParent is not null && newParent.IsDestroyed)
        {
            EngineLog.Error($"Cannot parent '{name}' under a destroyed object.");
            return;
        }

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        GameObject go = gameObject;
        Transform? oldParent = _parent;
        if (_parent is not null) _parent.Children.Remove(this);
        else go.scene?.RemoveRoot(go);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent.Children.Add(this);
            go.SetSceneRecursive(newParent.gameObject.scene);
        }
        else
        {
            go.scene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            Quaternion parentRot = newParent?.rotation ?? Quaternion.identity;
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.one;
            _localRotation = Quaternion.Inverse(parentRot) * wr;
            _localScale = new Vector3(SafeDiv(ws.x, parentScale.x), SafeDiv(ws.y, parentScale.y), SafeDiv(ws.z, parentScale.z));
            _localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkWorldDirty();
        OnParentChanged(worldPositionStays);
        go.OnParentChanged();
        oldParent?.OnChildrenChanged();
        newParent?.OnChildrenChanged();
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.Children.IndexOf(this);
        return gameObject.scene?.RootIndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            gameObject.scene?.MoveRoot(gameObject, index);
            return;
        }
        List<Transform> list = _parent.Children;
        int old = list.IndexOf(this);
        list.Remove(this);
        int now = Math.Clamp(index, 0, list.Count);
        list.Insert(now, this);
        if (now != old) _parent.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names joined by "/", inactive ones included; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            Transform? next = null;
            if (part.Length == 0)
            {
                next = current;
            }
            else
            {
                List<Transform> kids = current.Children;
                for (int i = 0; i < kids.Count; i++)
                {
                    if (part.SequenceEqual(kids[i].gameObject.name)) { next = kids[i]; break; }
                }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>The object's path from its root, names joined by "/".</summary>
    public string GetPath()
    {
        if (_parent is null) return name;
        return _parent.GetPath() + "/" + name;
    }

    internal void DetachForDestroy()
    {
        Transform? p = _parent;
        if (p is null) return;
        p.Children.Remove(this);
        p.OnChildrenChanged();
    }

    /// <summary>
    /// A number that changes whenever the world pose (position, rotation, scale) may have changed since it was last
    /// read. Reading it brings the world values up to date, so two equal readings mean an unchanged pose.
    /// </summary>
    /// <remarks>The physics scene reuses a collider's world shape while this stays the same.</remarks>
    internal int PoseVersion
    {
        get { EnsureWorld(); return _poseVersion; }
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _poseVersion++;
        for (int i = 0; i < Children.Count; i++) Children[i].MarkWorldDirtyFromParent();
    }

    private void MarkWorldDirtyFromParent()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _poseVersion++;
        for (int i = 0; i < Children.Count; i++) Children[i].MarkWorldDirtyFromParent();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _worldPosition = _parent._worldPosition + _parent._worldRotation * Vector3.Scale(_parent._worldScale, _localPosition);
            _worldRotation = _parent._worldRotation * _localRotation;
            _worldScale = Vector3.Scale(_parent._worldScale, _localScale);
        }
        _worldDirty = false;
    }

    /// <summary>Moves this transform's place in the hierarchy onto a replacement (a rectangle transform taking over).</summary>
    internal void HandOver(Transform replacement)
    {
        replacement._localPosition = _localPosition;
        replacement._localRotation = _localRotation;
        replacement._localScale = _localScale;
        replacement._parent = _parent;
        if (_parent is not null)
        {
            int i = _parent.Children.IndexOf(this);
            _parent.Children[i] = replacement;
        }
        replacement.Children.AddRange(Children);
        foreach (Transform c in Children) c._parent = replacement;
        Children.Clear();
        _parent = null;
        replacement.ForceDirtySubtree();
        replacement.OnParentChanged(worldPositionStays: true);
    }

    private void ForceDirtySubtree()
    {
        _worldDirty = true;
        _poseVersion++;
        for (int i = 0; i < Children.Count; i++) Children[i].ForceDirtySubtree();
    }

    /// <summary>Sets the local position from a layout pass without the write hook (the rectangle model owns it).</summary>
    private protected void SetLocalPositionFromLayout(Vector3 local)
    {
        if (_localPosition == local) return;
        _localPosition = local;
        MarkWorldDirty();
    }

    /// <summary>A script wrote the local position (directly, or through the world position).</summary>
    private protected virtual void OnLocalPositionWritten() { }

    /// <summary>The parent changed; <paramref name="worldPositionStays"/> tells whether the world pose or the local values were kept.</summary>
    private protected virtual void OnParentChanged(bool worldPositionStays) { }

    /// <summary>A child was added, removed, reordered, or switched on or off.</summary>
    internal virtual void OnChildrenChanged() { }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
