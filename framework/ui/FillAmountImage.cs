using System.Globalization;
using Engine;

namespace Tessara;

/// <summary>
/// A cooldown shown by an image's fill (radial or bar, as the image is set up) and, optionally, a countdown in the
/// child text "Text": the fill runs from full to empty (or, reversed, from empty to full) over the cooldown's real
/// time, the text shows the remaining seconds, whole above one second and with one decimal below.
/// </summary>
public class FillAmountImage : Behaviour
{
    public Text? cdText;
    public Image? image;
    public float startTime;
    public float endTime;
    public float timeFlag;
    public float totalTime;

    /// <summary>Whether a cooldown is running.</summary>
    public bool isCooldown { get; private set; }

    /// <summary>Fill from empty to full instead of full to empty (no countdown text then).</summary>
    public bool IsReverse { get; set; }

    /// <summary>Called once when a cooldown runs out.</summary>
    public Action? TimeEndAction { get; set; }

    private static float Now => Time.realtimeSinceStartup;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        cdText = transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (image is null) ULogger.Error(0, "FillAmountImage Havent Image...");
    }

    /// <summary>Starts a cooldown of <paramref name="totaltime"/> seconds from full; 0 or less stops it empty.</summary>
    public void StartCooldown(float totaltime)
    {
        if (totaltime <= 0f)
        {
            Stop(0f);
            return;
        }
        endTime = timeFlag = totalTime = totaltime;
        startTime = Now;
        SetFill(1f);
        isCooldown = true;
    }

    /// <summary>Starts a cooldown of <paramref name="totaltime"/> seconds with <paramref name="remaintime"/> left, calling <paramref name="cb"/> when it runs out.</summary>
    public void StartCooldown(float totaltime, float remaintime, bool isReverse, Action? cb)
    {
        IsReverse = isReverse;
        if (remaintime <= 0f)
        {
            Stop(isReverse ? 1f : 0f);
            return;
        }
        TimeEndAction = cb;
        endTime = totalTime = totaltime;
        timeFlag = remaintime;
        startTime = Now - (totaltime - remaintime);
        SetFill(isReverse ? 0f : 1f);
        isCooldown = true;
    }

    /// <summary>Shortens the cooldown's total time by <paramref name="rate"/> (0.2: a fifth shorter).</summary>
    public void SetReduceRate(float rate) => totalTime = (1f - rate) * totalTime;

    /// <summary>Stops the cooldown and shows the fill.</summary>
    public void SetFillAmount(float f)
    {
        isCooldown = false;
        SetFill(f);
    }

    public void SetSprite(Sprite? s)
    {
        if (image is not null) image.sprite = s;
    }

    protected override void Update()
    {
        if (!isCooldown) return;
        float remaining = startTime + totalTime - Now;
        if (!(remaining > 0.001f)) remaining = 0f;
        endTime = remaining;
        if (remaining == 0f)
        {
            Stop(0f);
            Action? end = TimeEndAction;
            TimeEndAction = null;
            end?.Invoke();
            return;
        }
        float share = totalTime <= 0f ? 0f : remaining / totalTime;
        SetFill(Mathf.Clamp01(IsReverse ? 1f - share : share));
        if (!IsReverse && timeFlag - remaining >= 0.1f)
        {
            timeFlag = remaining;
            SetText(remaining > 1f ? remaining.ToString("F0", CultureInfo.InvariantCulture) : remaining.ToString("F1", CultureInfo.InvariantCulture));
        }
    }

    private void Stop(float fill)
    {
        isCooldown = false;
        SetFill(fill);
        SetText(string.Empty);
    }

    private void SetFill(float f)
    {
        if (EngineObject.Alive(image)) image.fillAmount = f;
    }

    private void SetText(string s)
    {
        if (EngineObject.Alive(cdText)) cdText.text = s;
    }
}
