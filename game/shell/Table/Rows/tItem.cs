namespace Game;

/// <summary>An item the player can own: coins, cups, skins, animals, arenas, gift packs.</summary>
public sealed class tItem
{
    public uint id;

    /// <summary>Language id of the item's name.</summary>
    public uint name;

    /// <summary>An <see cref="eItemType"/>.</summary>
    public uint type;

    public uint quality;

    /// <summary>By type: a skin's appearance id, an animal's <see cref="eEntityType"/>, an arena's tCopy id, a gift pack's dynamic-source id.</summary>
    public uint expand;

    /// <summary>Sprite name of the icon.</summary>
    public string? icon;

    public string? sceneDropPath;

    /// <summary>Language id of the description.</summary>
    public uint desc;

    /// <summary>A gift pack's contents: "item id|least|most".</summary>
    public string? mark;
}
