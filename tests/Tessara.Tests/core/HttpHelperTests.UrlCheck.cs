/*
 * Checks HttpHelper.IsaValidUrl in both of its modes. With onlineCheck off, the verdict comes from
 * matching the text alone and the length stays 0. With it on, a HEAD request to a loopback server
 * from Serve decides, and the out parameter carries the announced content length. The call returns
 * its verdict directly, so these tests step no frames and wait for no callback.
 */
namespace Tessara.Tests.core;

public sealed partial class HttpHelperTests
{
    [Theory]
    [InlineData("http://example.com", true)]
    [InlineData("https://cdn.example.co.uk/packs/a_b-c.bin?x=1&y=%20", true)]
    [InlineData("ftp://files.example.org:21/pub", true)]
    [InlineData("http://192.168.0.1:8080/status", true)]
    [InlineData("see https://example.com/page for details", true)] // searched, not anchored
    [InlineData("HTTP://EXAMPLE.COM", false)] // the scheme is matched in lower case only
    [InlineData("file:///etc/passwd", false)]
    [InlineData("http://localhost/", false)] // a host name needs a dot and a 2 to 6 letter ending
    [InlineData("http://example.c", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void The_url_check_without_probing_is_the_pattern_match_alone(string url, bool expected)
    {
        Assert.Equal(expected, HttpHelper.IsaValidUrl(url, out long length, onlineCheck: false, timeOut: 1000));
        Assert.Equal(0, length);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    public void The_online_check_sends_a_head_request_and_reads_status_and_content_length(int status, bool expected)
    {
        // The 1234-byte body is there for its size: the expected length below is the content
        // length the server announces for it.
        LoopbackHttpServer server = Serve(x => x.RespondAsync(status, new byte[1234]));

        bool valid = HttpHelper.IsaValidUrl(server.Url("/probe.bin"), out long length, onlineCheck: true, timeOut: 5000);

        Assert.Equal(expected, valid);
        // The length is checked for the 200 case only; for a 404 the test pins the verdict and
        // leaves the length open.
        if (expected) Assert.Equal(1234, length);
        Assert.Equal("HEAD", Assert.Single(server.Requests).Method);
    }

    [Theory]
    [InlineData("silent")]
    [InlineData("refused")]
    public void The_online_check_fails_on_a_time_out_or_a_refused_connection(string failure)
    {
        LoopbackHttpServer server = Serve(x => x.HoldAsync());
        // Only the silent case talks to the holding server. The refused case aims at a free port
        // where nothing listens, so the connection itself fails.
        string url = failure == "silent" ? server.Url("/probe") : $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/probe";

        // The low limit keeps the silent case short, since the call blocks the test until it gives
        // up.
        bool valid = HttpHelper.IsaValidUrl(url, out long length, onlineCheck: true, timeOut: 300);

        Assert.False(valid);
        Assert.Equal(0, length);
    }
}
