using System.Collections;

namespace Tessara;

public static partial class AudioManager
{
    /// <summary>
    /// Starts a playlist on <see cref="CoroutineManager"/>: the tracks one after another in 2D on the channel, in list
    /// order from the first or in random order (seeded random) from a random one, without end, until a track ends
    /// with a code other than 0 (a stop with both flags, or a clip that failed to load) or is stopped without its callback.
    /// </summary>
    public static void PlayBackgroundMusic(IReadOnlyList<string>? resPaths, AudioChannel channel, bool isRandom)
    {
        EnsureInit();
        // The caller may reuse its list; the playlist keeps its own copy.
        string[] paths = resPaths is null || resPaths.Count == 0 ? Array.Empty<string>() : resPaths.ToArray();
        CoroutineManager.Instance.StartCoroutine(Playlist(paths, channel, isRandom));
    }

    private static IEnumerator Playlist(string[] paths, AudioChannel channel, bool isRandom)
    {
        if (paths.Length == 0) yield break;
        // The playlist holds its tracks while it runs, so a track that comes round again is not read from disk again.
        for (int i = 0; i < paths.Length; i++) HoldClip(paths[i]);
        try
        {
            int index = isRandom ? SRandom.Range(0, paths.Length) : 0;
            while (true)
            {
                BgmMusicPlayYield wait = ObjectPool<BgmMusicPlayYield>.Alloc();
                wait.Play(paths[index], channel);
                yield return wait;
                bool abort = wait.IsAbort || wait.WasCutOff;
                wait.Reset();
                ObjectPool<BgmMusicPlayYield>.Free(wait);
                if (abort) yield break;
                index = isRandom ? SRandom.Range(0, paths.Length) : (index + 1) % paths.Length;
            }
        }
        finally
        {
            for (int i = 0; i < paths.Length; i++) DropClip(paths[i]);
        }
    }
}
