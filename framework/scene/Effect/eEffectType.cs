namespace Tessara;

/// <summary>Where an effect shows: on the UI layer, following a canvas's sorting, or in the scene.</summary>
public enum eEffectType
{
    UI = 0,
    SCENE = 1,
}
