/*
 * Orders two transforms by raising the deeper one to the other's depth, then climbing both
 * together until they share a parent, where the sibling index decides. Roots have no sibling
 * comparison here, so they go by scene order and then by root index.
 */
namespace Engine;

/// <summary>Compares two objects by their place in a depth-first walk of the loaded scenes (scene order, then root order, then children).</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // An ancestor comes before its descendants.
        if (ReferenceEquals(x, y)) return Depth(a) < Depth(b) ? -1 : 1;
        // Two roots both have a null parent, so the climb also ends when the transforms belong to
        // separate trees.
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent is not null) return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
        Scene sx = x.gameObject.scene, sy = y.gameObject.scene;
        if (!ReferenceEquals(sx, sy))
        {
            IReadOnlyList<Scene> scenes = World.Require().LoadedScenes;
            return IndexOf(scenes, sx).CompareTo(IndexOf(scenes, sy));
        }
        return sx.RootIndexOf(x.gameObject).CompareTo(sx.RootIndexOf(y.gameObject));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene s)
    {
        for (int i = 0; i < scenes.Count; i++) if (ReferenceEquals(scenes[i], s)) return i;
        // A scene missing from the list sorts after the loaded ones.
        return int.MaxValue;
    }
}
