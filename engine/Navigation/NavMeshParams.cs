namespace Engine;

/// <summary>The tile grid of a navigation mesh and the agent it was made for.</summary>
public sealed record NavMeshParams
{
    /// <summary>World X of the grid's lower corner.</summary>
    public float OriginX { get; init; }

    /// <summary>World Z of the grid's lower corner.</summary>
    public float OriginZ { get; init; }

    /// <summary>Width of a tile along X (positive).</summary>
    public float TileWidth { get; init; } = 1f;

    /// <summary>Depth of a tile along Z (positive).</summary>
    public float TileDepth { get; init; } = 1f;

    /// <summary>Tile columns (1 to 1024).</summary>
    public int TilesX { get; init; } = 1;

    /// <summary>Tile rows (1 to 1024).</summary>
    public int TilesZ { get; init; } = 1;

    /// <summary>The agent radius the walkable area was shrunk by (for reference; queries do not read it).</summary>
    public float AgentRadius { get; init; }

    /// <summary>The agent height (for reference).</summary>
    public float AgentHeight { get; init; }

    /// <summary>The highest step between neighbouring polygons the agent can take.</summary>
    public float AgentClimb { get; init; }
}
