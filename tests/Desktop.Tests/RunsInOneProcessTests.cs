using Game;

namespace Desktop.Tests;

/// <summary>Whole headless runs of the program one after another in one process: each starts as the first would.</summary>
public class RunsInOneProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-runs").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>What the run's tables and log were when its player had just logged in.</summary>
    private sealed record Login(TableData<tItem>? Items, TableData<tName>? Names, bool AllTablesIn, string Log);

    /// <summary>
    /// One run on a data folder of its own, waiting until the player has logged in and then a few frames more;
    /// <paramref name="whileRunning"/> runs once before the first frame.
    /// </summary>
    private Login RunToLogin(string name, Action? whileRunning = null)
    {
        var stderr = new StringWriter();
        Login? seen = null;
        bool started = false;
        int code = ProgramRunner.Run(["--headless", "--frames", "30", "--data-dir", Path.Combine(_dir, name), "--seed", "4"], stderr, (() =>
        {
            if (!started)
            {
                started = true;
                whileRunning?.Invoke();
            }
            if (!GameProgress.LoggedIn) return false;
            seen = new Login(Table<tItem>.TableData, Table<tName>.TableData, TableMgr.tableNLoaded, stderr.ToString());
            return true;
        }, "the player logs in"));
        Assert.Equal(0, code);
        return seen!;
    }

    [Fact]
    public void A_second_run_logs_in_against_tables_it_loaded_itself_and_no_reactor_of_the_first_run_hears_it()
    {
        int run = 1;
        var heard = new List<string>();
        Login first = RunToLogin("first", () => EventEmitter.Register(typeof(GameStateChangeStartEvent), e =>
        {
            var change = (GameStateChangeStartEvent)e;
            heard.Add($"run {run}: {change.oldState} -> {change.newState}");
        }));
        Assert.True(first.AllTablesIn && first.Items is not null && first.Names is not null, first.Log);
        // The login goes on to the zoo within the frame it logs in.
        Assert.Equal(["run 1: Initial -> Login", "run 1: Login -> Lobby"], heard);

        run = 2;
        Login second = RunToLogin("second");

        Assert.True(second.AllTablesIn, "the second run logged in before its last table group was in:\n" + second.Log);
        Assert.NotNull(second.Items);
        Assert.NotNull(second.Names);
        Assert.NotSame(first.Items, second.Items);
        Assert.NotSame(first.Names, second.Names);
        Assert.True(Table<tItem>.Count > 0 && Table<tName>.Count > 0);
        Assert.DoesNotContain("was handed in after the parse workers were stopped", second.Log);
        Assert.DoesNotContain("该表无数据", second.Log);
        Assert.Equal(["run 1: Initial -> Login", "run 1: Login -> Lobby"], heard);
        PlayerBasicData basics = GamePlayer.CommonModel!.BasicData!;
        Assert.Equal(100.0, basics.Items[1]);
        Assert.Equal(1.0, basics.Items[30]);
    }
}
