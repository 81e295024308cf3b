using Engine;

namespace Tessara;

public partial class MoveController
{
    private static readonly float[] _preDeltas = new float[4];
    private const float _moveTimeSpanMax = 0.1f;
    private static double _preTime;
    private static float _averageTime;
    private static bool _averaged;
    private static int _obstacleLayerMask;
    private static World? _timeFor;

    /// <summary>The frame time every mode steps by: the engine's frame delta until the first shared pass of the running world.</summary>
    internal static float AverageTime => _averaged ? _averageTime : Time.deltaTime;

    /// <summary>The layers that block movement: world objects and obstacles.</summary>
    internal static int ObstacleLayerMask
    {
        get
        {
            EnsureFrameTime();
            return _obstacleLayerMask;
        }
    }

    /// <summary>
    /// Hooks the shared frame-time pass on the global adaptor once per running world, starting from empty deltas
    /// and the current real time.
    /// </summary>
    private static void EnsureFrameTime()
    {
        World? world = World.Current;
        if (world is null || ReferenceEquals(_timeFor, world)) return;
        _timeFor = world;
        Array.Clear(_preDeltas);
        _averaged = false;
        _averageTime = 0f;
        _preTime = world.RealTimeNow;
        _obstacleLayerMask = LayerMaskOf(LayerDefine.Appearence) | LayerMaskOf(LayerDefine.Obstacle);
        if (Application.isPlaying) GlobalAdaptor.Instance.KelvoAdaptor.update += AverageTimeUpdate;
    }

    private static int LayerMaskOf(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    /// <summary>
    /// The shared pass: takes the real time since the last pass into the last four deltas unless it is longer than
    /// 0.1 s (a hitch or a pause is dropped, not clamped), and makes their mean the frame time.
    /// </summary>
    private static void AverageTimeUpdate(KelvoAdaptor _)
    {
        World? world = World.Current;
        if (world is null) return;
        double now = world.RealTimeNow;
        float delta = (float)(now - _preTime);
        _preTime = now;
        if (delta <= _moveTimeSpanMax)
        {
            _preDeltas[0] = _preDeltas[1];
            _preDeltas[1] = _preDeltas[2];
            _preDeltas[2] = _preDeltas[3];
            _preDeltas[3] = delta;
        }
        _averageTime = (_preDeltas[0] + _preDeltas[1] + _preDeltas[2] + _preDeltas[3]) * 0.25f;
        _averaged = true;
    }
}
