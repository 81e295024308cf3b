namespace Game;

/// <summary>A view's status, in the order a view goes through them.</summary>
public enum eViewStatus
{
    Inited = 0,
    Show = 1,
    Showed = 2,
    Hide = 3,
    Hided = 4,
    Destory = 5,
    Invalid = 6,
}
