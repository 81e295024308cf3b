/*
 * Checks that the device identifier is created once, kept in a file and replaced when that file is
 * damaged. The data path, the identifier and the log sinks are static state, so the constructor
 * points them at a temporary folder and Dispose puts them back.
 */
using Engine;

namespace Engine.Tests.Core;

public class SystemInfoTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("device-id-tests").FullName;
    private readonly string _previousDataPath = Application.persistentDataPath;
    private readonly LogCapture _log = new();

    public SystemInfoTests()
    {
        Application.persistentDataPath = _folder;
        // Forgets an identifier already loaded, so the first read in a test goes to the new
        // folder.
        SystemInfo.ResetDeviceId();
        EngineLog.AddSink(_log);
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(_log);
        // Keeps this test's identifier from reaching later tests once its folder is gone.
        SystemInfo.ResetDeviceId();
        Application.persistentDataPath = _previousDataPath;
        Directory.Delete(_folder, recursive: true);
    }

    private string Kept => Path.Combine(_folder, SystemInfo.DeviceIdFileName);

    [Fact]
    public void The_install_identifier_is_made_once_and_read_back_on_the_next_start()
    {
        string first = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, File.ReadAllText(Kept));

        // Plays the part of a new start: the next read must come from the file.
        SystemInfo.ResetDeviceId();
        Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_damaged_identifier_file_is_replaced_with_a_warning()
    {
        File.WriteAllText(Kept, "not an id");
        string made = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", made);
        Assert.Equal(made, File.ReadAllText(Kept));
        Assert.Contains(_log.Warnings, w => w.Contains(Kept, StringComparison.Ordinal));
    }
}
