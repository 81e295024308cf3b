using System.Collections;
using System.Net.Http;
using Engine;

namespace Tessara;

/// <summary>
/// The framework's HTTP client: a text GET, a form POST, a file download written on a background worker, and a URL
/// check that can probe the address. Requests run as routines on <see cref="CoroutineManager"/>, try up to three
/// times, and report through callbacks on the main thread. The platform's normal certificate checks apply.
/// </summary>
public static partial class HttpHelper
{
    /// <summary>The attempts of a GET or a POST.</summary>
    private const int RequestAttempts = 3;

    /// <summary>Whole-request time-out of one GET attempt, seconds of real time.</summary>
    private const float GetTimeoutSeconds = 5f;

    /// <summary>Whole-request time-out of one POST attempt, seconds of real time.</summary>
    private const float PostTimeoutSeconds = 1f;

    private static World? _builtFor;
    private static WorkerThread? _workThread;

    /// <summary>
    /// The one client of every request. Time-outs are ours (engine real time per attempt), so the client's own is
    /// off; certificate validation is the platform's default and is never replaced.
    /// </summary>
    internal static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The worker that writes downloaded files: 30 idle frames, queue capacity 8, lowest priority.</summary>
    public static WorkerThread WorkThread
    {
        get
        {
            EnsureCreated();
            return _workThread!;
        }
    }

    /// <summary>The attempts of a download.</summary>
    public static int DownloadRetryCount { get; } = 3;

    /// <summary>
    /// Builds the worker on first use in the running world. While the engine plays, the worker stops when the global
    /// object is destroyed at the end of the run; a new world (a new run) gets a new worker.
    /// </summary>
    private static void EnsureCreated()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world) && _workThread is not null) return;
        _workThread?.Stop();
        _builtFor = world;
        _workThread = new WorkerThread(30, 8, ThreadPriority.Lowest);
        if (Application.isPlaying) GlobalAdaptor.Instance.KelvoAdaptor.onDestroy += StopWorkThread;
    }

    /// <summary>The global adaptor's destroy handler: stops <see cref="WorkThread"/>.</summary>
    public static void StopWorkThread(KelvoAdaptor adaptor) => _workThread?.Stop();

    /// <summary>
    /// Starts a text GET: 5 s per attempt, three attempts. <paramref name="CB"/> (may be null) gets 0 and the body on
    /// success; <see cref="LocalCode.FAILED"/> with the error text when every attempt failed without a response, or
    /// with the last body when every attempt got an error status; <see cref="LocalCode.TIMEOUT"/> and "{}" when the
    /// last attempt ran out of time.
    /// </summary>
    public static void Get(string urlStr, Action<int, string>? CB)
    {
        EnsureCreated();
        CoroutineManager.Instance.StartCoroutine(GetHttp(urlStr, CB));
    }

    /// <summary>
    /// Starts a form POST (URL-encoded fields): 1 s per attempt, three attempts. A null form sends nothing and calls
    /// nothing. <paramref name="cb"/> (may be null) gets the error text and the body: (null, body) on success,
    /// (error, "") after the last failed attempt, which is also logged.
    /// </summary>
    public static void Post(string urlStr, IEnumerable<KeyValuePair<string, string>>? form, Action<string?, string>? cb)
    {
        EnsureCreated();
        // The fields are copied now: the caller may change its collection, and retries must send the same form.
        KeyValuePair<string, string>[]? fields = form?.ToArray();
        CoroutineManager.Instance.StartCoroutine(PostHttp(urlStr, fields, cb));
    }

    private static IEnumerator GetHttp(string urlStr, Action<int, string>? CB)
    {
        WebRequestOperation request;
        int i = 0;
        while (true)
        {
            request = WebRequestOperation.Send(HttpMethod.Get, urlStr, null, GetTimeoutSeconds);
            yield return request;
            if (!request.isNetworkError && !request.isHttpError) break;
            i++;
            if (i >= RequestAttempts) break;
            request.Dispose();
        }
        try
        {
            if (CB is null) yield break;
            if (request.timedOut) CB((int)LocalCode.TIMEOUT, "{}");
            else if (request.isNetworkError) CB((int)LocalCode.FAILED, request.error ?? string.Empty);
            // An error status on every attempt is a failure, whatever the body says.
            else if (request.isHttpError) CB((int)LocalCode.FAILED, request.text);
            else CB((int)LocalCode.SUCCESS, request.text);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static IEnumerator PostHttp(string urlStr, KeyValuePair<string, string>[]? form, Action<string?, string>? cb)
    {
        if (form is null) yield break;
        WebRequestOperation request;
        int i = 0;
        while (true)
        {
            request = WebRequestOperation.Send(HttpMethod.Post, urlStr, new FormUrlEncodedContent(form), PostTimeoutSeconds);
            yield return request;
            if (!request.isNetworkError && !request.isHttpError) break;
            i++;
            if (i >= RequestAttempts) break;
            request.Dispose();
        }
        try
        {
            if (request.isNetworkError || request.isHttpError)
            {
                ULogger.Error(0, "接收Web消息发生错误,URL : {0} 内容 : {1}", UrlForLog(urlStr), request.error);
                cb?.Invoke(request.error, string.Empty);
            }
            else
            {
                cb?.Invoke(request.error, request.text);
            }
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>
    /// The address as logs may show it: scheme, host, port and path. The query and fragment (where tokens and keys
    /// travel) and any user name and password are left out.
    /// </summary>
    internal static string UrlForLog(string? url)
    {
        if (string.IsNullOrEmpty(url)) return string.Empty;
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && !uri.IsFile)
        {
            return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        }
        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }
}
