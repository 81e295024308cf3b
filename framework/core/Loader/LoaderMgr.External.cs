using System.Collections;
using Engine;

namespace Tessara;

public static partial class LoaderMgr
{
    /// <summary>
    /// Reads an image file by absolute path on a later frame; the callback gets the texture, or null when it is
    /// missing or unreadable. The file is read and decoded on the loader's picture worker, so a large picture (a
    /// splash page) never stalls a frame; the texture is made from the pixels on the main thread, where the callback runs.
    /// </summary>
    public static void LoadExternalTextureAsync(string aboPath, Action<Texture2D?>? callback)
    {
        string url = ToUrl(aboPath);
        string name = Path.GetFileNameWithoutExtension(aboPath);
        DecodedImage? pixels = null;
        string? unreadable = null;
        PictureWorker.Work(() =>
        {
            // Worker thread: only the file and the pixels, nothing of the engine's objects.
            byte[]? bytes = ReadFileUrl(url);
            if (bytes is null) return (int)LocalCode.SUCCESS;
            try
            {
                pixels = ImageFiles.DecodePixels(bytes, name);
            }
            catch (InvalidDataException e)
            {
                unreadable = e.Message;
            }
            return (int)LocalCode.SUCCESS;
        }, _ =>
        {
            Texture2D? tex = null;
            if (pixels is DecodedImage image)
            {
                tex = ImageFiles.Decode(image, name, runtime: true);
                RuntimeAssets.Register(tex);
            }
            else if (unreadable is not null)
            {
                ULogger.Warn(0, "external texture {0} is not readable: {1}", aboPath, unreadable);
            }
            callback?.Invoke(tex);
        });
    }

    private static WorkerThread? _pictureWorker;
    private static World? _pictureWorkerFor;

    /// <summary>
    /// The loader's worker for external pictures (30 idle frames, queue capacity 8, lowest priority), one per running
    /// world so its results come back in the world that asked.
    /// </summary>
    private static WorkerThread PictureWorker
    {
        get
        {
            World world = World.Require();
            if (ReferenceEquals(_pictureWorkerFor, world) && _pictureWorker is not null) return _pictureWorker;
            _pictureWorker?.Stop();
            _pictureWorkerFor = world;
            _pictureWorker = new WorkerThread(30, 8, ThreadPriority.Lowest);
            return _pictureWorker;
        }
    }

    /// <summary>Reads a sound file by absolute path on a later frame; the callback gets the clip, or null.</summary>
    public static void LoadExternalAudioAsync(string aboPath, Action<AudioClip?>? callback) =>
        CoroutineManager.Instance.StartCoroutine(LoadExternal(aboPath, bytes =>
        {
            AudioClip? clip = bytes is null ? null : new AudioClip(Path.GetFileNameWithoutExtension(aboPath), bytes, AudioClip.FormatOf(aboPath));
            if (clip is not null) RuntimeAssets.Register(clip);
            callback?.Invoke(clip);
        }));

    /// <summary>Reads a file's bytes by absolute path on a later frame; the callback gets the bytes, or null when it is missing.</summary>
    public static void LoadExternalBufferAsync(string aboPath, Action<byte[]?>? callback) =>
        CoroutineManager.Instance.StartCoroutine(LoadExternal(aboPath, bytes => callback?.Invoke(bytes)));

    /// <summary>The address form of a path: a file URL when the file exists, else the path as given (it may already be a URL).</summary>
    internal static string ToUrl(string path) => File.Exists(path) ? "file://" + path : path;

    private static IEnumerator LoadExternal(string path, Action<byte[]?> done)
    {
        string url = ToUrl(path);
        yield return null;
        done(ReadFileUrl(url));
    }

    /// <summary>The bytes of a file URL, or null for a missing or unreadable file or another kind of URL; any thread.</summary>
    private static byte[]? ReadFileUrl(string url)
    {
        if (!url.StartsWith("file://", StringComparison.Ordinal)) return null;
        try
        {
            return File.ReadAllBytes(url["file://".Length..]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
