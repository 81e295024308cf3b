namespace Engine;

/// <summary>
/// A 64-bit fingerprint of a world's state: the frame, game time, and every loaded object's path, flags, layer, tag,
/// components and local placement, bit for bit. Two runs that replay exactly have equal hashes; the smallest drift
/// of one object shows.
/// </summary>
public static class WorldStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ulong h = Offset;
        h = Mix(h, world.FrameCount);
        h = Mix(h, BitConverter.DoubleToInt64Bits(world.GameTime));
        foreach (Scene scene in world.LoadedScenes)
        {
            h = Mix(h, scene.name);
            foreach (GameObject root in scene.Roots) h = Object(h, root);
        }
        return h;
    }

    private static ulong Object(ulong h, GameObject go)
    {
        h = Mix(h, go.name);
        h = Mix(h, (go.activeSelf ? 1 : 0) | (go.layer << 1));
        h = Mix(h, go.tag);
        foreach (Component c in go.Components)
        {
            h = Mix(h, c.GetType().Name);
            if (c is Behaviour b) h = Mix(h, b.enabled ? 1 : 0);
        }
        Transform t = go.transform;
        h = Mix(h, t.localPosition.x, t.localPosition.y, t.localPosition.z);
        h = Mix(h, t.localRotation.x, t.localRotation.y, t.localRotation.z);
        h = Mix(h, t.localRotation.w, t.localScale.x, t.localScale.y);
        h = Mix(h, t.localScale.z, 0f, 0f);
        if (t is RectTransform rt) h = Mix(Mix(h, rt.anchoredPosition.x, rt.anchoredPosition.y, rt.sizeDelta.x), rt.sizeDelta.y, 0f, 0f);
        foreach (Transform child in t.Children) h = Object(h, child.gameObject);
        return h;
    }

    private static ulong Mix(ulong h, long v)
    {
        for (int i = 0; i < 8; i++, v >>= 8) h = (h ^ (byte)v) * Prime;
        return h;
    }

    private static ulong Mix(ulong h, float a, float b, float c) =>
        Mix(Mix(Mix(h, BitConverter.SingleToInt32Bits(a)), BitConverter.SingleToInt32Bits(b)), BitConverter.SingleToInt32Bits(c));

    private static ulong Mix(ulong h, string? s)
    {
        if (s is null) return Mix(h, -1L);
        foreach (char ch in s) h = (h ^ ch) * Prime;
        return Mix(h, s.Length);
    }
}
