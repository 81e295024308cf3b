namespace Game;

/// <summary>The property keys of a battle entity, each value with its maximum (note SPRINGBACK before SPRINGBACK_MAX).</summary>
public enum eEntityProperty : uint
{
    MOVE_SPEED_MAX = 0,
    MOVE_SPEED = 1,
    MASS_MAX = 2,
    MASS = 3,
    CHARGE_MAX = 4,
    CHARGE = 5,
    SKILLDISTANCE_MAX = 6,
    SKILLDISTANCE = 7,
    SPRINGBACK = 8,
    SPRINGBACK_MAX = 9,
    EXP = 10,
    EXP_MAX = 11,
    COUNT = 12,
}
