namespace Tessara;

/// <summary>Process-local numeric ids (sound plays, effects, attachments, sort records) and random identifier texts.</summary>
public static class UUID
{
    private static uint lowIndex = 2022;
    private static uint highIndex;

    /// <summary>The next id: 2023, 2024 and so on, wrapping after 4294967295.</summary>
    public static ulong newID => unchecked(++lowIndex);

    /// <summary>The low 32 bits of <paramref name="serverUUID"/> under a counter in the high 32 bits.</summary>
    public static long GetLocalUUID(long serverUUID)
    {
        uint high = unchecked(++highIndex);
        return (long)((ulong)high << 32 | (ulong)(uint)serverUUID);
    }

    /// <summary>A new random 128-bit identifier as 32 lower-case hexadecimal digits.</summary>
    public static string GerenateGUID() => Guid.NewGuid().ToString("N");

    /// <summary>Ids start again from 2023, as in a fresh process.</summary>
    internal static void ResetForNewWorld()
    {
        lowIndex = 2022;
        highIndex = 0;
    }
}
