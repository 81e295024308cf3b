/*
 * Checks how HttpHelper's GET, POST and download calls retry, time out and report their outcome. A
 * typical test starts a scripted server with Serve, issues a request whose callback appends to a
 * list, and uses Await to step frames until that list fills. Many then run extra frames with
 * Passes, so that a wrongly repeated callback would show before the assertions. The constructor
 * points the global Application.persistentDataPath at a temporary folder, and Dispose puts the old
 * value back.
 */
using System.Net;
using System.Text;
using Engine;

namespace Tessara.Tests.core;

/// <summary>
/// GET, POST and download against a loopback server of the test's own. Engine time stands still between frames
/// (a zero fixed step), so time-outs and stalls happen exactly when a test moves the clock, while the real network
/// I/O runs in the background and the test steps frames until the outcome arrives.
/// </summary>
public sealed partial class HttpHelperTests : FrameworkTest
{
    // Frames are cheap; the bound only matters when something hangs, and then the failure names what was awaited.
    private const int MaxFrames = 20_000_000;

    /// <summary>
    /// Holds everything a test writes to disk, so Dispose can remove it with one recursive delete.
    /// </summary>
    private readonly string _root;
    private readonly string _data;
    private readonly string _previousDataPath;
    /// <summary>
    /// Filled by Serve alone and emptied of running servers by Dispose, so a test need not stop its
    /// own server even when an assertion throws.
    /// </summary>
    private readonly List<LoopbackHttpServer> _servers = new();

    public HttpHelperTests() : base(new HeadlessHostOptions { FixedStep = 0 })
    {
        // The GUID gives each test instance its own folder, so files left by one test cannot
        // satisfy a File.Exists check in another.
        _root = Path.Combine(Path.GetTempPath(), "tessara-http-" + Guid.NewGuid().ToString("N"));
        _data = Path.Combine(_root, "data");
        Directory.CreateDirectory(_data);
        // Must be read before the next line overwrites it, or Dispose would restore the temporary
        // folder instead of the earlier path.
        _previousDataPath = Application.persistentDataPath;
        Application.persistentDataPath = _data;
    }

    public override void Dispose()
    {
        // The order matters: servers and host end first, then the path is restored, and the folder
        // goes last, when nothing from the test should still be writing there. An IOException from
        // the delete is swallowed, so a file still in use leaves a stray folder rather than a
        // failed test.
        foreach (LoopbackHttpServer s in _servers) s.Dispose();
        base.Dispose();
        Application.persistentDataPath = _previousDataPath;
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Start servers through this method, because it also records them for disposal. The handler
    /// runs for each request and decides the answer, for example by Request.Number.
    /// </summary>
    private LoopbackHttpServer Serve(Func<LoopbackExchange, Task> handler)
    {
        var server = new LoopbackHttpServer(handler);
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// The text in because is what the failure names when the condition stays false for MaxFrames
    /// frames.
    /// </summary>
    private void Await(Func<bool> condition, string because) => Host.RunUntil(condition, MaxFrames, because);

    /// <summary>
    /// The seed fixes the content: equal size and seed give equal bytes, so a test can rebuild the
    /// expected data instead of keeping it.
    /// </summary>
    private static byte[] Payload(int size, int seed)
    {
        var bytes = new byte[size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // ---- GET -------------------------------------------------------------------------------------------------

    [Fact]
    public void A_get_reports_0_and_the_body_once()
    {
        // The body mixes Chinese and ASCII characters, so decoding it with the wrong character set
        // would fail the comparison below.
        LoopbackHttpServer server = Serve(x => x.RespondAsync(200, "你好, world"));
        var calls = new List<(int Code, string Text)>();

        HttpHelper.Get(server.Url("/hello?x=1"), (code, text) => calls.Add((code, text)));
        Await(() => calls.Count > 0, "the GET callback");
        // Await stops at the first callback. These further frames give a second one the chance to
        // arrive and break the single-entry check.
        Passes(100);

        Assert.Equal(new[] { (0, "你好, world") }, calls);
        LoopbackRequest request = Assert.Single(server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("/hello?x=1", request.Target);
    }

    [Fact]
    public void A_get_that_succeeds_on_its_second_attempt_reports_only_the_success()
    {
        // Request numbers start at 1, so the first attempt gets the 500 and later ones the 200.
        LoopbackHttpServer server = Serve(x => x.Request.Number == 1 ? x.RespondAsync(500, "busy") : x.RespondAsync(200, "fine"));
        var calls = new List<(int Code, string Text)>();

        HttpHelper.Get(server.Url("/retry"), (code, text) => calls.Add((code, text)));
        Await(() => calls.Count > 0, "the GET callback");
        Passes(100);

        Assert.Equal(new[] { (0, "fine") }, calls);
        // Two requests prove both that the failure was retried and that the retries stop at the
        // first success.
        Assert.Equal(2, server.RequestCount);
    }

    [Theory]
    [InlineData("error status")]
    [InlineData("refused")]
    [InlineData("malformed")]
    public void A_get_failing_on_every_attempt_reports_FAILED_not_success(string failure)
    {
        LoopbackHttpServer server = Serve(x => x.RespondAsync(503, "down for maintenance"));
        // Three ways to fail: an HTTP error answer, a port where nothing listens, and an address
        // whose port is not a number. The last cannot be requested at all, yet it must still end
        // in the callback and not in an exception. The server is idle in the last two cases.
        string url = failure switch
        {
            "error status" => server.Url("/down"),
            "refused" => $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/nothing",
            _ => "http://127.0.0.1:notaport/",
        };
        var calls = new List<(int Code, string Text)>();

        HttpHelper.Get(url, (code, text) => calls.Add((code, text)));
        Await(() => calls.Count > 0, "the GET callback");
        Passes(100);

        (int code, string text) = Assert.Single(calls);
        Assert.Equal((int)LocalCode.FAILED, code);
        // Attempts can be counted only where they reach the server. In that case the text handed
        // to the callback is the body of the error response, not a status line.
        if (failure == "error status")
        {
            Assert.Equal(3, server.RequestCount);
            Assert.Equal("down for maintenance", text);
        }
        else
        {
            Assert.False(string.IsNullOrEmpty(text), "a network failure carries its error text");
        }
    }

    [Fact]
    public void A_get_that_never_answers_times_out_after_three_attempts_of_5_seconds()
    {
        LoopbackHttpServer server = Serve(x => x.HoldAsync());
        var calls = new List<(int Code, string Text)>();
        HttpHelper.Get(server.Url("/silent"), (code, text) => calls.Add((code, text)));

        for (int attempt = 1; attempt <= 3; attempt++)
        {
            // The clock may move only once this attempt has arrived. Advancing earlier could spend
            // the time before the attempt is under way, and the 4.9 second check would then
            // measure the wrong thing.
            Await(() => server.RequestCount >= attempt, $"attempt {attempt} reaching the server");
            Host.Clock.Advance(4.9);
            Passes(20);
            AssertThat($"attempt {attempt} is still waiting after 4.9 s", calls.Count == 0 && server.RequestCount == attempt);
            // 4.9 + 0.2 = 5.1 seconds, just past the limit of 5. The single frame after it lets
            // the routine see the new time and give up on this attempt, and the next turn of the
            // loop waits for its successor.
            Host.Clock.Advance(0.2);
            Pass();
        }
        Await(() => calls.Count > 0, "the GET callback");
        Passes(100);

        // A time-out has its own code, distinct from FAILED, and delivers the fixed text {} in
        // place of an error message.
        Assert.Equal(new[] { ((int)LocalCode.TIMEOUT, "{}") }, calls);
        Assert.Equal(3, server.RequestCount);
    }

    // ---- POST ------------------------------------------------------------------------------------------------

    [Fact]
    public void A_post_sends_its_fields_url_encoded_and_reports_the_body()
    {
        LoopbackHttpServer server = Serve(x => x.RespondAsync(200, "saved"));
        // The values contain the characters that carry meaning in a form body (&, =, +), a space
        // and non-ASCII text. The empty value checks that such a field is sent rather than
        // dropped.
        var form = new List<KeyValuePair<string, string>>
        {
            new("name", "熊猫 & co"),
            new("expr", "a=b+c?"),
            new("empty", ""),
        };
        var calls = new List<(string? Error, string Body)>();

        HttpHelper.Post(server.Url("/submit"), form, (error, body) => calls.Add((error, body)));
        form.Clear(); // the fields were taken when the request was made
        Await(() => calls.Count > 0, "the POST callback");
        Passes(100);

        Assert.Equal(new (string?, string)[] { (null, "saved") }, calls);
        LoopbackRequest request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
        // Splitting before decoding is deliberate. A correctly encoded & or = inside a value
        // appears as %26 or %3D and survives the split; an unencoded one would cut the value into
        // extra pieces. UrlDecode reads both + and %20 as a space, so either encoding of the space
        // passes.
        var fields = request.BodyText.Split('&').Select(p => p.Split('=')).Select(kv => (WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1])));
        Assert.Equal(new[] { ("name", "熊猫 & co"), ("expr", "a=b+c?"), ("empty", "") }, fields);
    }

    [Fact]
    public void A_post_with_a_null_form_sends_nothing_and_calls_nothing()
    {
        LoopbackHttpServer server = Serve(x => x.RespondAsync(200, "saved"));
        int calls = 0;

        HttpHelper.Post(server.Url("/submit"), null, (_, _) => calls++);
        Passes(200);

        Assert.Equal(0, calls);
        Assert.Equal(0, server.RequestCount);
        // No routine may be left running either: a null form must end the call without leaving
        // work behind that could send later.
        Assert.Equal(0, World.Routines.Count);
    }

    [Fact]
    public void A_post_failing_on_every_attempt_logs_the_address_without_its_query_and_reports_the_error()
    {
        LoopbackHttpServer server = Serve(x => x.RespondAsync(500, "boom"));
        var calls = new List<(string? Error, string Body)>();

        // The query holds a made-up token so that the log check below can show that it is cut off.
        HttpHelper.Post(server.Url("/submit?token=s3cret"), new Dictionary<string, string> { ["a"] = "1" }, (error, body) => calls.Add((error, body)));
        Await(() => calls.Count > 0, "the POST callback");
        Passes(100);

        (string? error, string body) = Assert.Single(calls);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", error);
        // Unlike a failed GET, a failed POST withholds the response body: the server sent "boom",
        // but the callback gets an empty string beside the status line.
        Assert.Equal("", body);
        Assert.Equal(3, server.RequestCount);
        // Three attempts fail but one line is logged, so the error is written when the request is
        // given up and not per attempt.
        string line = Assert.Single(Log.Errors);
        Assert.Equal($"接收Web消息发生错误,URL : {server.Url("/submit")} 内容 : HTTP/1.1 500 Internal Server Error", line);
    }

    [Fact]
    public void A_post_attempt_times_out_after_1_second()
    {
        LoopbackHttpServer server = Serve(x => x.HoldAsync());
        var calls = new List<(string? Error, string Body)>();
        HttpHelper.Post(server.Url("/slow"), new Dictionary<string, string> { ["a"] = "1" }, (error, body) => calls.Add((error, body)));

        for (int attempt = 1; attempt <= 3; attempt++)
        {
            Await(() => server.RequestCount >= attempt, $"attempt {attempt} reaching the server");
            // The same stepping as in the GET time-out test, with a limit of 1 second: 0.9 is
            // still waiting, and 0.9 + 0.2 = 1.1 is past it.
            Host.Clock.Advance(0.9);
            Passes(20);
            AssertThat($"attempt {attempt} is still waiting after 0.9 s", calls.Count == 0 && server.RequestCount == attempt);
            Host.Clock.Advance(0.2);
            Pass();
        }
        Await(() => calls.Count > 0, "the POST callback");

        Assert.Equal(new (string?, string)[] { ("Request timeout", "") }, calls);
        Assert.Single(Log.Errors);
    }

    [Theory]
    [InlineData("get", true)]
    [InlineData("get", false)]
    [InlineData("post", true)]
    [InlineData("post", false)]
    [InlineData("download", true)]
    [InlineData("download", false)]
    public void A_request_without_a_callback_runs_to_its_end_without_throwing(string kind, bool succeeds)
    {
        LoopbackHttpServer server = Serve(x => x.RespondAsync(succeeds ? 200 : 500, "body"));
        string url = server.Url("/any");

        switch (kind)
        {
            case "get": HttpHelper.Get(url, null); break;
            case "post": HttpHelper.Post(url, new Dictionary<string, string> { ["a"] = "1" }, null); break;
            default: HttpHelper.DownloadFile(url, "quiet.bin", null); break;
        }
        // The host rethrows anything a routine throws; the routines (and the write's result pump) must simply end.
        Await(() => server.RequestCount >= (succeeds ? 1 : 3) && World.Routines.Count == 0, $"the {kind} routine to end");

        // Only a download that succeeded leaves the file. A failed download must not create it, so
        // a 500 response body never ends up stored under the requested name.
        Assert.Equal(kind == "download" && succeeds, File.Exists(Path.Combine(_data, "quiet.bin")));
    }
}
