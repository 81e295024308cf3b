namespace Game;

/// <summary>What an item is (<c>tItem.type</c>); its <c>expand</c> field means something different for each.</summary>
public enum eItemType
{
    /// <summary>No type: an item id the item table does not know.</summary>
    None = 0,
    Coin = 1,
    Cup = 2,
    Skin = 3,
    AnimalType = 4,
    SceneCopy = 5,
    GiftPack = 6,
}
