namespace Desktop;

/// <summary>
/// Where the window's loop steps the world around drawing. Plainly, each frame steps and then draws. Overlapped (the
/// GL driver on a thread of its own), the step of the next frame runs right after this frame's calls are made, while
/// the driver's thread still carries them out, and the frame is shown once both are done: every drawn frame still
/// shows the world after exactly as many steps as frames drawn, and the last frame drawn is not followed by a step,
/// so a run of N frames steps N times either way (a replay ends on the same world as headless).
/// </summary>
internal struct FrameOrder
{
    private bool _stepped;

    public FrameOrder(bool overlapped) { Overlapped = overlapped; }

    /// <summary>Whether the next frame's step runs during this frame's wait for the driver.</summary>
    public bool Overlapped { get; }

    /// <summary>Whether the world is to be stepped before this frame is drawn (it was not stepped ahead).</summary>
    public bool StepBeforeDraw()
    {
        bool step = !_stepped;
        _stepped = false;
        return step;
    }

    /// <summary>
    /// Whether the next frame's step runs now, after this frame's calls: when overlapped, unless this frame is the
    /// run's last or a quit has been asked for (no frame follows to show it).
    /// </summary>
    public bool StepAfterDraw(bool last, bool quitting)
    {
        _stepped = Overlapped && !last && !quitting;
        return _stepped;
    }
}
