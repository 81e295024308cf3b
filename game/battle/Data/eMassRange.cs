namespace Game;

/// <summary>How an attacker's mass compares with a target's.</summary>
public enum eMassRange
{
    /// <summary>Heavier by more than the kill margin: the attacker kills the target.</summary>
    Big = 0,

    /// <summary>Heavier or equal, within the margin.</summary>
    Normal = 1,

    /// <summary>Lighter, within the margin.</summary>
    Small = 2,

    /// <summary>Lighter by more than the margin.</summary>
    LessThanSmall = 3,
}
