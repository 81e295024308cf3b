namespace Game;

/// <summary>The kind of a battle participant or zoo animal: thirteen animals and two neutral creatures.</summary>
public enum eEntityType
{
    None = 0,
    Leopard = 1,
    Eagle = 2,
    Crocodile = 3,
    Wolf = 4,
    Dinosaur = 5,
    Lion = 6,
    Bear = 7,
    Giraffe = 8,
    Hippo = 9,
    Pig = 10,
    Cow = 11,
    Zebra = 12,
    Snake = 13,

    /// <summary>The neutral creature that rams and is never hurt.</summary>
    NPC_COMBAT = 14,

    /// <summary>The neutral creature that is hurt and never rams.</summary>
    NPC_EATEN = 15,

    /// <summary>The number of kinds.</summary>
    Count = 16,
}
