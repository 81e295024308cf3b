using Engine;

namespace Tessara;

/// <summary>
/// The frame budget of a service that spreads its work over frames (the asset loader's pass, the effect loads):
/// work waits while the previous frame went over the debug settings' <c>frameTimeout</c>, but never for long.
/// </summary>
/// <remarks>
/// The progress rule: when work has been held back by the budget on <see cref="MaxHeldFrames"/> frames in a row,
/// the next frame lets it through as if the frame before had been short, and the count starts again. A hitch still
/// defers work to later frames, but on a machine whose every frame is longer than the budget (a 0.015 s budget at
/// 60 frames a second, 0.034 s below about 29) work starts on every third frame instead of never.
/// Ask once per frame, and only while work waits; asking again in the same frame gives the same answer.
/// </remarks>
public sealed class FrameBudget
{
    /// <summary>The most frames in a row that waiting work is held back.</summary>
    public const int MaxHeldFrames = 2;

    /// <summary>The budget when the debug settings give none, in seconds.</summary>
    public const float DefaultTimeout = 0.015f;

    private int _held;
    private int _askedFrame = -1;
    private bool _answer;

    /// <summary>The debug settings' frame budget in seconds.</summary>
    public static float Timeout => DebugSetting.Instance?.frameTimeout ?? DefaultTimeout;

    /// <summary>Frames in a row the waiting work has been held back so far.</summary>
    public int HeldFrames => _held;

    /// <summary>
    /// Whether waiting work may start in this frame, given whether the previous frame went over the budget (each
    /// service keeps its own comparison with <see cref="Timeout"/>).
    /// </summary>
    public bool Admits(bool previousFrameOverBudget)
    {
        int frame = Time.frameCount;
        if (frame == _askedFrame) return _answer;
        _askedFrame = frame;
        if (!previousFrameOverBudget || ++_held > MaxHeldFrames)
        {
            _held = 0;
            return _answer = true;
        }
        return _answer = false;
    }

    /// <summary>Nothing waits: a later wait counts its held frames from 0.</summary>
    public void Idle()
    {
        _held = 0;
        _askedFrame = -1;
    }
}
