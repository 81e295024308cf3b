namespace Engine;

/// <summary>
/// A local stand-in for the publisher's SDK (ads, real-name checks and anti-addiction rules), driven by a script
/// instead of a network: initialisation answers with the scripted failures and then success, the anti-addiction
/// service reports the scripted state once initialisation succeeds, and every ad plays out as the next scripted
/// outcome. Every answer comes on a later frame, as the real service's would. One per world.
/// </summary>
/// <remarks>Main thread only. Nothing of the game ships with it switched on: tests and development runs choose it.</remarks>
public sealed class PublisherSdk : IFrameSystem
{
    /// <summary>The anti-addiction state in which the player may play.</summary>
    public const int CanPlay = 1;

    private readonly World _world;
    private readonly List<(int Frame, Action Call)> _due = new();
    private readonly List<(int Frame, Action Call)> _running = new();
    private Action<int>? _antiAddictionState;
    private Action? _antiAddictionQuit;
    private Action<int, string>? _realNameFailed;

    private PublisherSdk(World world) => _world = world;

    /// <summary>The running world's stand-in.</summary>
    public static PublisherSdk Current => Of(World.Require());

    public static PublisherSdk Of(World world) => world.GetService(w =>
    {
        var sdk = new PublisherSdk(w);
        w.AddSystem(sdk, FramePhase.BeginFrame);
        return sdk;
    });

    /// <summary>The failures the next initialisations answer with, in order (code, message); once empty, they succeed.</summary>
    public Queue<(int Code, string Message)> InitFailures { get; } = new();

    /// <summary>The state the anti-addiction service reports after a successful initialisation.</summary>
    public int AntiAddictionState { get; set; } = CanPlay;

    /// <summary>How the next ads play out, in order; once empty, every ad is watched to the end.</summary>
    public Queue<PublisherAdOutcome> AdOutcomes { get; } = new();

    /// <summary>Frames between a call and its answer (at least 1).</summary>
    public int AnswerFrames { get; set; } = 1;

    /// <summary>How many initialisations were asked for.</summary>
    public int InitCalls { get; private set; }

    /// <summary>The ads made so far, latest last.</summary>
    public List<PublisherAd> Ads { get; } = new();

    /// <summary>The device id the analytics service of the SDK reports (the install's identifier).</summary>
    public string AnalyticsDeviceId => SystemInfo.deviceUniqueIdentifier;

    /// <summary>Registers the anti-addiction service's state callback (kept for the whole run).</summary>
    public void SetAntiAddictionStateCallback(Action<int>? callback) => _antiAddictionState = callback;

    /// <summary>Registers the real-name component's two global callbacks: anti-addiction, and a failed real-name check.</summary>
    public void SetRealNameCallbacks(Action? antiAddiction, Action<int, string>? realNameFailed)
    {
        _antiAddictionQuit = antiAddiction;
        _realNameFailed = realNameFailed;
    }

    /// <summary>Starts the core: a later frame answers with the next scripted failure, or with success and an info text.</summary>
    public void Initialize(Action<string> onSuccess, Action<int, string> onFail)
    {
        InitCalls++;
        if (InitFailures.Count > 0)
        {
            (int code, string message) = InitFailures.Dequeue();
            Later(() => onFail(code, message));
            return;
        }
        Later(() =>
        {
            onSuccess("{\"sdk\":\"local\",\"version\":1}");
            int state = AntiAddictionState;
            Later(() => _antiAddictionState?.Invoke(state));
        });
    }

    /// <summary>The anti-addiction service reports a state now (a rule that changes while the game runs).</summary>
    public void ReportAntiAddictionState(int state) => _antiAddictionState?.Invoke(state);

    /// <summary>The real-name component raises its global anti-addiction callback.</summary>
    public void RaiseAntiAddiction() => _antiAddictionQuit?.Invoke();

    /// <summary>The real-name component reports a failed check.</summary>
    public void RaiseRealNameFailure(int code, string message) => _realNameFailed?.Invoke(code, message);

    /// <summary>A new ad object of the mediation service for a request.</summary>
    public PublisherAd CreateAd(PublisherAdRequest request)
    {
        var ad = new PublisherAd(this, request);
        Ads.Add(ad);
        return ad;
    }

    internal PublisherAdOutcome NextOutcome() => AdOutcomes.Count > 0 ? AdOutcomes.Dequeue() : PublisherAdOutcome.Watched;

    /// <summary>Runs <paramref name="call"/> <see cref="AnswerFrames"/> frames from now.</summary>
    internal void Later(Action call) => _due.Add((_world.FrameCount + Math.Max(1, AnswerFrames), call));

    void IFrameSystem.Tick(World world)
    {
        if (_due.Count == 0) return;
        _running.Clear();
        for (int i = _due.Count - 1; i >= 0; i--)
        {
            if (_due[i].Frame > world.FrameCount) continue;
            _running.Add(_due[i]);
            _due.RemoveAt(i);
        }
        for (int i = _running.Count - 1; i >= 0; i--) _running[i].Call();
        _running.Clear();
    }
}

/// <summary>How a scripted ad plays out.</summary>
public enum PublisherAdOutcome
{
    /// <summary>Loaded, shown and watched to the end: the reward is verified (a full-screen ad completes).</summary>
    Watched,

    /// <summary>Loaded and shown, then closed by the player before the end: no reward.</summary>
    ClosedEarly,

    /// <summary>The load fails with an error code.</summary>
    LoadFailed,

    /// <summary>Shown, and then nothing is ever reported.</summary>
    NoAnswer,
}

/// <summary>What an ad request asks the mediation service for.</summary>
public sealed class PublisherAdRequest
{
    public int ImageWidth;
    public int ImageHeight;
    public string AndroidUnitId = string.Empty;
    public string IosUnitId = string.Empty;
    public string UserId = string.Empty;
    public int Orientation;
    public bool FullScreen;
}

/// <summary>One ad of the stand-in's mediation service: load, show, and the events a real ad raises.</summary>
public sealed class PublisherAd
{
    /// <summary>The error code a scripted failed load reports.</summary>
    public const int LoadErrorCode = 40020;

    private readonly PublisherSdk _sdk;
    private PublisherAdOutcome _outcome;
    private bool _loaded;

    internal PublisherAd(PublisherSdk sdk, PublisherAdRequest request)
    {
        _sdk = sdk;
        Request = request;
    }

    public PublisherAdRequest Request { get; }

    /// <summary>Loaded and not yet shown.</summary>
    public bool IsReady => _loaded && !Shown;

    public bool Shown { get; private set; }

    public bool Disposed { get; private set; }

    /// <summary>The ad has loaded and can be shown.</summary>
    public event Action? Cached;

    /// <summary>A rewarded ad was watched to the end and its reward checked.</summary>
    public event Action? RewardVerified;

    /// <summary>A full-screen ad's video ran to its end.</summary>
    public event Action? VideoCompleted;

    /// <summary>The player closed the ad (after a reward or without one).</summary>
    public event Action<bool>? Closed;

    /// <summary>The load failed (code, message).</summary>
    public event Action<int, string>? LoadError;

    public void Load()
    {
        _outcome = _sdk.NextOutcome();
        _sdk.Later(() =>
        {
            if (Disposed) return;
            if (_outcome == PublisherAdOutcome.LoadFailed)
            {
                LoadError?.Invoke(LoadErrorCode, "no fill");
                return;
            }
            _loaded = true;
            Cached?.Invoke();
        });
    }

    public void Show()
    {
        if (!_loaded || Shown || Disposed) return;
        Shown = true;
        if (_outcome == PublisherAdOutcome.NoAnswer) return;
        _sdk.Later(() =>
        {
            if (Disposed) return;
            bool rewarded = _outcome == PublisherAdOutcome.Watched;
            if (rewarded)
            {
                if (Request.FullScreen) VideoCompleted?.Invoke();
                else RewardVerified?.Invoke();
            }
            Closed?.Invoke(rewarded);
        });
    }

    public void Dispose() => Disposed = true;
}
