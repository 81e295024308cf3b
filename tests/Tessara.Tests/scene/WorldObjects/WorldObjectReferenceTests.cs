using Engine;

namespace Tessara.Tests.scene.WorldObjects;

/// <summary>
/// A world object gives back every loader reference it took (skeleton, skin, state machine, extra materials) exactly
/// once, however it ends: so templates can leave the cache when the last animal using them goes. State machines are
/// the one exception by design: the run keeps one reference of each once it has been used.
/// </summary>
public class WorldObjectReferenceTests : WorldObjectTest
{
    private static readonly string[] Addresses =
        { WorldObjectFixtures.Skeleton, WorldObjectFixtures.Skin, WorldObjectFixtures.Controller, WorldObjectFixtures.Outline, WorldObjectFixtures.Shadow };

    private static AppearenceLoadParams FullParams()
    {
        AppearenceLoadParams p = Params();
        p.animCtlPath = WorldObjectFixtures.Controller;
        p.appendMaterials = new[] { WorldObjectFixtures.Outline, WorldObjectFixtures.Shadow };
        return p;
    }

    private static string References() =>
        string.Join(", ", Addresses.Select(a => $"{a}={LoaderMgr.GetAssetInfo(a)?.reference ?? 0u}/{LoaderMgr.InstanceReferenceCount(a)}"));

    /// <summary>Each address at <paramref name="each"/> references, the state machine one more (the run's own).</summary>
    private static string Expected(uint each) =>
        string.Join(", ", Addresses.Select(a => $"{a}={(a == WorldObjectFixtures.Controller ? each + 1 : each)}/{(a == WorldObjectFixtures.Skeleton || a == WorldObjectFixtures.Skin ? each : 0u)}"));

    public static TheoryData<string> Endings => new() { "ended", "its scene object destroyed", "its parent destroyed", "its skeleton destroyed first" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void An_object_however_it_ends_gives_back_each_reference_it_took_once(string how)
    {
        var parent = new GameObject("Pen");
        AppearenceLoadParams p = FullParams();
        p.parent = parent;
        Appearence ap = CreateLoaded(p);
        Appearence other = CreateLoaded(FullParams());
        Assert.Equal(Expected(2), References());

        Step(how, () =>
        {
            switch (how)
            {
                case "ended": ap.Destory(); break;
                case "its scene object destroyed": EngineObject.Destroy(ap.gameObject); break;
                case "its parent destroyed": EngineObject.Destroy(parent); break;
                default:
                    EngineObject.Destroy(ap.SkeletonRoot);
                    Pass();
                    ap.Destory();
                    break;
            }
        });
        Passes(3);
        Assert.False(EngineObject.Alive(ap));
        Assert.Equal(Expected(1), References());

        other.Destory();
        Passes(3);
        Assert.Equal(Expected(0), References());
        Assert.True(LoaderMgr.IsCached(WorldObjectFixtures.Controller), "the state machine stays loaded for the run");
        // An extra release would have been reported as an error.
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Loading_an_object_again_and_again_holds_one_reference_of_each_template()
    {
        Appearence ap = CreateLoaded(FullParams());
        for (int i = 0; i < 3; i++)
        {
            int? code = null;
            AppearenceLoadParams again = FullParams();
            again.onFinishCallback = c => code = c;
            ap.Load(again);
            Host.RunUntil(() => code is not null, maxFrames: 200, because: "the load again reports");
            Assert.Equal(0, code);
        }
        Passes(3);
        Assert.Equal(Expected(1), References());

        ap.Destory();
        Passes(3);
        Assert.Equal(Expected(0), References());
        Assert.Empty(Log.Errors);
    }
}
