using Engine;
using Tessara.Tests.core;
using Tessara.Tests.core.Map;

namespace Tessara.Tests.scene.WorldObjects;

/// <summary>
/// A headless host with a private catalogue holding the world-object fixtures, the loader's channels open and its pass
/// running every stepped frame, and warnings logged.
/// </summary>
public abstract class WorldObjectTest : FrameworkTest
{
    // Made before the host, so the host reads the project's layers from it.
    private protected readonly TempAssetRoot Root = WorldObjectFixtures.NewAssetRoot();

    protected WorldObjectTest() : this(new HeadlessHostOptions()) { }

    protected WorldObjectTest(HeadlessHostOptions options) : base(options)
    {
        // Two 60 fps frames of budget, as shipped, so the loader's pass runs every stepped frame.
        Root.Write("Setting/DebugSetting.asset", "{ \"frameTimeout\": 0.034 }");
        WorldObjectFixtures.WriteAll(Root);
        OpenLoaderChannels();
        ULogger.LogLv = ULogger.LogLevel.WARN;
    }

    public override void Dispose()
    {
        base.Dispose();
        Root.Dispose();
    }

    /// <summary>A load record of the fixture skeleton and skin, with simple colliders, at <paramref name="at"/>.</summary>
    protected static AppearenceLoadParams Params(ulong handler = 1, Vector3 at = default, string? skeleton = WorldObjectFixtures.Skeleton, string? skin = WorldObjectFixtures.Skin) => new()
    {
        name = "Animal" + handler,
        logicHandler = handler,
        positon = at,
        skeletonPath = skeleton,
        skinPath = skin,
        UseColliderType = ColliderType.SimpleCollider,
    };

    /// <summary>Creates a world object and steps until its load reports; returns the code through <paramref name="code"/>.</summary>
    protected Appearence CreateLoaded(AppearenceLoadParams p, out int code)
    {
        int? reported = null;
        p.onFinishCallback = c => reported = c;
        Appearence ap = Appearence.Create(p);
        Host.RunUntil(() => reported is not null, maxFrames: 200, because: $"the load of {p.name} reports");
        code = reported!.Value;
        return ap;
    }

    /// <summary>Creates a world object that must load without a fault.</summary>
    protected Appearence CreateLoaded(AppearenceLoadParams p)
    {
        Appearence ap = CreateLoaded(p, out int code);
        Assert.Equal(0, code);
        return ap;
    }

    /// <summary>A flat walkable height map over x, z in [-20, 20] at height <paramref name="height"/>, made current.</summary>
    protected static HeightMap FlatGround(float height = 0f, float from = -20f, int nodes = 41)
    {
        var file = new HeightMapFile(nodes, nodes, height) { OriginX = from, OriginZ = from, Length = nodes - 1, Width = nodes - 1 };
        HeightMap map = file.ToMap();
        SceneMgr.CurHeightMap = map;
        return map;
    }
}
