namespace Game;

/// <summary>A tuning value read by id; one value field per row is meaningful.</summary>
public sealed class tGlobal
{
    public uint id;
    public int intValue;
    public string? strValue;
    public bool boolValue;
    public double doubleValue;
    public int[]? intArrValue;
    public string[]? strArrValue;
    public bool[]? boolArrValue;
    public double[]? doubleArrValue;
}
