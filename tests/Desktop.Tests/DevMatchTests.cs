/*
 * Plays 3000 headless frames of a match in one arena through ProgramProcess, then judges the run
 * only by what it wrote: the exit code, two lines of the log and the error lines of log.txt in the
 * data directory. The regular expressions depend on the exact wording of those two lines, so a
 * reworded line fails the test with the whole log as its message.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The development match, run as the program headless: its closing line tells what was seen.</summary>
public class DevMatchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zoo-dash-match").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("Arena1", "1")]
    [InlineData("Arena3", "109")]
    public void The_arena_rows_animals_are_made_through_battle_creation_and_roam_grow_wear_halos_and_wade(string arena, string look)
    {
        using var program = new ProgramProcess("--headless", "--match", arena, "--match-look", look, "--frames", "3000", "--data-dir", _dir, "--seed", "7", "--log-level", "LOG");
        Assert.Equal(0, program.WaitForExit(240));
        string log = program.Log;

        Match made = Regex.Match(log, $@"--match {arena}: (\d+) entities in, 0 failed");
        Assert.True(made.Success, log);
        Match seen = Regex.Match(log, $@"--match {arena}: over [\d.]+ s, of (\d+) animals (\d+) ran or walked and (\d+) waded; the halos wore (\d+) colours; (\d+) items were eaten and (\d+) lie about; the player grew from mass ([\d.]+) to ([\d.]+)\.");
        Assert.True(seen.Success, log);
        // Groups count from 1 in the pattern's order: 1 animals, 2 movers, 3 waders, 4 colours, 5
        // eaten, 6 lying about, 7 and 8 the masses. A group put into the pattern shifts the
        // numbers after it.
        int N(int g) => int.Parse(seen.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        double D(int g) => double.Parse(seen.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(int.Parse(made.Groups[1].Value), N(1));
        // One animal may have stood still: of 12 made, 11 that moved are enough.
        Assert.True(N(2) >= N(1) - 1, $"{N(2)} of {N(1)} ran or walked");
        Assert.True(N(3) >= 1, "somebody waded through the arena's water");
        Assert.True(N(4) >= 2, "the halos showed at least two colours of danger");
        Assert.True(N(5) >= 1 && N(6) >= 1, "items were eaten and others lie about");
        Assert.True(D(8) > D(7), "the player's animal grew");
        string[] errors = File.ReadAllLines(Path.Combine(_dir, "log.txt")).Where(l => l.StartsWith("[E]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }
}
