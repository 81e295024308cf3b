namespace Tessara;

public static partial class AudioManager
{
    /// <summary>A clip kept loaded for its holders: one loader reference taken for all of them together.</summary>
    private sealed class ClipHold
    {
        public int Holders;
        public bool Loaded;
        public bool Loading;
    }

    private static readonly Dictionary<string, ClipHold> _clipHolds = new(StringComparer.Ordinal);

    /// <summary>How many holders keep the clip at that address loaded (0 when none does).</summary>
    public static int ClipHolders(string resPath) => _clipHolds.TryGetValue(resPath, out ClipHold? h) ? h.Holders : 0;

    /// <summary>
    /// Keeps the clip loaded until as many <see cref="DropClip"/> calls as holds: while it is held, the sounds that
    /// play it take it from the loader's cache instead of reading and importing the file again after each play.
    /// </summary>
    public static void HoldClip(string resPath)
    {
        if (string.IsNullOrEmpty(resPath)) return;
        if (!_clipHolds.TryGetValue(resPath, out ClipHold? hold))
        {
            hold = new ClipHold();
            _clipHolds[resPath] = hold;
        }
        if (hold.Holders++ > 0 || hold.Loaded || hold.Loading) return;
        hold.Loading = true;
        LoaderMgr.LoadAsync(resPath, LoaderMgr.Channel.Sound, LoaderMgr.Priority.LOW_PRIORITY, (code, _) =>
        {
            hold.Loading = false;
            if (code != (int)LocalCode.SUCCESS) return;
            hold.Loaded = true;
            // Every holder let go while the clip loaded: the reference this load took goes back at once.
            if (hold.Holders == 0) ReleaseHold(resPath, hold);
        }, null, LoaderMgr.NoTimeout);
    }

    /// <summary>Gives up one hold of the clip; the last one lets the loader forget it once no sound plays it.</summary>
    public static void DropClip(string resPath)
    {
        if (string.IsNullOrEmpty(resPath) || !_clipHolds.TryGetValue(resPath, out ClipHold? hold) || hold.Holders == 0) return;
        if (--hold.Holders > 0 || !hold.Loaded) return;
        ReleaseHold(resPath, hold);
    }

    private static void ReleaseHold(string resPath, ClipHold hold)
    {
        hold.Loaded = false;
        LoaderMgr.ReleaseAsset(resPath);
    }
}
