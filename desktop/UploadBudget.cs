namespace Desktop;

/// <summary>
/// How much new data a frame sends to the GPU: once a frame's first uploads of meshes and pictures reach the
/// budget, the ones still wanted wait for the following frames, and what needs them is left out of the frames
/// before (a scene or screen that arrives all at once, usually under the launch or loading picture, comes in over
/// a few frames instead of one long one). The first upload of a frame always goes, so every one is made in time,
/// however large. The count is in bytes, not time, so a replayed run leaves out the same things on the same frames.
/// Pictures go up in bands of whole rows (<see cref="GrantRows"/>) under a smaller share of their own, since a
/// software GL copies a picture's pixels into its own layout on the main thread and a few atlases arriving together
/// would otherwise fill one frame with copying.
/// </summary>
internal sealed class UploadBudget
{
    /// <summary>A 1024 × 1024 picture's worth, about 5 ms of a software GL's copying on a quiet machine.</summary>
    public const long DefaultBytesPerFrame = 4L << 20;

    /// <summary>Picture rows a frame may send: a quarter of a 1024 × 1024 picture, about 1-3 ms of copying.</summary>
    public const long DefaultPictureBytesPerFrame = 1L << 20;

    private readonly long _bytesPerFrame;
    private readonly long _pictureBytesPerFrame;
    private int _frame = int.MinValue;
    private long _used;
    private long _pictureUsed;
    private bool _any;

    public UploadBudget(long bytesPerFrame = DefaultBytesPerFrame, long pictureBytesPerFrame = DefaultPictureBytesPerFrame)
    {
        _bytesPerFrame = bytesPerFrame;
        _pictureBytesPerFrame = Math.Min(pictureBytesPerFrame, bytesPerFrame);
    }

    /// <summary>Uploads put off in the current frame.</summary>
    public int Deferred { get; private set; }

    /// <summary>Whether a first upload of <paramref name="bytes"/> may go in <paramref name="frame"/>; if so, it is counted.</summary>
    public bool Admit(long bytes, int frame)
    {
        Begin(frame);
        if (_any && _used + bytes > _bytesPerFrame)
        {
            Deferred++;
            return false;
        }
        _any = true;
        _used += bytes;
        return true;
    }

    /// <summary>
    /// How many of a picture's <paramref name="rowsLeft"/> rows of <paramref name="rowBytes"/> each may go up in
    /// <paramref name="frame"/> (counted when more than none): as many as fit both the frame's budget and its picture
    /// share; a frame that has sent nothing yet sends at least one row, so every picture is made in time.
    /// </summary>
    public int GrantRows(int rowsLeft, long rowBytes, int frame)
    {
        Begin(frame);
        if (rowsLeft <= 0) return 0;
        long room = Math.Min(_bytesPerFrame - _used, _pictureBytesPerFrame - _pictureUsed);
        long rows = Math.Min(rowsLeft, Math.Max(0, room) / Math.Max(1, rowBytes));
        if (rows == 0 && !_any) rows = 1;
        if (rows == 0)
        {
            Deferred++;
            return 0;
        }
        _any = true;
        _used += rows * rowBytes;
        _pictureUsed += rows * rowBytes;
        return (int)rows;
    }

    /// <summary>
    /// Whether a new GPU picture may be made (empty, its rows to follow) in <paramref name="frame"/>; if so, it takes the
    /// frame's whole picture share. Making one makes the main thread wait for the driver and the software GL set aside
    /// the picture's memory, a few milliseconds either way, so a frame makes at most one and sends no rows besides.
    /// </summary>
    public bool AdmitPictureMaking(int frame)
    {
        Begin(frame);
        if (_pictureUsed > 0 || (_any && _used >= _bytesPerFrame))
        {
            Deferred++;
            return false;
        }
        _any = true;
        _pictureUsed = _pictureBytesPerFrame;
        return true;
    }

    private void Begin(int frame)
    {
        if (frame == _frame) return;
        _frame = frame;
        _used = 0;
        _pictureUsed = 0;
        _any = false;
        Deferred = 0;
    }
}
