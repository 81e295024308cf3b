namespace Engine;

public sealed partial class AssetCatalogue
{
    private readonly List<(StaticBatching.Plan Plan, Preparation Done)> _merges = new();

    /// <summary>
    /// Merges a loaded scene's still scenery on a pool thread: the parts stop drawing now, and the batches that draw
    /// them instead are made at the start of a later frame (the next one, unless the window's thread is still at it),
    /// so the frame that builds the scene does not also wait for the merge.
    /// </summary>
    private void MergeLater(Scene scene)
    {
        StaticBatching.Plan plan = StaticBatching.Prepare(scene);
        if (plan.IsEmpty) return;
        using (WorkProbe.Enter("switch off", scene.name)) plan.SwitchOff();
        // The preparation record serves as the job's count in the world's background work and its done flag.
        var done = new Preparation(scene.name, string.Empty, CurrentFrame);
        done.Begin(_world!.Background);
        _merges.Add((plan, done));
        ThreadPool.QueueUserWorkItem(static state =>
        {
            (StaticBatching.Plan plan, Preparation done) = ((StaticBatching.Plan, Preparation))state!;
            try
            {
                plan.Merge();
            }
            catch (Exception e)
            {
                EngineLog.Error($"The still scenery of scene '{done.Address}' could not be merged; its parts draw on their own: {e}");
            }
            finally
            {
                done.Finish();
            }
        }, (plan, done));
    }

    /// <summary>Makes the batches of merges that have finished (start of a frame, main thread).</summary>
    private void FinishMerges(bool freeRunning)
    {
        for (int i = 0; i < _merges.Count; i++)
        {
            (StaticBatching.Plan plan, Preparation done) = _merges[i];
            if (freeRunning && !done.IsDone) continue;
            done.Wait();
            _merges.RemoveAt(i--);
            plan.Finish();
        }
    }
}
