using System.Globalization;
using Tessara;

namespace Game;

/// <summary>
/// The numbers the match screen writes every second (the time left, the places, the "37kg" masses) and the changes
/// floating over the player's animal ("+3"), each made once and kept, so a running match writes its texts without
/// making new strings.
/// </summary>
public static class MatchTexts
{
    /// <summary>How many masses are kept before the store starts again (a long match meets a few hundred).</summary>
    public const int MaxKept = 4096;

    private static readonly Dictionary<long, string> _times = new(128);
    private static readonly Dictionary<int, string> _numbers = new(32);
    private static readonly Dictionary<int, string> _masses = new(256);
    private static readonly Dictionary<int, string> _changes = new(64);

    /// <summary>The masses <see cref="Prepare"/> makes ahead (an animal rarely grows past them in one match).</summary>
    public const int PreparedMasses = 512;

    /// <summary>
    /// Makes the texts of every second up to <paramref name="seconds"/>, every place up to <paramref name="places"/>,
    /// the masses up to <see cref="PreparedMasses"/> and the changes up to <see cref="PreparedChanges"/> either way.
    /// </summary>
    public static void Prepare(int seconds, int places)
    {
        for (int s = 0; s <= seconds; s++) Time(s);
        for (int n = 1; n <= places; n++) Number(n);
        for (int m = 0; m < PreparedMasses; m++) Mass(m);
        for (int c = -PreparedChanges; c <= PreparedChanges; c++) Change(c);
    }

    /// <summary>The experience changes <see cref="Prepare"/> makes ahead, either way.</summary>
    public const int PreparedChanges = 64;

    /// <summary>The time left as the countdown shows it ("01:30", "09").</summary>
    public static string Time(long seconds) => Kept(_times, seconds, static s => DateTimeExtensions.Format(s));

    /// <summary>A place in the ranking.</summary>
    public static string Number(int n) => Kept(_numbers, n, static v => v.ToString(CultureInfo.InvariantCulture));

    /// <summary>An experience change as it floats up: "+n" for a gain, the plain (negative) number otherwise.</summary>
    public static string Change(int n) => Kept(_changes, n, static v => v > 0 ? "+" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture));

    /// <summary>A mass followed by "kg".</summary>
    public static string Mass(int exp) => Kept(_masses, exp, static v => v.ToString(CultureInfo.InvariantCulture) + "kg");

    private static string Kept<T>(Dictionary<T, string> store, T key, Func<T, string> make) where T : notnull
    {
        if (store.TryGetValue(key, out string? text)) return text;
        if (store.Count >= MaxKept) store.Clear();
        text = make(key);
        store[key] = text;
        return text;
    }
}
