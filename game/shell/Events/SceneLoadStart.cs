namespace Game;

/// <summary>An arena's scene is about to load.</summary>
public class SceneLoadStart : Event
{
    public uint CopyID;
    public uint SceneID;
}
