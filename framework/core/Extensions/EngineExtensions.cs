using System.Collections;
using Engine;

namespace Tessara;

/// <summary>Small shared operations on scene objects: activation, parenting, placement, lookup, layers and clearing.</summary>
public static partial class EngineExtensions
{
    private static readonly List<Transform> findAllRes = new();

    /// <summary>Sets the object's own active flag, only when it differs.</summary>
    public static void SetActivate(this GameObject obj, bool active)
    {
        if (obj.activeSelf != active) obj.SetActive(active);
    }

    public static void SetActivate(this Component c, bool active) => c.gameObject.SetActivate(active);

    /// <summary>The object's own active flag (not the hierarchy's).</summary>
    public static bool GetActivate(this GameObject obj) => obj.activeSelf;

    /// <summary>Makes <paramref name="parent"/> the parent of <paramref name="source"/>, keeping its local values.</summary>
    public static void Attach(this Transform? source, Transform? parent)
    {
        if (!EngineObject.Alive(source) || !EngineObject.Alive(parent)) return;
        source!.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>As <see cref="Attach(Transform?, Transform?)"/>, then puts the world rotation back when <paramref name="keepWorldDir"/> is set.</summary>
    public static void Attach(this Transform? source, Transform? parent, bool keepWorldDir)
    {
        if (!EngineObject.Alive(source) || !EngineObject.Alive(parent)) return;
        Vector3 euler = keepWorldDir ? source!.eulerAngles : default;
        source!.SetParent(parent, worldPositionStays: false);
        if (keepWorldDir) source.eulerAngles = euler;
    }

    /// <summary>As the three-argument form, then sets the local scale: to undo the parent's world scale (<paramref name="scaleOne"/>) or to one.</summary>
    public static void Attach(this Transform? source, Transform? parent, bool keepWorldDir, bool scaleOne)
    {
        if (!EngineObject.Alive(source) || !EngineObject.Alive(parent)) return;
        Attach(source, parent, keepWorldDir);
        if (scaleOne)
        {
            Vector3 lossy = source!.lossyScale;
            source.localScale = new Vector3(1f / lossy.x, 1f / lossy.y, 1f / lossy.z);
        }
        else
        {
            source!.localScale = Vector3.one;
        }
    }

    public static void Attach(this GameObject? source, GameObject? parent) => Attach(source?.transform, parent?.transform);

    /// <summary>Local scale one, local position zero, world rotation identity.</summary>
    public static void InitLocal(this Transform? source)
    {
        if (!EngineObject.Alive(source)) return;
        source!.localScale = Vector3.one;
        source.localPosition = Vector3.zero;
        source.rotation = Quaternion.identity;
    }

    /// <summary>Up to three vectors: local position, local Euler angles, local scale.</summary>
    public static void SetLocal(this Transform source, IReadOnlyList<Vector3> localTransform)
    {
        if (localTransform.Count > 0) source.localPosition = localTransform[0];
        if (localTransform.Count > 1) source.localEulerAngles = localTransform[1];
        if (localTransform.Count > 2) source.localScale = localTransform[2];
    }

    public static void SetLocalPosition(this Transform t, float x, float y, float z) => t.localPosition = new Vector3(x, y, z);
    public static void SetLocalPositionX(this Transform t, float v) { Vector3 p = t.localPosition; p.x = v; t.localPosition = p; }
    public static void SetLocalPositionY(this Transform t, float v) { Vector3 p = t.localPosition; p.y = v; t.localPosition = p; }
    public static void SetLocalPositionZ(this Transform t, float v) { Vector3 p = t.localPosition; p.z = v; t.localPosition = p; }

    public static void SetLayerRecursive(this GameObject root, int layer, Type? abortOnChind) => SetLayerRecursive(root, layer, abortOnChind, 0);

    /// <summary>Sets the layer of the object and its subtree, stopping below any descendant that carries <paramref name="abortOnChind"/>.</summary>
    public static void SetLayerRecursive(this GameObject root, int layer, Type? abortOnChind, int index)
    {
        if (index > 0 && abortOnChind is not null && root.GetComponent(abortOnChind) is not null) return;
        root.layer = layer;
        Transform t = root.transform;
        for (int i = 0; i < t.childCount; i++) SetLayerRecursive(t.GetChild(i).gameObject, layer, abortOnChind, index + 1);
    }

    /// <summary>Finds or creates each "/"-separated piece below <paramref name="root"/>; returns the last.</summary>
    public static Transform CreatePath(this Transform root, string path)
    {
        Transform current = root;
        foreach (string piece in path.Split('/'))
        {
            if (piece.Length == 0) continue;
            Transform? child = null;
            for (int i = 0; i < current.childCount; i++)
            {
                if (current.GetChild(i).name == piece) { child = current.GetChild(i); break; }
            }
            if (child is null)
            {
                child = new GameObject(piece).transform;
                Attach(child, current, false);
            }
            current = child;
        }
        return current;
    }

    /// <summary>The descendant at a "/"-separated path relative to the object, or null.</summary>
    public static GameObject? FindByPath(this GameObject gameObj, string path) => gameObj.transform.Find(path)?.gameObject;

    /// <summary>The component of a descendant found by path, or null.</summary>
    public static T? FindByType<T>(this GameObject gameObj, string path) where T : class => FindByPath(gameObj, path)?.GetComponent<T>();

    /// <summary>The object's component of that type, added when it has none (or only a destroyed one).</summary>
    public static T GetOrAddComponent<T>(this GameObject obj) where T : Component, new()
    {
        T? c = obj.GetComponent<T>();
        return EngineObject.Alive(c) ? c! : obj.AddComponent<T>();
    }

    /// <summary>The first of the object and its active descendants (depth first) named exactly so, or null.</summary>
    public static GameObject? FindByName(this GameObject gameObj, string childrenName)
    {
        using CapList<Transform> all = CapacitiblePool<CapList<Transform>>.Alloc(32);
        gameObj.GetComponentsInChildren(false, all);
        for (int i = 0; i < all.Count; i++)
        {
            if (string.Equals(all[i].name, childrenName, StringComparison.Ordinal)) return all[i].gameObject;
        }
        return null;
    }

    /// <summary>
    /// Children (at any depth) whose names start with <paramref name="startName"/>, in depth-first order. The result
    /// is one shared list, valid until the next call.
    /// </summary>
    public static List<Transform> FindAll(this Transform? trans, string startName, bool recursive, bool isFrist)
    {
        if (isFrist) findAllRes.Clear();
        if (!EngineObject.Alive(trans)) return findAllRes;
        int count = trans!.childCount;
        for (int i = 0; i < count; i++)
        {
            Transform child = trans.GetChild(i);
            if (child.name.StartsWith(startName, StringComparison.Ordinal)) findAllRes.Add(child);
            if (child.childCount > 0) FindAll(child, startName, recursive, false);
        }
        return findAllRes;
    }

    /// <summary>The path of <paramref name="child"/> below <paramref name="parent"/> (to the scene root when null), without the top <paramref name="cullParentLevel"/> names.</summary>
    public static string? GetTransformPath(this Transform child, Transform? parent, int cullParentLevel)
    {
        if (ReferenceEquals(child, parent)) return null;
        if (parent is not null && !child.IsChildOf(parent)) return null;
        using CapList<string> names = CapacitiblePool<CapList<string>>.Alloc(8);
        for (Transform? t = child; t is not null && !ReferenceEquals(t, parent); t = t.Parent) names.Add(t.name);
        if (parent is not null) names.Add(parent.name);
        names.Reverse();
        using StringBuilderHolder sb = CapacitiblePool<StringBuilderHolder>.Alloc(32);
        for (int i = cullParentLevel; i < names.Count; i++)
        {
            if (i > cullParentLevel) sb.Append('/');
            sb.Append(names[i]);
        }
        return sb.ToString();
    }

    /// <summary>The nearest object to <paramref name="wPos"/> within <paramref name="maxSqrDis"/>; the first inside <paramref name="fuzzySqr"/> wins at once.</summary>
    public static T? FindNearest<T>(Vector3 wPos, IReadOnlyList<T> objs, float maxSqrDis, float fuzzySqr, T? excludeObj) where T : Component =>
        Nearest(wPos, objs, maxSqrDis, fuzzySqr, excludeObj, static c => c.transform.position);

    /// <summary>
    /// The nearest scene object to <paramref name="wPos"/> by squared 3D distance: objects beyond
    /// <paramref name="maxSqrDis"/> and <paramref name="excludeObj"/> are passed over, the first one closer than
    /// <paramref name="fuzzySqr"/> is taken at once, else the nearest (the first of equals); none when none qualifies.
    /// </summary>
    public static GameObject? FindNearestGameObject(Vector3 wPos, IReadOnlyList<GameObject> objs, float maxSqrDis, float fuzzySqr, GameObject? excludeObj) =>
        Nearest(wPos, objs, maxSqrDis, fuzzySqr, excludeObj, static g => g.transform.position);

    private static T? Nearest<T>(Vector3 wPos, IReadOnlyList<T> objs, float maxSqrDis, float fuzzySqr, T? excludeObj, Func<T, Vector3> positionOf) where T : class
    {
        float best = float.MaxValue;
        T? result = null;
        for (int i = 0; i < objs.Count; i++)
        {
            T o = objs[i];
            if (ReferenceEquals(o, excludeObj)) continue;
            float d = MathExtensions.SqrDistance(wPos, positionOf(o));
            if (d > maxSqrDis) continue;
            if (d < fuzzySqr) return o;
            if (d < best)
            {
                best = d;
                result = o;
            }
        }
        return result;
    }

    /// <summary>Destroys the children one per frame on <see cref="CoroutineManager"/>, giving up after one second of real time.</summary>
    public static void clearChild(this GameObject? gameObj)
    {
        if (EngineObject.Alive(gameObj)) clearChild(gameObj!.transform);
    }

    public static void clearChild(this Transform t) => CoroutineManager.Instance.StartCoroutine(ClearChildByCorotine(t));

    public static IEnumerator ClearChildByCorotine(Transform t)
    {
        if (!EngineObject.Alive(t)) yield break;
        float startTime = TimerMgr.RealtimeSinceStartup;
        while (t.childCount > 0)
        {
            if (TimerMgr.RealtimeSinceStartup - startTime > 1f)
            {
                ULogger.Error(0, "Clear Child Timeout > {0}", GetTransformPath(t, null, 0));
                yield break;
            }
            Transform first = t.GetChild(0);
            // The child leaves at the end of the frame, so the next step sees the next one first.
            LoaderMgr.DestorySync(first.gameObject, 0f);
            yield return null;
        }
    }
}
