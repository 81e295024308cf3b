using Tessara;

namespace Game;

/// <summary>
/// The one answer of one ad request: the first report reaches the caller, later ones are dropped; when none has
/// come within the time-out (real time, so a paused game still gets its answer), the caller hears
/// <see cref="LocalCode.TIMEOUT"/>.
/// </summary>
internal sealed class AdAnswer
{
    private readonly ADType _type;
    private Action<int>? _callback;
    private long _ticker;

    private AdAnswer(ADType type, Action<int>? callback)
    {
        _type = type;
        _callback = callback;
    }

    /// <summary>Whether the caller has had its answer.</summary>
    internal bool Answered { get; private set; }

    /// <summary>Starts waiting for an ad's answer; the returned callback is the adapter's way to report.</summary>
    internal static Action<int> Start(ADType type, float timeoutSeconds, Action<int>? callback)
    {
        var answer = new AdAnswer(type, callback);
        answer._ticker = TimerMgr.StartTimeTick(Math.Max(0f, timeoutSeconds), _ => answer.TimedOut(timeoutSeconds), isRealTime: true).TickId;
        return answer.Report;
    }

    private void TimedOut(float seconds)
    {
        if (Answered) return;
        ULogger.Error(0, "the {0} ad did not answer within {1} s; it counts as not watched", _type, seconds);
        Finish((int)LocalCode.TIMEOUT);
    }

    private void Report(int code)
    {
        if (Answered)
        {
            ULogger.Warn(0, "the {0} ad answered {1} after its answer was given; the late answer is dropped", _type, code);
            return;
        }
        TimerMgr.CancelTicker(_ticker, false);
        Finish(code);
    }

    private void Finish(int code)
    {
        Answered = true;
        Action<int>? cb = _callback;
        _callback = null;
        cb?.Invoke(code);
    }
}
