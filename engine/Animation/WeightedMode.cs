namespace Engine;

/// <summary>Which tangents of a key carry a weight. The integer values are the engine's stored values.</summary>
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = 3,
}
