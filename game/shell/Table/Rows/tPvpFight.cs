namespace Game;

/// <summary>One match set-up of an arena, in force from a cup count on.</summary>
public sealed class tPvpFight
{
    public uint id;

    /// <summary>The least cup count for which this row applies.</summary>
    public uint cupCount;

    /// <summary>The arena (tCopy id).</summary>
    public uint copyId;

    /// <summary>Behaviour-tree ids: [0] animals, [1] the ramming creature, [2] the creature that is eaten.</summary>
    public uint[]? behaviorTrees;

    /// <summary>Match length in seconds.</summary>
    public uint playTimes;

    /// <summary>Appearance ids of the computer-controlled entities, one per entity.</summary>
    public uint[]? enemyAps;

    /// <summary>Transform ids of their birth points, index by index; 0 = a random legal point.</summary>
    public uint[]? enemyBrithPoints;

    public float enemyReviveKeepMassRate;

    public float enemyBrithOffsets;

    /// <summary>Seconds from an enemy's death to its respawn.</summary>
    public uint enemyReviveTime;

    /// <summary>Scene items placed in the match.</summary>
    public uint[]? sceneItems;

    /// <summary>Transform ids of the scene items' places.</summary>
    public uint[]? sceneItemTrans;
}
