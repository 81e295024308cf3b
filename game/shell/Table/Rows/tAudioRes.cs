namespace Game;

/// <summary>A sound: its clip's address.</summary>
public sealed class tAudioRes
{
    public uint id;

    /// <summary>The sound clip's asset address.</summary>
    public string? path;
}
