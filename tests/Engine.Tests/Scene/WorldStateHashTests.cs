/*
 * Checks that a world's hash repeats for equal worlds and reacts to one altered object, by
 * building the same parent and child in a fresh host per call and hashing after two frames.
 */
using TestSupport;

namespace Engine.Tests.Scene;

public class WorldStateHashTests
{
    private static ulong HashAfter(Action<GameObject> change)
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.transform.SetParent(a.transform, false);
        b.transform.localPosition = new Vector3(1f, 2f, 3f);
        change(b);
        host.RunFrames(2);
        return WorldStateHash.Of(host.World);
    }

    [Fact]
    public void Equal_worlds_hash_alike_and_the_smallest_drift_of_one_object_shows()
    {
        ulong same = HashAfter(_ => { });
        Assert.Equal(same, HashAfter(_ => { }));
        // 3.0000002f rounds to the next float above 3, so one representable step in one coordinate
        // must already change the hash.
        Assert.NotEqual(same, HashAfter(b => b.transform.localPosition = new Vector3(1f, 2f, 3.0000002f)));
        Assert.NotEqual(same, HashAfter(b => b.SetActive(false)));
        Assert.NotEqual(same, HashAfter(b => b.name = "C"));
        Assert.NotEqual(same, HashAfter(b => b.AddComponent<BoxCollider>()));
    }
}
