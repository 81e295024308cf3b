using Engine;

namespace Tessara.Tests.scene.WorldObjects;

/// <summary>Movement tests: world objects with a movement controller on flat ground, the shared frame time warmed up.</summary>
public abstract class MoverTest : WorldObjectTest
{
    protected const int BREAK = (int)LocalCode.BREAK;
    protected const float FixedStep = 1f / 60f;

    protected MoverTest() : this(new HeadlessHostOptions()) { }

    protected MoverTest(HeadlessHostOptions options) : base(options)
    {
        FlatGround();
    }

    /// <summary>A world object that only moves: no skeleton or skin, its controller set up and its refresh running.</summary>
    protected Appearence Mover(Vector3 at, float speed = 6f, ulong handler = 1)
    {
        Appearence ap = Appearence.Create("Mover" + handler, at, Vector3.forward, null, LayerDefine.Appearence, handler);
        ap.Overall = new Vector3(1, 1, 1);
        ap.MoveCtl = MoveController.Alloc(ap);
        ap.MoveCtl.Setup(null);
        ap.MoveCtl.Speed = speed;
        ap.IsLoadDone = true;
        // The shared frame time averages four frames: let it settle on the fixed step.
        Passes(5);
        return ap;
    }

    protected static CapQueue<Vector3> Path(params Vector3[] points)
    {
        CapQueue<Vector3> q = CapQueue<Vector3>.Alloc(8);
        foreach (Vector3 p in points) q.Enqueue(p);
        return q;
    }

    /// <summary>A box on the obstacle layer.</summary>
    protected static GameObject Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Wall") { layer = LayerDefine.Obstacle };
        wall.transform.position = at;
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    protected static void Near(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"{what}: expected {expected}, got {actual}");
}
