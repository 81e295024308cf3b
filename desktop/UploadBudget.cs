namespace Desktop;

/// <summary>
/// How much new data a frame sends to the GPU: once a frame's first uploads of meshes and pictures reach the
/// budget, the ones still wanted wait for the following frames, and what needs them is left out of the frames
/// before (a scene or screen that arrives all at once, usually under the launch or loading picture, comes in over
/// a few frames instead of one long one). The first upload of a frame always goes, so every one is made in time,
/// however large. The count is in bytes, not time, so a replayed run leaves out the same things on the same frames.
/// </summary>
internal sealed class UploadBudget
{
    /// <summary>A 1024 × 1024 picture's worth, about 5 ms of a software GL's copying on a quiet machine.</summary>
    public const long DefaultBytesPerFrame = 4L << 20;

    private readonly long _bytesPerFrame;
    private int _frame = int.MinValue;
    private long _used;
    private bool _any;

    public UploadBudget(long bytesPerFrame = DefaultBytesPerFrame) { _bytesPerFrame = bytesPerFrame; }

    /// <summary>Uploads put off in the current frame.</summary>
    public int Deferred { get; private set; }

    /// <summary>Whether a first upload of <paramref name="bytes"/> may go in <paramref name="frame"/>; if so, it is counted.</summary>
    public bool Admit(long bytes, int frame)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _used = 0;
            _any = false;
            Deferred = 0;
        }
        if (_any && _used + bytes > _bytesPerFrame)
        {
            Deferred++;
            return false;
        }
        _any = true;
        _used += bytes;
        return true;
    }
}
