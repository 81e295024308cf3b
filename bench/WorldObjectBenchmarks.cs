using BenchmarkDotNet.Attributes;
using Engine;
using Tessara;

namespace Bench;

/// <summary>
/// World objects assembled through the framework's chain: the area queries over 200 of them, and the frame of 200
/// steering by joystick (movement controller, smooth point, triggers), with and without the obstacle check, without
/// and with their animators playing and the draw reading every skin.
/// </summary>
[MemoryDiagnoser]
public class WorldObjectBenchmarks
{
    private WorldObjectCrowd _crowd = null!;
    private Appearence _origin = null!;
    private readonly HashSet<ulong> _include = new() { 50, 60, 70 };

    /// <summary>Whether every joystick step casts the object's box ahead (the engine's box cast tests every collider).</summary>
    [Params(true, false)]
    public bool ObstacleCheck { get; set; }

    [GlobalSetup(Targets = new[] { nameof(AreaQueriesOverTwoHundredObjects), nameof(FrameOfTwoHundredMovingWorldObjects) })]
    public void SetUpStill() => SetUp(animated: false);

    [GlobalSetup(Target = nameof(FrameOfTwoHundredMovingAnimatedSkinnedWorldObjects))]
    public void SetUpAnimated() => SetUp(animated: true);

    private void SetUp(bool animated)
    {
        _crowd = new WorldObjectCrowd(animated, ObstacleCheck);
        _origin = _crowd.Objects[105];
        // Warm until the contact bookkeeping has grown to the crowd's size.
        for (int i = 0; i < 300; i++)
        {
            _crowd.Frame();
            if (animated) _crowd.Draw();
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _crowd.Dispose();

    /// <summary>One nearest (with an include set), circle, box and fan query each over the 200 objects.</summary>
    [Benchmark]
    public int AreaQueriesOverTwoHundredObjects()
    {
        int n = (int)Appearence.GetNearestAppearenceByLogicHandler(_origin, 400f, 0f, _include, null, null);
        n += Appearence.GetLogicHandlersInRound(_origin, 8f, null).Count;
        n += Appearence.GetLogicHandlersInRect(_origin, Vector3.forward, 4f, 20f, null).Count;
        n += Appearence.GetLogicHandlersInFan(_origin, Vector3.right, 12f, 30f, null).Count;
        return n;
    }

    /// <summary>An engine frame of 200 joystick-moving world objects without animators; nothing reads the skins.</summary>
    [Benchmark]
    public void FrameOfTwoHundredMovingWorldObjects() => _crowd.Frame();

    /// <summary>The same frame with every animator playing a 25-bone walk or run, and the draw's read of every skinned mesh and its bounds.</summary>
    [Benchmark]
    public float FrameOfTwoHundredMovingAnimatedSkinnedWorldObjects()
    {
        _crowd.Frame();
        return _crowd.Draw();
    }
}
