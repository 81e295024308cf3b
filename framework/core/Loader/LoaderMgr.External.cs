using System.Collections;
using Engine;

namespace Tessara;

public static partial class LoaderMgr
{
    /// <summary>Reads an image file by absolute path on a later frame; the callback gets the texture, or null when it is missing or unreadable.</summary>
    public static void LoadExternalTextureAsync(string aboPath, Action<Texture2D?>? callback) =>
        CoroutineManager.Instance.StartCoroutine(LoadExternal(aboPath, bytes =>
        {
            Texture2D? tex = null;
            if (bytes is not null)
            {
                try
                {
                    tex = ImageFiles.Decode(bytes, Path.GetFileNameWithoutExtension(aboPath), runtime: true);
                    RuntimeAssets.Register(tex);
                }
                catch (InvalidDataException e)
                {
                    ULogger.Warn(0, "external texture {0} is not readable: {1}", aboPath, e.Message);
                }
            }
            callback?.Invoke(tex);
        }));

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
        byte[]? bytes = null;
        if (url.StartsWith("file://", StringComparison.Ordinal))
        {
            try
            {
                bytes = File.ReadAllBytes(url["file://".Length..]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                bytes = null;
            }
        }
        done(bytes);
    }
}
