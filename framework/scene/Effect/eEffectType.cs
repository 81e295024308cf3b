namespace Tessara;

/// <summary>Where an effect shows: on the UI layer, following a canvas's sorting, or in the scene.</summary>
public enum eEffectType
{
    /// <summary>On the UI layer.</summary>
    UI = 0,

    /// <summary>Anywhere else.</summary>
    SCENE = 1,
}
