using System.Text;
using Tessara;

namespace Tessara.Tests.core;

/// <summary>A seeded blocked-word list of Chinese-like words and texts over the same characters, for load and allocation checks.</summary>
internal static class FilterWorkload
{
    /// <summary>Adds <paramref name="words"/> words of 2 to 6 characters to the trie; returns a clean text of <paramref name="length"/> characters and a text with words in it.</summary>
    public static (string Clean, string Dirty) Install(int words, int length, int seed)
    {
        var random = new Random(seed);
        char Pick() => (char)(0x4E00 + random.Next(3000));
        var list = new List<string>(words);
        var b = new StringBuilder();
        for (int i = 0; i < words; i++)
        {
            b.Clear();
            int n = random.Next(2, 7);
            for (int k = 0; k < n; k++) b.Append(Pick());
            list.Add(b.ToString());
            FilterExtensions.SetFilterDic(list[^1]);
        }
        string clean;
        do
        {
            b.Clear();
            for (int k = 0; k < length; k++) b.Append(Pick());
            clean = b.ToString();
        }
        while (FilterExtensions.IsStFilter(clean));
        string dirty = clean[..20] + list[0] + clean[20..100] + list[1] + "12345678" + clean[100..];
        return (clean, dirty);
    }
}
