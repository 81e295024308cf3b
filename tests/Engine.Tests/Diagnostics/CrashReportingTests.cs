/*
 * Checks that CrashReporting turns an exception into a report file plus an error log line, and
 * survives a folder it can't write to. The constructor points the process-wide data path at a
 * private temp folder before calling Init, and Dispose puts the old path back and removes whatever
 * the test left there.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Diagnostics;

public class CrashReportingTests : HostTest
{
    /// <summary>
    /// The GUID keeps runs apart, and nothing exists at this path until a test or the reporter
    /// makes it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crash-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string _previousDataPath = Application.persistentDataPath;

    /// <summary>
    /// The fixed start time is what makes the stamp 20240506-070809 in the file name predictable.
    /// </summary>
    public CrashReportingTests() : base(new HeadlessHostOptions { LocalStart = new DateTime(2024, 5, 6, 7, 8, 9) })
    {
        Application.persistentDataPath = _folder;
        CrashReporting.Init("3f9a1c07be");
    }

    [Fact]
    public void An_uncaught_exception_leaves_a_report_in_the_data_folder_and_an_error_line_naming_it()
    {
        string? path = CrashReporting.Report(new InvalidOperationException("the pen fell over"));

        Assert.NotNull(path);
        Assert.Equal(_folder, Path.GetDirectoryName(path));
        Assert.StartsWith("crash-20240506-070809-", Path.GetFileName(path));
        string text = File.ReadAllText(path);
        Assert.Contains("app: 3f9a1c07be", text);
        Assert.Contains("System.InvalidOperationException: the pen fell over", text);
        Assert.Contains(Log.Errors, e => e.Contains("System.InvalidOperationException") && e.Contains(path));

        AssertThat("a second report never overwrites the first", CrashReporting.Report(new Exception("again")) != path);
    }

    [Fact]
    public void A_report_that_cannot_be_written_still_logs_and_never_throws()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_folder)!);
        // A plain file now holds the folder's name, so no directory can be made there and the
        // write must fail.
        File.WriteAllText(_folder, "a file where the data folder should be");

        string? path = CrashReporting.Report(new InvalidOperationException("boom"));

        Assert.Null(path);
        Assert.Contains(Log.Errors, e => e.Contains("no crash report could be written"));
    }

    public override void Dispose()
    {
        CrashReporting.ResetForNewWorld();
        Application.persistentDataPath = _previousDataPath;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        else if (File.Exists(_folder)) File.Delete(_folder);
        base.Dispose();
    }
}
