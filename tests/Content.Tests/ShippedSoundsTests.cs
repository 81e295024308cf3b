/*
 * Makes each sound from its recipe in memory and measures the decoded samples instead of the
 * shipped files. Make runs SoundStep and caches the result; the theories then apply shared level
 * checks and their own checks for one-shots, music loops and run loops. The loop tests judge the
 * join by comparing the jump from last sample to first with the jumps inside the sound. Sample
 * counts throughout assume mono sound at 22050 samples a second.
 */
using ContentBuilder;
using Engine;

namespace Content.Tests;

/// <summary>
/// The game's own sounds, checked by numbers since nobody listens in CI: lengths, levels below clipping, no offset,
/// silent edges and decaying tails for one-shots, and a seamless join for the music loops.
/// </summary>
public class ShippedSoundsTests
{
    /// <summary>The animals' voices: each kind's call (its dash) and grunt (its butt).</summary>
    private static readonly string[] Kinds =
    {
        "Leopard", "Eagle", "Crocodile", "Wolf", "Dinosaur", "Lion", "Bear", "Giraffe", "Hippo", "Pig", "Cow", "Zebra", "Snake", "Rhino", "Rabbit",
    };

    /// <summary>
    /// Each name, with a band from 1 to 4, forms a recipe path such as Animal/Run/Paws_1.
    /// </summary>
    private static readonly string[] Feet = { "Paws", "Hooves", "Heavy", "Wings", "Slither", "Hop" };

    /// <summary>
    /// Joins the 18 fixed sounds with two voices for each of the 15 kinds, 48 cases in all. A kind
    /// added to the list therefore needs both a _Call and a _Grunt recipe.
    /// </summary>
    public static TheoryData<string, double, double> OneShots
    {
        get
        {
            var data = new TheoryData<string, double, double>();
            foreach ((string name, double min, double max) in Fixed) data.Add(name, min, max);
            foreach (string k in Kinds)
            {
                data.Add($"Animal/Voice/{k}_Call", 0.3, 1.2);
                data.Add($"Animal/Voice/{k}_Grunt", 0.15, 0.4);
            }
            return data;
        }
    }

    public static TheoryData<string> RunLoops => new(Feet);

    /// <summary>
    /// Path below the Sound folder without its extension, then the shortest and longest length
    /// allowed, in seconds.
    /// </summary>
    private static readonly (string, double, double)[] Fixed =
    {
        ("Animal/bump", 0.1, 0.3),
        ("Animal/dash", 0.3, 0.8),
        ("Animal/brake", 0.3, 0.8),
        ("Ui/click", 0.03, 0.15),
        ("Ui/open", 0.15, 0.5),
        ("Ui/close", 0.15, 0.5),
        ("Item/coin", 0.2, 0.8),
        ("Animal/footstep", 0.05, 0.2),
        ("Animal/charge", 0.3, 1.0),
        ("Battle/hit", 0.1, 0.4),
        ("Battle/knockback", 0.5, 1.5),
        ("Battle/death", 0.6, 1.2),
        ("Battle/levelup", 0.5, 1.5),
        ("Battle/countdown", 0.1, 0.4),
        ("Battle/go", 0.2, 0.8),
        ("Battle/win", 1.0, 3.0),
        ("Battle/lose", 0.8, 2.5),
        ("Scene/pen_upgrade", 0.8, 2.0),
    };

    /// <summary>
    /// Guarded by a lock on itself. The sample arrays are shared between tests, so they must not be
    /// changed in place.
    /// </summary>
    private static readonly Dictionary<string, (float[] Samples, WavInfo Info)> Made = new();

    private static (float[] Samples, WavInfo Info) Make(string name)
    {
        // The lock is held while the sound is made, so two tests asking for one name make it once.
        // A recipe that throws stores nothing and is tried again at the next call.
        lock (Made)
        {
            if (Made.TryGetValue(name, out var made)) return made;
            string rel = $"Sound/{name}.wav.recipe.json";
            byte[] file = SoundStep.Make(File.ReadAllText(Path.Combine(SourceTree.WorkDir, rel)), rel);
            float[] samples = WavFile.DecodeSamples(file, out WavInfo info);
            return Made[name] = (samples, info);
        }
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        // An empty span gives 0, where the division would give NaN.
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Full scale is 1, so a peak of at most 0.9 leaves headroom. A mean away from zero is a
    /// constant offset, and the RMS floor catches a sound that is one short spike and otherwise
    /// near silence.
    /// </summary>
    private static void AssertLevels(string name, float[] s)
    {
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.True(Math.Abs(s.Average()) < 0.005, $"{name}: offset {s.Average()}");
        Assert.True(Rms(s) > 0.05, $"{name} is audible");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_is_short_clean_at_its_edges_and_dies_away(string name, double minSeconds, double maxSeconds)
    {
        (float[] s, WavInfo info) = Make(name);
        Assert.Equal((1, 22050), (info.Channels, info.SampleRate));
        Assert.InRange(info.Length, minSeconds, maxSeconds);
        AssertLevels(name, s);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts and ends in silence");
        // No click at the start: the first half millisecond is still rising towards the sound's level.
        float peak = s.Max(MathF.Abs);
        // 11 samples at 22050 a second are 0.499 ms. With a peak of 0.5, they may reach 0.3 at
        // most.
        float opening = s.AsSpan(0, 11).ToArray().Max(MathF.Abs);
        Assert.True(opening <= 0.6f * peak, $"{name} opens at {opening:0.000} of a {peak:0.000} peak: it starts with a click");
        // The division drops up to nine samples. With 4414 samples a tenth is 441; the ten windows
        // stop at 4410, while the tail runs from 3969 to the very end.
        int tenth = s.Length / 10;
        double loudest = Enumerable.Range(0, 10).Max(k => Rms(s.AsSpan(k * tenth, tenth)));
        double tail = Rms(s.AsSpan(9 * tenth));
        Assert.True(tail < 0.25 * loudest, $"{name}: its last tenth ({tail:0.000}) has died away from its loudest ({loudest:0.000})");
    }

    [Theory]
    [InlineData("Bgm/lobby", 120, 32)]
    [InlineData("Bgm/battle", 150, 32)]
    [InlineData("Scene/zoo_ambience", 120, 24)]
    public void A_music_loop_is_whole_bars_at_an_even_level_and_joins_its_end_to_its_start(string name, int bpm, int beats)
    {
        (float[] s, WavInfo info) = Make(name);
        // Whole-number arithmetic: 32 beats at 120 bpm are 352800 frames (16 s), 32 at 150 are
        // 282240 (12.8 s) and 24 at 120 are 264600 (12 s). One frame too many or too few would
        // shift the beat at each repeat.
        Assert.Equal(beats * 60 * 22050 / bpm, info.FrameCount);
        Assert.InRange(info.Length, 8.0, 16.0);
        AssertLevels(name, s);

        var jumps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) jumps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(jumps);
        // The step size that 99 % of the sound's own steps do not exceed. A seam no larger than
        // this is lost among them, whereas a fixed limit would depend on how bright or loud the
        // music is.
        float typical = jumps[(int)(jumps.Length * 0.99)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"{name}: the seam jumps {seam:0.0000}, more than 99 % of its steps ({typical:0.0000})");

        int second = 22050;
        double head = Rms(s.AsSpan(0, second)), end = Rms(s.AsSpan(s.Length - second));
        // Compares the first and last second, so the level does not jump when the loop starts
        // over.
        Assert.InRange(head / end, 0.6, 1.6);
        // Four beats make a bar: 44100 samples at 120 bpm, 35280 at 150.
        int bar = 4 * 60 * 22050 / bpm;
        double[] bars = Enumerable.Range(0, beats / 4).Select(b => Rms(s.AsSpan(b * bar, bar))).ToArray();
        Assert.True(bars.Min() > 0.5 * bars.Max(), $"{name}: every bar plays ({string.Join(", ", bars.Select(b => b.ToString("0.000")))})");
    }

    /// <summary>
    /// The run loops of one kind of feet, lightest to heaviest: each half a second, joining its end to its start,
    /// every step heard, and the heavier bands stepping less often (a hop is two quick pats).
    /// </summary>
    [Theory]
    [MemberData(nameof(RunLoops))]
    public void The_run_loops_of_a_kind_of_feet_join_seamlessly_and_step_less_often_as_the_animal_gets_heavier(string feet)
    {
        var steps = new int[4];
        for (int band = 1; band <= 4; band++)
        {
            string name = $"Animal/Run/{feet}_{band}";
            (float[] s, WavInfo info) = Make(name);
            // 11025 frames are half a second, the same in all bands, so step counts can be
            // compared directly.
            Assert.Equal(11025, info.FrameCount);
            float peak = s.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 0.9f);
            Assert.True(Math.Abs(s.Average()) < 0.005, $"{name}: offset {s.Average()}");
            var jumps = new float[s.Length - 1];
            for (int i = 1; i < s.Length; i++) jumps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
            Array.Sort(jumps);
            Assert.True(MathF.Abs(s[0] - s[^1]) <= jumps[(int)(jumps.Length * 0.99)], $"{name}: the seam jumps");
            // The threshold follows each loop's own peak, so a quieter band is not counted as
            // having fewer steps.
            steps[band - 1] = Onsets(s, 0.5f * peak);
        }
        // Compares bands 1, 2 and 4. Counts of 4, 3, 3, 2 pass, while 3, 3, 3, 3 fail because the
        // last comparison is strict.
        Assert.True(steps[0] >= steps[1] && steps[1] >= steps[3] && steps[0] > steps[3], $"{feet}: steps per loop {string.Join(", ", steps)}");
    }

    /// <summary>How many times the sound rises above <paramref name="level"/> after a quiet of at least 50 ms.</summary>
    private static int Onsets(float[] s, float level)
    {
        // Starting at the largest int makes a sound that is loud from its first sample count as a
        // step. The counter stops at that value, since one more would wrap to a negative number
        // and hide the step.
        int count = 0, quiet = int.MaxValue;
        // 50 ms at 22050 samples a second. The wave dips below the level many times within one
        // step, and those short dips must not start a new one.
        const int gap = 1102;
        foreach (float x in s)
        {
            if (MathF.Abs(x) >= level)
            {
                if (quiet >= gap) count++;
                quiet = 0;
            }
            else if (quiet < int.MaxValue) quiet++;
        }
        return count;
    }

    [Fact]
    public void The_whole_set_stays_small()
    {
        // Sums the WAV files made from the recipes, not the recipe texts. Each is made afresh and
        // none is kept, and the lower bound catches a set that has lost many of its sounds.
        long bytes = Directory.EnumerateFiles(Path.Combine(SourceTree.WorkDir, "Sound"), "*.wav.recipe.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(SourceTree.WorkDir, f).Replace('\\', '/'))
            .Sum(rel => (long)SoundStep.Make(File.ReadAllText(Path.Combine(SourceTree.WorkDir, rel)), rel).Length);
        // Room for the zoo's twelve-second ambience loop besides the short effects (the match's death sound among
        // them) and the two music loops.
        Assert.InRange(bytes, 1_000_000, 3_800_000);
    }
}
