/*
 * Measures the real time between engine frames and averages the frame rate over windows just
 * longer than half a second. The first read of fps, or the first refresh call, in a running world
 * resets the shared static state and subscribes OnUpdate to the global adaptor. From then on that
 * event drives both samples.
 */
using Engine;
using Tessara;

namespace Nembo.Vemra.FirmWare;

/// <summary>A stand-alone frame-time and frames-per-second sampler with the timer service's rules.</summary>
public static class FrameHelper
{
    private static World? _builtFor;
    private static float lastUpdateShow;
    private static readonly float updateShowDelta = 0.5f;
    private static int frameUpdate;
    private static int frameCount;
    private static float __fps__;

    /// <summary>
    /// Reading this or preFrameCoast does not start the sampling.
    /// </summary>
    public static float frameStartTime { get; set; }
    public static float preFrameCoast { get; set; }
    public static float fps { get { EnsureCreated(); return __fps__; } }

    private static void EnsureCreated()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world)) return;
        _builtFor = world;
        // Counts the current frame as already sampled, so preFrameCoast stays 0 until a later
        // frame.
        frameCount = Time.frameCount;
        frameUpdate = 0;
        __fps__ = 0f;
        frameStartTime = Time.realtimeSinceStartup;
        lastUpdateShow = frameStartTime;
        preFrameCoast = 0f;
        GlobalAdaptor.Instance.KelvoAdaptor.update += OnUpdate;
    }

    /// <summary>The per-frame handler: the frame sample, then the frames-per-second sample.</summary>
    public static void OnUpdate(KelvoAdaptor adaptor)
    {
        refreshFrameStart();
        RefreshFrameRate();
    }

    /// <summary>A fixed-step handler: the frame sample only. Nothing subscribes it.</summary>
    public static void OnFixedUpdate(KelvoAdaptor adaptor) => refreshFrameStart();

    public static void refreshFrameStart()
    {
        EnsureCreated();
        // Further calls within one frame keep its first reading.
        if (frameCount == Time.frameCount) return;
        preFrameCoast = Time.realtimeSinceStartup - frameStartTime;
        frameStartTime = Time.realtimeSinceStartup;
        frameCount = Time.frameCount;
    }

    public static void RefreshFrameRate()
    {
        EnsureCreated();
        // Counts calls, not engine frames, so an extra call in a frame raises the rate.
        frameUpdate++;
        float now = Time.realtimeSinceStartup;
        if (now - lastUpdateShow > updateShowDelta)
        {
            // 30 calls over 0.6 s give 50; until a window closes, fps keeps its previous value.
            __fps__ = frameUpdate / (now - lastUpdateShow);
            frameUpdate = 0;
            lastUpdateShow = now;
        }
    }
}
