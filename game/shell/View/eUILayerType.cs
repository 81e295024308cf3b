namespace Game;

/// <summary>The nine UI layers, back to front: a view of a later layer always draws over one of an earlier layer.</summary>
public enum eUILayerType
{
    Scene = 0,
    Default = 1,
    FullScreen = 2,
    Tip = 3,
    Announcement = 4,
    Loading = 5,
    Guide = 6,
    ScreenCAP = 7,
    GM = 8,
}
