namespace Game;

/// <summary>A pick-up lying in the arena: its template, kind, effect and the property changes it gives.</summary>
public sealed class tSceneItem
{
    public uint id;

    /// <summary>The <see cref="tSceneDynamicSource"/> row of the item's template.</summary>
    public uint sourceId;

    /// <summary>An <see cref="eSceneItemType"/>.</summary>
    public uint type;

    /// <summary>Effect played on the animal that picks it up; 0 = none.</summary>
    public uint attachEffectId;

    /// <summary>Seconds after which the changes are taken back; negative = never.</summary>
    public int propertyTimes;

    /// <summary>Seconds after which a picked item comes back; 0 = never used up; negative = never comes back.</summary>
    public float refreshTime;

    /// <summary>Rows of [property key, amount added].</summary>
    public uint[][]? propertys;
}
