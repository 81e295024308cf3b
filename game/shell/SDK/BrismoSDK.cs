using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The adapter of the publisher's SDK: its initialisation (retried every 2 s until it succeeds, or the game quits
/// when the SDK says it cannot run), its ads, and its compliance rules, each of which can end the game at any time:
/// an anti-addiction state other than "can play" shows a dialog and quits, a failed real-name check or the
/// real-name component's anti-addiction call saves and quits at once. Every forced quit saves first and ends the
/// program with -1.
/// </summary>
public sealed class BrismoSDK : SDKBase
{
    public const string Tag = "BrismoSDK";

    /// <summary>The publisher SDK's code for an initialisation that must end the game.</summary>
    public const int FatalInitCode = -1;

    /// <summary>The language texts of the forced quits: the failed start, the anti-addiction dialog, its button.</summary>
    public const uint InitFailedTip = 10017;
    public const uint AntiAddictionTip = 10018;
    public const uint ConfirmButtonText = 10014;

    /// <summary>The exit code of a forced quit.</summary>
    public const int QuitExitCode = -1;

    /// <summary>The seconds between two tries of a failed initialisation.</summary>
    public const float RetrySeconds = 2f;

    private readonly string _sdkTag;
    private Action<int>? _callback;
    private PublisherAd? _rewardVideoAd;
    private PublisherAd? _interstitialAd;
    private bool _quitting;

    public BrismoSDK() => _sdkTag = Tag;

    public override string SDKTag => _sdkTag;

    /// <summary>The latest rewarded ad asked for, and the latest full-screen ad still playing.</summary>
    public PublisherAd? RewardVideoAd => _rewardVideoAd;

    public PublisherAd? InterstitialAd => _interstitialAd;

    /// <summary>The ad units of the integration settings: (Android id, iOS id), rewarded first, then full-screen.</summary>
    public static (string Android, string Ios) RewardedUnit { get; set; } = ("rewarded-android", "rewarded-ios");

    public static (string Android, string Ios) InterstitialUnit { get; set; } = ("interstitial-android", "interstitial-ios");

    private static PublisherSdk Sdk => PublisherSdk.Current;

    public override void InitSDK(Action<int>? onFinish)
    {
        _callback = onFinish;
        Sdk.SetAntiAddictionStateCallback(AntiAddictionStateResultCallBack);
        Sdk.SetRealNameCallbacks(() => SDKRequirementQuitGame(0), (_, _) => SDKRequirementQuitGame(0));
        Sdk.Initialize(OnSDKInitSuccess, OnSDKInitFail);
    }

    private void OnSDKInitSuccess(string info)
    {
        ULogger.Dbg(0, "BrismoSDK初始化成功，信息:{0}", info);
        Action<int>? cb = _callback;
        _callback = null;
        cb?.Invoke(0);
    }

    private void OnSDKInitFail(int code, string msg)
    {
        if (code == FatalInitCode)
        {
            SDKRequirementQuitGame(InitFailedTip);
            return;
        }
        ULogger.Error(0, "BrismoSDK初始化失败,2秒后自动重试,Code:{0},Msg:{1}", code, msg);
        TimerMgr.StartTimeTick(RetrySeconds, _ => InitSDK(_callback));
    }

    private void AntiAddictionStateResultCallBack(int state)
    {
        if (state != PublisherSdk.CanPlay) SDKRequirementQuitGame(AntiAddictionTip);
    }

    /// <summary>
    /// Ends the game as the publisher's rules require: with 0 it saves and quits at once; otherwise a dialog shows the
    /// language text of <paramref name="tipLanguageId"/> with one button, and whatever the answer, the game saves and quits.
    /// </summary>
    public void SDKRequirementQuitGame(uint tipLanguageId)
    {
        if (tipLanguageId == 0)
        {
            SaveAndQuit();
            return;
        }
        SystemDialog(null, tipLanguageId.ToWords(), ConfirmButtonText.ToWords(), null, _ => SaveAndQuit());
    }

    private void SaveAndQuit()
    {
        if (_quitting) return;
        _quitting = true;
        DBLiteMgr.Save();
        Application.Quit(QuitExitCode);
    }

    protected override void OnPlayAD(ADType type, Action<int> callback)
    {
        switch (type)
        {
            case ADType.RewardVideoAD:
                PlayRewardVideoAd(callback);
                break;
            case ADType.FullVideoAD:
                PlayInterstitialAd(callback);
                break;
            default:
                // The caller still hears a failure: the ad answer's time-out reports it.
                ULogger.Error(0, "播放广告失败，传递需要播放的广告类型暂未实现");
                break;
        }
    }

    private void PlayRewardVideoAd(Action<int> callback) => PlayAd(RewardedUnit, 1, fullScreen: false, callback);

    private void PlayInterstitialAd(Action<int> callback) => PlayAd(InterstitialUnit, 2, fullScreen: true, callback);

    /// <summary>
    /// Asks the mediation service for a new ad of the unit (expected size 1080 × 1920, the SDK's device id as the user)
    /// and shows it once it is cached. A rewarded ad reports 0 when its reward is verified (and is let go), a
    /// full-screen one when its video completes; either closed before that reports <see cref="LocalCode.CANCELED"/>
    /// at once, and a failed load reports the SDK's code.
    /// </summary>
    private void PlayAd((string Android, string Ios) unit, int orientation, bool fullScreen, Action<int> callback)
    {
        var request = new PublisherAdRequest
        {
            ImageWidth = 1080, ImageHeight = 1920, AndroidUnitId = unit.Android, IosUnitId = unit.Ios,
            UserId = Sdk.AnalyticsDeviceId, Orientation = orientation, FullScreen = fullScreen,
        };
        PublisherAd ad = Sdk.CreateAd(request);
        if (fullScreen)
        {
            _interstitialAd = ad;
            ad.VideoCompleted += () =>
            {
                _interstitialAd = null;
                callback(0);
            };
        }
        else
        {
            _rewardVideoAd = ad;
            ad.RewardVerified += () =>
            {
                ad.Dispose();
                callback(0);
            };
        }
        ad.Cached += ad.Show;
        // Closed without its reward: the caller hears it at once instead of waiting for the time-out.
        ad.Closed += watched =>
        {
            if (!watched) callback((int)LocalCode.CANCELED);
        };
        ad.LoadError += (code, _) => callback(code);
        if (ad.IsReady) ad.Show();
        else ad.Load();
    }
}
