namespace Game;

/// <summary>The starting properties of one kind of battle entity.</summary>
public sealed class tEntity
{
    public uint id;

    /// <summary>The <see cref="eEntityType"/> of the row.</summary>
    public uint type;

    /// <summary>Initial values by <see cref="eEntityProperty"/>; keys past the array's end start at 0.</summary>
    public double[]? propertys;
}
