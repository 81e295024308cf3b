using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>
/// The measurement run's record: for a fixed number of frames, the main thread's work split into the engine step,
/// the render-list build, skinning, mesh uploads, 3D draws, effects and the UI, with the draws, triangles and bytes
/// allocated; logged as one line of means (and the work's median) so two builds can be compared in one run.
/// </summary>
internal sealed class FrameSplits
{
    private enum Part { Work, Step, List, Skin, Upload, Draw, Effects, UI, DriverWait, Other, Count }

    private readonly double[][] _seconds;
    private readonly long[] _draws, _triangles, _allocated, _skinned;
    private readonly double[] _frameSeconds;
    private int _count;
    private ThreadTimes.Reading? _threadsAtStart;
    private ThreadTimes _threads;

    public FrameSplits(int frames)
    {
        _seconds = new double[(int)Part.Count][];
        for (int i = 0; i < _seconds.Length; i++) _seconds[i] = new double[frames];
        _draws = new long[frames];
        _triangles = new long[frames];
        _allocated = new long[frames];
        _skinned = new long[frames];
        _frameSeconds = new double[frames];
    }

    /// <summary>Records the frame just shown; true once every frame asked for is in.</summary>
    public bool Add(FrameTimes times, Renderer renderer)
    {
        if (_count >= _draws.Length) return true;
        if (_count == 0) _threadsAtStart = ThreadTimes.Read();
        SceneRenderer scene = renderer.Scene;
        RenderList? list = scene.LastList;
        double skin = list?.LastSkinSeconds ?? 0, build = (list?.LastBuildSeconds ?? 0) - skin;
        double upload = scene.UploadSeconds, effects = scene.EffectSeconds;
        double work = times.LastWorkSeconds, step = times.LastStepSeconds;
        int i = _count++;
        _seconds[(int)Part.Work][i] = work;
        _seconds[(int)Part.Step][i] = step;
        _seconds[(int)Part.List][i] = build;
        _seconds[(int)Part.Skin][i] = skin;
        _seconds[(int)Part.Upload][i] = upload;
        _seconds[(int)Part.Effects][i] = effects;
        // A list built ahead, during the last frame's wait for the driver, is not in the drawing's time but in the work's.
        double builtInDraw = scene.BuiltInDraw ? build + skin : 0;
        _seconds[(int)Part.Draw][i] = renderer.SceneSeconds - builtInDraw - upload - effects;
        _seconds[(int)Part.UI][i] = renderer.UISeconds;
        _seconds[(int)Part.DriverWait][i] = times.LastDriverWaitSeconds;
        _seconds[(int)Part.Other][i] = work - step - renderer.SceneSeconds - renderer.UISeconds - times.LastDriverWaitSeconds - renderer.PrepareSeconds;
        _draws[i] = scene.DrawnItems;
        _triangles[i] = scene.DrawnTriangles;
        _allocated[i] = times.LastAllocated;
        _skinned[i] = list?.LastSkinned ?? 0;
        _frameSeconds[i] = times.LastFrameSeconds;
        if (_count < _draws.Length) return false;
        _threads = ThreadTimes.Between(_threadsAtStart!, ThreadTimes.Read());
        return true;
    }

    /// <summary>Logs the means of the recorded frames.</summary>
    public void Report(Game.DevMeasure view)
    {
        if (_count == 0) return;
        double[] work = _seconds[(int)Part.Work].AsSpan(0, _count).ToArray();
        Array.Sort(work);
        string Ms(Part p) => (Mean(_seconds[(int)p]) * 1000.0).ToString("F2", CultureInfo.InvariantCulture);
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"measure: {view.SceneName}, {view.Animals} animals, {view.Effects} effects, {_count} frames: work {Ms(Part.Work)} ms (median {work[_count / 2] * 1000.0:F2}) = " +
            $"step {Ms(Part.Step)} + render list {Ms(Part.List)} + skinning {Ms(Part.Skin)} + uploads {Ms(Part.Upload)} + draws {Ms(Part.Draw)} + effects {Ms(Part.Effects)} + UI {Ms(Part.UI)} + driver wait {Ms(Part.DriverWait)} + other {Ms(Part.Other)}; " +
            $"{Mean(_draws):F0} draws, {Mean(_triangles):F0} triangles, {Mean(_skinned):F0} skinned, {Mean(_allocated):F0} bytes allocated a frame; " +
            $"a frame shown every {Mean(_frameSeconds) * 1000.0:F2} ms; CPU a frame: main thread {PerFrame(_threads.Main)} + driver thread {PerFrame(_threads.Driver)} + " +
            $"rasteriser {PerFrame(_threads.Rasteriser)} + others {PerFrame(_threads.Others)} = {PerFrame(_threads.Total)} ms; " +
            $"waiting for a free core: main thread {PerFrame(_threads.MainQueued)}, driver thread {PerFrame(_threads.DriverQueued)} ms a frame"));
    }

    // The first frame's reading is taken after it, so the threads' times cover one frame fewer than the record.
    private string PerFrame(long nanoseconds) =>
        (_count < 2 ? 0 : nanoseconds / 1e6 / (_count - 1)).ToString("F2", CultureInfo.InvariantCulture);

    private double Mean(double[] values)
    {
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += values[i];
        return sum / _count;
    }

    private double Mean(long[] values)
    {
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += values[i];
        return sum / _count;
    }
}
