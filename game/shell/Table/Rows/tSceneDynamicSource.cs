namespace Game;

/// <summary>An object template that the arena and the zoo load on demand (scene items, terrain tiles, visitors, gift packs).</summary>
public sealed class tSceneDynamicSource
{
    public uint id;

    /// <summary>The object template's asset address.</summary>
    public string? path;
}
