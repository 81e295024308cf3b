/*
 * Exercises HttpHelper.DownloadFile against a loopback server whose handler each test supplies
 * through Serve. A download reports in two ways: the returned function gives the bytes received so
 * far, and the callback gets one final code. Await runs the host until a condition holds, and
 * passes added after the callback would reveal a second call. Stall time-outs follow the host
 * clock, so tests advance it instead of waiting. Targets lie under _data, the folder that
 * downloads may not leave.
 */
using Engine;

namespace Tessara.Tests.core;

public sealed partial class HttpHelperTests
{
    [Theory]
    [InlineData("relative")]
    [InlineData("absolute")]
    public void A_download_creates_missing_folders_writes_the_file_and_its_progress_reaches_the_size(string pathKind)
    {
        byte[] payload = Payload(300_000, seed: 1);
        LoopbackHttpServer server = Serve(async x =>
        {
            await x.WriteHeadAsync(200, payload.Length);
            // In pieces, so that progress is seen between the first byte and the last.
            for (int at = 0; at < payload.Length; at += 50_000) await x.WriteAsync(payload[at..Math.Min(at + 50_000, payload.Length)]);
        });
        string target = Path.Combine(_data, "packs", "deep", "pack.bin");
        // Both forms must end in the same file: a relative path is resolved against the data
        // folder.
        string savePath = pathKind == "relative" ? Path.Combine("packs", "deep", "pack.bin") : target;
        var codes = new List<int>();
        var seen = new List<int>();

        Func<int> progress = HttpHelper.DownloadFile(server.Url("/pack.bin"), savePath, codes.Add);
        Await(() =>
        {
            int n = progress();
            // Only changes are kept, so the order check further down means that progress never
            // went backwards.
            if (seen.Count == 0 || seen[^1] != n) seen.Add(n);
            return codes.Count > 0;
        }, "the download callback");
        Passes(100);

        Assert.Equal(new[] { 0 }, codes);
        Assert.Equal(payload, File.ReadAllBytes(target));
        // The content is first written under a name with this suffix beside the target, and that
        // file must be gone once the download has succeeded.
        Assert.False(File.Exists(target + HttpHelper.PartialFileSuffix), "no partial file is left behind");
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(payload.Length, progress());
        Assert.Equal(payload.Length, progress()); // and it keeps the last count
    }

    [Fact]
    public void A_download_to_an_existing_file_replaces_it()
    {
        byte[] payload = Payload(1000, seed: 2);
        LoopbackHttpServer server = Serve(x => x.RespondAsync(200, payload));
        string target = Path.Combine(_data, "table.bin");
        File.WriteAllText(target, "an older and much longer content than the new file would ever leave in place, if it only overwrote the start of it...");
        var codes = new List<int>();

        HttpHelper.DownloadFile(server.Url("/table.bin"), target, codes.Add);
        Await(() => codes.Count > 0, "the download callback");

        Assert.Equal(new[] { 0 }, codes);
        Assert.Equal(payload, File.ReadAllBytes(target));
    }

    [Fact]
    public void A_stalled_download_is_aborted_after_the_stall_time_out_and_started_again()
    {
        byte[] payload = Payload(5000, seed: 3);
        int stalledRequest = 0;
        LoopbackHttpServer server = Serve(async x =>
        {
            // Only the first request stalls: it promises 5000 bytes, sends 100 and holds the
            // connection open. Any later request gets the whole payload.
            if (x.Request.Number > 1)
            {
                await x.RespondAsync(200, payload);
                return;
            }
            await x.WriteHeadAsync(200, payload.Length);
            await x.WriteAsync(payload[..100]);
            // The handler may run on another thread than the test, hence the volatile write here
            // and the volatile reads in the waits.
            Volatile.Write(ref stalledRequest, x.Request.Number);
            await x.HoldAsync();
        });
        string target = Path.Combine(_data, "stall.bin");
        var codes = new List<int>();
        float stall = ConnectionSetting.Instance!.HttpDownloadTimeout;

        Func<int> progress = HttpHelper.DownloadFile(server.Url("/stall.bin"), target, codes.Add);
        Await(() => Volatile.Read(ref stalledRequest) == 1 && progress() == 100, "the first 100 bytes, then silence");
        Pass(); // the stall watch sees the last progress
        // The clock is moved in two steps, first short of the time-out and then past it, which
        // ties the abort to the stall time and not to the number of passes.
        Host.Clock.Advance(stall - 0.1);
        Passes(20);
        AssertThat("the attempt is still waiting just below the stall time-out", server.RequestCount == 1 && codes.Count == 0);
        Host.Clock.Advance(0.2);
        Await(() => codes.Count > 0, "the download callback");

        Assert.Equal(new[] { 0 }, codes);
        Assert.Equal(2, server.RequestCount);
        Assert.Equal(payload, File.ReadAllBytes(target));
        // The second attempt counts from zero; if the 100 bytes of the first were added on, this
        // would be 5100.
        Assert.Equal(payload.Length, progress());
    }

    [Fact]
    public void A_download_stalling_on_every_attempt_reports_NET_FAILED_and_logs_the_address_without_its_query()
    {
        int stalledRequest = 0;
        LoopbackHttpServer server = Serve(async x =>
        {
            await x.WriteHeadAsync(200, 5000);
            await x.WriteAsync(new byte[100]);
            Volatile.Write(ref stalledRequest, x.Request.Number);
            await x.HoldAsync();
        });
        string target = Path.Combine(_data, "never.bin");
        var codes = new List<int>();

        Func<int> progress = HttpHelper.DownloadFile(server.Url("/never.bin?sig=abc123"), target, codes.Add);
        for (int attempt = 1; attempt <= HttpHelper.DownloadRetryCount; attempt++)
        {
            // Waits until this very attempt has delivered its 100 bytes; moving the clock earlier
            // could hit the previous attempt or one still connecting.
            Await(() => Volatile.Read(ref stalledRequest) == attempt && progress() == 100, $"attempt {attempt} stalling");
            Pass();
            Host.Clock.Advance(ConnectionSetting.Instance!.HttpDownloadTimeout + 0.5);
            Pass();
        }
        Await(() => codes.Count > 0, "the download callback");
        Passes(100);

        Assert.Equal(new[] { (int)LocalCode.NET_FAILED }, codes);
        // DownloadRetryCount includes the first attempt: three requests in all, not one plus three
        // repeats.
        Assert.Equal(3, server.RequestCount);
        Assert.False(File.Exists(target));
        // The last attempt's count remains after the failure, not the 300 bytes of all attempts
        // together.
        Assert.Equal(100, progress());
        string line = Assert.Single(Log.Errors);
        // The request carried "?sig=abc123", but the logged address ends at the path, so query
        // values stay out of the log.
        Assert.Equal($"下载文件:{server.Url("/never.bin")}失败,错误内容:Request aborted", line);
    }

    /// <summary>
    /// The "{data}-evil" row is a sibling folder whose path begins with the same characters as the
    /// data folder, so comparing bare string prefixes would let it through. The rows with ".."
    /// climb out only after the path is resolved. ".", "sub/" and the empty path name a folder and
    /// not a file.
    /// </summary>
    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("sub/../../outside.bin")]
    [InlineData("{root}/outside.bin")]
    [InlineData("{data}-evil/outside.bin")]
    [InlineData("{data}/sub/../../outside.bin")]
    [InlineData(".")]
    [InlineData("sub/")]
    [InlineData("")]
    public void A_download_outside_the_data_folder_is_refused_and_nothing_is_requested_or_written(string savePath)
    {
        LoopbackHttpServer server = Serve(x => x.RespondAsync(200, "payload"));
        // Attribute arguments must be constants, so the test's own folders are filled in here, and
        // slashes become the platform's separator.
        savePath = savePath.Replace("{root}", _root).Replace("{data}", _data).Replace('/', Path.DirectorySeparatorChar);
        var codes = new List<int>();

        HttpHelper.DownloadFile(server.Url("/f.bin"), savePath, codes.Add);
        Await(() => codes.Count > 0, "the refusal");
        Passes(100);

        Assert.Equal(new[] { (int)LocalCode.INVALID_ARG }, codes);
        Assert.Equal(0, server.RequestCount);
        // The data folder is still the only entry under the root, so not even an empty folder was
        // created for a refused path.
        Assert.Equal(new[] { _data }, Directory.GetFileSystemEntries(_root, "*", SearchOption.AllDirectories));
        Assert.Contains("refused", Assert.Single(Log.Errors));
    }

    [Fact]
    public void A_download_failing_on_every_attempt_keeps_the_old_file()
    {
        LoopbackHttpServer server = Serve(x => x.RespondAsync(404, "gone"));
        string target = Path.Combine(_data, "keep.bin");
        File.WriteAllText(target, "old");
        var codes = new List<int>();

        HttpHelper.DownloadFile(server.Url("/keep.bin"), target, codes.Add);
        Await(() => codes.Count > 0, "the download callback");

        Assert.Equal(new[] { (int)LocalCode.NET_FAILED }, codes);
        // An error status is retried just like a stall, up to the same three attempts.
        Assert.Equal(3, server.RequestCount);
        Assert.Equal("old", File.ReadAllText(target));
    }

    [Fact]
    public void A_download_whose_file_cannot_be_written_reports_the_failure_and_keeps_the_old_file()
    {
        LoopbackHttpServer server = Serve(x => x.RespondAsync(200, "new content"));
        string target = Path.Combine(_data, "locked.bin");
        File.WriteAllText(target, "old");
        // A folder where the new file would be written first makes that write fail.
        Directory.CreateDirectory(target + HttpHelper.PartialFileSuffix);
        var codes = new List<int>();

        HttpHelper.DownloadFile(server.Url("/locked.bin"), target, codes.Add);
        Await(() => codes.Count > 0, "the download callback");

        // The transfer itself succeeded, so the code is the one for a failure on the writing
        // thread and not NET_FAILED.
        Assert.Equal(new[] { (int)LocalCode.EXCEPTION_IN_THREAD }, codes);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.NotEmpty(Log.Errors);
    }

    [Fact]
    public void The_file_writer_is_a_lowest_priority_worker_that_stops_when_the_global_object_is_destroyed()
    {
        WorkerThread worker = HttpHelper.WorkThread;
        // Repeated reads give the same worker, so downloads share one writing thread.
        Assert.Same(worker, HttpHelper.WorkThread);
        Assert.Equal(30, worker.KeepFrameCount);
        Assert.Equal(ThreadPriority.Lowest, worker.Thread.Priority);
        Assert.False(worker.IsStopped);

        // Destroyed immediately and checked without running a frame, so the worker has to be
        // stopped within the destruction itself.
        EngineObject.DestroyImmediate(GlobalAdaptor.Instance.gameObject);

        Assert.True(worker.IsStopped);
    }
}
