namespace Tessara;

/// <summary>The sound channels. Each has its own sources below "AudioGroup" and is muted or switched on as a whole.</summary>
public enum AudioChannel : int
{
    Background = 0,
    Record = 1,
    Npc = 2,
    Guide = 3,
    Ui = 4,
    Player = 5,
    SkillEffect = 6,
    SceneEffect = 7,
}
