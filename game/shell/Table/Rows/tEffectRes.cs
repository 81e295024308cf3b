namespace Game;

/// <summary>An effect: its template's address.</summary>
public sealed class tEffectRes
{
    public uint id;

    /// <summary>The effect template's asset address.</summary>
    public string? path;
}
