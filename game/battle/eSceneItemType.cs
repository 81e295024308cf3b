namespace Game;

/// <summary>The kinds of scene item.</summary>
public enum eSceneItemType
{
    Fattening = 0,
    Acceleration = 1,
    Common = 2,
    COUNT = 3,
}
