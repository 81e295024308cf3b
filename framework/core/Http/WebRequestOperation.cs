using System.Net.Http;
using Engine;

namespace Tessara;

/// <summary>
/// One HTTP request in flight, as a wait object for routines: it is sent when it is made, its body is buffered in
/// memory in the background, and a routine that yields it resumes in the first frame after it is done. Every
/// property is read on the main thread; the background side only fills the outcome and the byte counter.
/// </summary>
/// <remarks>
/// A whole-request time-out, when given, is measured on the engine's real-time clock and checked once per frame; a
/// request that runs out of it ends as a network error with <see cref="timedOut"/> set. <see cref="Abort"/> ends a
/// request at once; the background side notices the cancellation and drops what it has.
/// </remarks>
public sealed class WebRequestOperation : CustomYieldInstruction, IDisposable
{
    private const int CopyBufferSize = 16 * 1024;

    // The announced length only sizes the buffer up to this; a larger body grows it as the bytes really arrive.
    private const int MaxPresize = 16 * 1024 * 1024;

    private enum State
    {
        Running,
        Completed,
        Aborted,
    }

    private sealed record Outcome(int Status, string? StatusLine, byte[] Body, string? Error);

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<Outcome> _task;
    private readonly float _timeout;
    private readonly float _startTime;
    private long _downloadedBytes;
    private long _contentLength = -1;
    private State _state;
    private Outcome? _outcome;
    private string? _abortError;
    private bool _timedOut;

    private WebRequestOperation(HttpClient client, HttpMethod method, string url, HttpContent? content, float timeoutSeconds)
    {
        this.url = url;
        _timeout = timeoutSeconds;
        _startTime = Time.realtimeSinceStartup;
        _task = RunAsync(client, method, url, content, _cancel.Token);
    }

    /// <summary>Makes and sends a request. A time-out of 0 or less means none; a URL that cannot be sent fails the request, it does not throw.</summary>
    public static WebRequestOperation Send(HttpMethod method, string url, HttpContent? content = null, float timeoutSeconds = 0f)
        => new(HttpHelper.Client, method, url, content, timeoutSeconds);

    /// <summary>The address as it was given.</summary>
    public string url { get; }

    /// <summary>True once the request has a response body, failed, timed out or was aborted.</summary>
    public bool isDone
    {
        get
        {
            Refresh();
            return _state != State.Running;
        }
    }

    /// <summary>The body bytes received so far by this request.</summary>
    public long downloadedBytes => Interlocked.Read(ref _downloadedBytes);

    /// <summary>The share of the body received, from 0 to 1; 0 while the length is unknown, 1 once done.</summary>
    public float progress
    {
        get
        {
            if (isDone) return 1f;
            long length = Interlocked.Read(ref _contentLength);
            return length > 0 ? Math.Clamp((float)((double)downloadedBytes / length), 0f, 1f) : 0f;
        }
    }

    /// <summary>The HTTP status of a completed request; 0 when no response came.</summary>
    public long responseCode => Completed is { } o ? o.Status : 0;

    /// <summary>True when the request ended without a response: refused, broken, timed out or aborted.</summary>
    public bool isNetworkError => isDone && (_state == State.Aborted || _outcome!.Error is not null);

    /// <summary>True when a response came with a status of 400 or above.</summary>
    public bool isHttpError => Completed is { Error: null, Status: >= 400 };

    /// <summary>True when the whole-request time-out ended the request.</summary>
    public bool timedOut => isDone && _timedOut;

    /// <summary>The error text: the network failure, or the status line of an HTTP error; null after a success or while running.</summary>
    public string? error
    {
        get
        {
            if (!isDone) return null;
            if (_state == State.Aborted) return _abortError;
            Outcome o = _outcome!;
            if (o.Error is not null) return o.Error;
            return o.Status >= 400 ? o.StatusLine : null;
        }
    }

    /// <summary>The whole response body; empty without a response.</summary>
    public byte[] data => Completed?.Body ?? Array.Empty<byte>();

    /// <summary>The response body as UTF-8 text.</summary>
    public string text => System.Text.Encoding.UTF8.GetString(data);

    private Outcome? Completed => isDone && _state == State.Completed && _outcome!.Error is null ? _outcome : null;

    /// <summary>Ends a running request at once as a network error; does nothing once it is done.</summary>
    public void Abort() => AbortWith("Request aborted", timedOut: false);

    /// <summary>Releases the request: a running one is aborted, and the buffered body is dropped.</summary>
    /// <remarks>
    /// The cancellation source is left to the collector: it carries no timer, and the background side may still be
    /// observing it when an aborted request is released.
    /// </remarks>
    public void Dispose()
    {
        Abort();
        if (_outcome is not null) _outcome = _outcome with { Body = Array.Empty<byte>() };
    }

    /// <inheritdoc />
    public override bool keepWaiting
    {
        get
        {
            if (isDone) return false;
            if (_timeout > 0f && Time.realtimeSinceStartup - _startTime > _timeout)
            {
                AbortWith("Request timeout", timedOut: true);
                return false;
            }
            return true;
        }
    }

    private void AbortWith(string reason, bool timedOut)
    {
        if (isDone) return;
        _state = State.Aborted;
        _abortError = reason;
        _timedOut = timedOut;
        _cancel.Cancel();
    }

    private void Refresh()
    {
        if (_state != State.Running || !_task.IsCompleted) return;
        _outcome = _task.Result;
        _state = State.Completed;
    }

    /// <summary>The background side: send, then copy the body while counting its bytes. It never throws; failures become the outcome.</summary>
    private async Task<Outcome> RunAsync(HttpClient client, HttpMethod method, string address, HttpContent? content, CancellationToken cancel)
    {
        try
        {
            using var request = new HttpRequestMessage(method, address) { Content = content };
            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            long? length = response.Content.Headers.ContentLength;
            if (length is { } known) Interlocked.Exchange(ref _contentLength, known);
            var body = new MemoryStream(length is > 0 ? (int)Math.Min(length.Value, MaxPresize) : 0);
            Stream stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                var buffer = new byte[CopyBufferSize];
                int n;
                while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
                {
                    body.Write(buffer, 0, n);
                    Interlocked.Add(ref _downloadedBytes, n);
                }
            }
            int status = (int)response.StatusCode;
            string statusLine = $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
            return new Outcome(status, statusLine, body.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(0, null, Array.Empty<byte>(), "Request aborted");
        }
        catch (Exception e)
        {
            // Refused, reset, malformed or unsupported addresses, and bodies too large to buffer: all are failed
            // requests, never exceptions on the main thread.
            return new Outcome(0, null, Array.Empty<byte>(), e.Message);
        }
        finally
        {
            content?.Dispose();
        }
    }
}
