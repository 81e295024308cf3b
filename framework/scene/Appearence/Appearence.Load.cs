using Engine;

namespace Tessara;

public sealed partial class Appearence
{
    private LoadChain? _chain;

    // The template address whose reference the skeleton instance holds; given back when the instance goes.
    private string? _skeletonAddress;

    /// <summary>
    /// Assembles the object from <paramref name="p"/> in six steps, one frame apart (skeleton, animation, render,
    /// physics, movement, attachments), then a final step that sets layer and visibility, marks the object loaded and
    /// reports the first failing step's code (0 when all succeeded) to <see cref="AppearenceLoadParams.onFinishCallback"/>.
    /// </summary>
    /// <remarks>
    /// Controllers of an earlier load are disposed first. A load still under way when the object is destroyed, ended
    /// or loaded again is cut short: its remaining steps do nothing, and its callback still hears, once,
    /// <see cref="LocalCode.CANCELED"/> (or the code of a step that had already failed).
    /// </remarks>
    public void Load(AppearenceLoadParams p)
    {
        ArgumentNullException.ThrowIfNull(p);
        _chain?.Cancel();
        AppearenceLoadParam = p;
        ResetPeripheralController();
        var chain = new LoadChain(this, p);
        _chain = chain;
        CapList<Action<Action<int>>?> tasks = CapList<Action<Action<int>>?>.Alloc(8);
        tasks.Add(done => chain.Step(done, StepSkeleton));
        tasks.Add(done => chain.Step(done, static c => (c.Owner.AnimCtl = SorvelAnimController.Alloc(c.Owner)).Setup(c.Report)));
        tasks.Add(done => chain.Step(done, static c => (c.Owner.RenderCtl = RenderController.Alloc(c.Owner)).Setup(c.Report)));
        tasks.Add(done => chain.Step(done, static c => (c.Owner.PhysicsCtl = PhysicsController.Alloc(c.Owner)).Setup(c.Report)));
        tasks.Add(done => chain.Step(done, static c => (c.Owner.MoveCtl = MoveController.Alloc(c.Owner)).Setup(c.Report)));
        tasks.Add(done => chain.Step(done, static c => (c.Owner.AttachCtl = AttachController.Alloc(c.Owner)).SetupAttach(c.Report)));
        AsyncHelper.Waterfall(tasks, chain.Final);
    }

    /// <summary>Step 1: the skeleton template is loaded and its instance made under the object.</summary>
    private static void StepSkeleton(LoadChain chain)
    {
        Appearence owner = chain.Owner;
        string address = chain.P.skeletonPath ?? string.Empty;
        // A skeleton of an earlier load must not stay beside the new one.
        owner.DropSkeleton();
        LoaderMgr.LoadAsync(address, LoaderMgr.Channel.Appearence, chain.P.prio, (code, asset) =>
        {
            if (chain.Ended)
            {
                if (code == 0) LoaderMgr.ReleaseAsset(address);
                return;
            }
            if (code == 0) code = owner.MakeSkeleton(asset!, address);
            if (code != 0) ULogger.Error(0, "appearence skeletonPath {0} load faild error code {1}", address, code);
            chain.Report(code);
        });
    }

    private int MakeSkeleton(EngineObject template, string address)
    {
        GameObject? instance;
        try
        {
            instance = LoaderMgr.InstanceSync(template, transform);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ULogger.Error(0, "appearence skeletonPath {0} does not build: {1}", address, InstanceFailure.Reason(e));
            LoaderMgr.ReleaseAsset(address);
            return (int)LocalCode.ASSET_FAULT;
        }
        if (instance is null)
        {
            LoaderMgr.ReleaseAsset(address);
            return (int)LocalCode.OBJECT_CAST_ERR;
        }
        SkeletonRoot = instance;
        _skeletonAddress = address;
        return (int)LocalCode.SUCCESS;
    }

    /// <summary>The final step, run once with the chain's code, also after a failure.</summary>
    private void FinishLoad(AppearenceLoadParams p)
    {
        Layer = p.layer;
        Visible = p.visible;
        IsLoadDone = true;
        Refresh();
    }

    /// <summary>
    /// One run of the load chain. Each step hands its report through here, so a step that reports after the chain was
    /// cut short (the object destroyed, ended or loaded again) is let go, and the creator hears exactly once.
    /// </summary>
    private sealed class LoadChain
    {
        private Action<int>? _pending;

        public LoadChain(Appearence owner, AppearenceLoadParams p)
        {
            Owner = owner;
            P = p;
            Report = OnReport;
            Final = OnFinal;
        }

        public Appearence Owner { get; }

        public AppearenceLoadParams P { get; }

        /// <summary>The chain was cut short: no step does anything more.</summary>
        public bool Ended { get; private set; }

        /// <summary>The report of the step under way.</summary>
        public Action<int> Report { get; }

        /// <summary>The chain's final step.</summary>
        public Action<int> Final { get; }

        public void Step(Action<int> done, Action<LoadChain> body)
        {
            if (Ended || !EngineObject.Alive(Owner))
            {
                Ended = true;
                done((int)LocalCode.CANCELED);
                return;
            }
            _pending = done;
            body(this);
        }

        /// <summary>Cuts the chain short; a step waiting for its report ends with CANCELED.</summary>
        public void Cancel()
        {
            Ended = true;
            OnReport((int)LocalCode.CANCELED);
        }

        private void OnReport(int code)
        {
            Action<int>? done = _pending;
            _pending = null;
            done?.Invoke(code);
        }

        private void OnFinal(int code)
        {
            if (Ended || !EngineObject.Alive(Owner))
            {
                Ended = true;
                if (code == 0) code = (int)LocalCode.CANCELED;
            }
            else
            {
                Owner.FinishLoad(P);
            }
            if (ReferenceEquals(Owner._chain, this)) Owner._chain = null;
            P.onFinishCallback?.Invoke(code);
        }
    }
}
