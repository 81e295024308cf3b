using Tessara;

namespace Game;

/// <summary>A display name for an animal or the player.</summary>
public sealed class tName
{
    public uint id;

    public string? name;

    /// <summary>The name of a row drawn at random with the seeded generator; empty with an error when the table has no rows.</summary>
    public static string GetRandName()
    {
        int count = Table<tName>.Count;
        if (count <= 0)
        {
            // Drawing from an empty range would divide by zero.
            ULogger.Error(0, "tName has no rows: no name can be drawn");
            return string.Empty;
        }
        return Table<tName>.At(SRandom.Range(0, count))?.name ?? string.Empty;
    }
}
