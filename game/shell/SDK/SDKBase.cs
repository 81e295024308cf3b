using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The game's one way to the platform services of its store build: initialisation, login, ads, compliance dialogs.
/// The defaults here need no outside SDK: a guest login as user 2022 and ads that count as watched after a second.
/// Every callback takes a result code, 0 for success.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class SDKBase
{
    /// <summary>The caption and reason of the default ad.</summary>
    public const string DefaultAdReason = "广告SDK暂未接入,视为成功！";

    /// <summary>The text of the last default ad.</summary>
    public string? ErrorReson { get; protected set; }

    /// <summary>The adapter's tag: the analytics channel.</summary>
    public abstract string SDKTag { get; }

    /// <summary>Starts the SDK; the default has nothing to start and reports 0.</summary>
    public virtual void InitSDK(Action<int>? onFinish)
    {
        ULogger.Warn(0, "SDK未实现初始化,默认视为成功");
        onFinish?.Invoke(0);
    }

    /// <summary>
    /// The default login (<see cref="DefaultLogin"/>): the user id becomes 2022; right after it the settings and the
    /// tutorial guide read their saved data under that id; then the player's common model reads the basics saved under
    /// it, and a new player gets the starting data. Calls back with 0.
    /// </summary>
    public virtual void Login(Action<int>? callback, object[]? param)
    {
        ULogger.Warn(0, "SDK未实现登陆,使用默认登陆逻辑");
        DefaultLogin.Run();
        callback?.Invoke(0);
    }

    public virtual void Share(Action<int>? callback, object[]? param) => ULogger.Error(0, "SDK未实现分享");

    public virtual void Pay(Action<int>? callback, object[]? param) => ULogger.Error(0, "SDK未实现支付");

    public virtual void StarRecord(object[]? param) => ULogger.Error(0, "SDK未实现开始录屏");

    public virtual void StopRecord(object[]? param) => ULogger.Error(0, "SDK未实现停止录屏");

    /// <summary>
    /// Plays an ad; <paramref name="callback"/> hears 0 when it was watched, else a failure code, exactly once: an ad
    /// closed early, failing or never answering is reported as failed at the latest after the package settings'
    /// <see cref="PackageSetting.AdAnswerTimeoutSeconds"/>, so a caller that blocked input for the ad always gets it back.
    /// </summary>
    public void PlayAD(ADType type, Action<int>? callback)
    {
        float timeout = PackageSetting.Instance?.AdAnswerTimeoutSeconds ?? PackageSetting.DefaultAdAnswerTimeoutSeconds;
        OnPlayAD(type, AdAnswer.Start(type, timeout, callback));
    }

    /// <summary>The adapter's own ad: the default logs, waits one second, shows its caption and reports 0.</summary>
    protected virtual void OnPlayAD(ADType type, Action<int> callback)
    {
        ULogger.Warn(0, "SDK未实现播放广告,默认视为成功");
        TimerMgr.StartTimeTick(1f, _ =>
        {
            ErrorReson = DefaultAdReason;
            HUDMgr.CapionShowPlay(ErrorReson);
            callback(0);
        });
    }

    /// <summary>Opens a web page through the app's helper.</summary>
    public virtual void OpenUrl(string url) => NativeUtil.OpenUrl(url);

    /// <summary>A system dialog through the app's helper; <paramref name="callback"/> hears the button's code.</summary>
    public virtual void SystemDialog(string? tittle, string content, string confirmBtnName, string? cancelBtnName, Action<int>? callback) =>
        NativeUtil.SystemDialog(tittle, content, confirmBtnName, cancelBtnName, new NativeCallbackInterface(callback));
}
