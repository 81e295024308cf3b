using System.Collections;
using System.Net.Http;
using Engine;

namespace Tessara;

public static partial class HttpHelper
{
    /// <summary>The suffix of the file a download is written to before it replaces its target.</summary>
    internal const string PartialFileSuffix = ".download";

    /// <summary>
    /// Starts a download of <paramref name="url"/> to <paramref name="savePath"/>, which must lie inside the program's
    /// data folder (<see cref="Application.persistentDataPath"/>; a relative path is taken from there). Up to
    /// <see cref="DownloadRetryCount"/> attempts; an attempt whose bytes stop coming for
    /// <see cref="ConnectionSetting.HttpDownloadTimeout"/> seconds of real time is aborted. The file is written on
    /// <see cref="WorkThread"/> and replaces the old one only once it is complete.
    /// </summary>
    /// <param name="callback">
    /// Called once on the main thread (may be null): 0 once the file is in place; <see cref="LocalCode.NET_FAILED"/>
    /// after the last failed attempt; <see cref="LocalCode.EXCEPTION_IN_THREAD"/> when the file could not be written;
    /// <see cref="LocalCode.INVALID_ARG"/> when the save path is refused, in which case nothing is requested or written.
    /// </param>
    /// <returns>A getter of the bytes received so far; after the download ends it keeps giving the last count.</returns>
    public static Func<int> DownloadFile(string url, string savePath, Action<int>? callback)
    {
        EnsureCreated();
        Coroutine? routine = CoroutineManager.Instance.StartCoroutine(DownloadFileForEnumerator(url, savePath, callback));
        return routine?.Current as Func<int> ?? (static () => 0);
    }

    private static IEnumerator DownloadFileForEnumerator(string url, string savaPath, Action<int>? callback)
    {
        var record = new DownloadProgress();
        string? target = ResolveSavePath(savaPath);
        yield return (Func<int>)record.Read;

        if (target is null)
        {
            ULogger.Error(0, "download of {0} refused: the save path {1} is not a file inside the data folder", UrlForLog(url), savaPath);
            callback?.Invoke((int)LocalCode.INVALID_ARG);
            yield break;
        }

        int i = 0;
        while (true)
        {
            WebRequestOperation request = WebRequestOperation.Send(HttpMethod.Get, url);
            record.Attach(request);
            float stallSeconds = ConnectionSetting.Instance?.HttpDownloadTimeout ?? 10f;
            yield return new TimeCheckableWebOperation(request, stallSeconds);

            if (!request.isHttpError && !request.isNetworkError && request.isDone)
            {
                byte[] bytes = request.data;
                WorkThread.Work(() => WriteFile(target, bytes), callback);
                record.Detach();
                request.Dispose();
                yield break;
            }
            if (i + 1 == DownloadRetryCount)
            {
                ULogger.Error(0, "下载文件:{0}失败,错误内容:{1}", UrlForLog(url), request.error);
                record.Detach();
                request.Dispose();
                callback?.Invoke((int)LocalCode.NET_FAILED);
                yield break;
            }
            record.Detach();
            request.Dispose();
            i++;
        }
    }

    /// <summary>
    /// The full path a download may write to, or null when the path is refused: empty, malformed, naming a folder,
    /// or outside the data folder once "." and ".." are resolved.
    /// </summary>
    internal static string? ResolveSavePath(string? savePath)
    {
        if (string.IsNullOrWhiteSpace(savePath)) return null;
        string root;
        string full;
        try
        {
            root = Path.GetFullPath(Application.persistentDataPath);
            full = Path.GetFullPath(savePath, root);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        root = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        StringComparison comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        if (!full.StartsWith(root, comparison)) return null;
        if (Path.EndsInDirectorySeparator(full) || Path.GetFileName(full).Length == 0) return null;
        return full;
    }

    /// <summary>
    /// Runs on the worker: writes the bytes next to the target, then moves the finished file over it in one step, so
    /// a failed write leaves the old file as it was. Missing folders are created. Throws on failure.
    /// </summary>
    private static int WriteFile(string target, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string partial = target + PartialFileSuffix;
        try
        {
            using (var stream = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(partial, target, overwrite: true);
        }
        catch
        {
            TryDelete(partial);
            throw;
        }
        return (int)LocalCode.SUCCESS;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The partial file stays; the next download to the same target overwrites it.
        }
    }

    /// <summary>The bytes a download has received, read on the main thread through the getter it hands out.</summary>
    private sealed class DownloadProgress
    {
        private WebRequestOperation? _current;
        private long _last;

        /// <summary>Follows a new attempt: the count starts again from its 0.</summary>
        public void Attach(WebRequestOperation request) => _current = request;

        /// <summary>Stops following the attempt and keeps its final count.</summary>
        public void Detach()
        {
            if (_current is not null) _last = _current.downloadedBytes;
            _current = null;
        }

        public int Read()
        {
            if (_current is not null) _last = _current.downloadedBytes;
            return (int)Math.Min(_last, int.MaxValue);
        }
    }
}
