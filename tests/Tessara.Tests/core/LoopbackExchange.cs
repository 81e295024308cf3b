using System.Net.Sockets;
using System.Text;

namespace Tessara.Tests.core;

/// <summary>The server side of one request: the request and the means to answer it.</summary>
internal sealed class LoopbackExchange
{
    private readonly NetworkStream _stream;
    private readonly CancellationToken _stop;

    public LoopbackExchange(LoopbackRequest request, NetworkStream stream, CancellationToken stop)
    {
        Request = request;
        _stream = stream;
        _stop = stop;
    }

    public LoopbackRequest Request { get; }

    public Task RespondAsync(int status, string body) => RespondAsync(status, Encoding.UTF8.GetBytes(body));

    /// <summary>A whole response; a HEAD request gets the headers alone.</summary>
    public async Task RespondAsync(int status, byte[] body)
    {
        await WriteHeadAsync(status, body.Length);
        if (Request.Method != "HEAD") await WriteAsync(body);
    }

    /// <summary>The status line and headers; a null length sends none (the body then ends when the connection closes).</summary>
    public async Task WriteHeadAsync(int status, long? contentLength)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status).Append(' ').Append(Reason(status)).Append("\r\n");
        head.Append("Content-Type: text/plain; charset=utf-8\r\n");
        if (contentLength is { } n) head.Append("Content-Length: ").Append(n).Append("\r\n");
        head.Append("Connection: close\r\n\r\n");
        await WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    public async Task WriteAsync(byte[] bytes)
    {
        await _stream.WriteAsync(bytes, _stop);
        await _stream.FlushAsync(_stop);
    }

    /// <summary>Sends nothing more until the client gives up (closes or resets the connection) or the server stops.</summary>
    public async Task HoldAsync()
    {
        var sink = new byte[256];
        while (await _stream.ReadAsync(sink, _stop) > 0)
        {
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
