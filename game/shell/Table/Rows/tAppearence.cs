namespace Game;

/// <summary>One look of an animal or creature; its id is the appearance (skin) id.</summary>
public sealed class tAppearence
{
    public uint id;

    /// <summary>The <see cref="eEntityType"/> whose look this is.</summary>
    public uint entityType;

    /// <summary>The first folder under "Appearence/".</summary>
    public string? resType;

    /// <summary>The model folder and file stem.</summary>
    public string? rootDir;

    /// <summary>The skin variant of the skin template's address.</summary>
    public string? skinId;

    /// <summary>The animator controller variant shown in the zoo.</summary>
    public string? animCtrl_show;

    /// <summary>The animator controller variant used in a match.</summary>
    public string? animCtrl_fight;

    /// <summary>Extra materials added to the renderers.</summary>
    public string[]? appendMaterials;

    public uint scale;

    /// <summary>Material quality: LOW 0, MID 1, HI 2.</summary>
    public uint quality;
}
