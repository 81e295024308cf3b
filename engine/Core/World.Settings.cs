namespace Engine;

public sealed partial class World
{
    /// <summary>The project's layer and tag names; the built-ins until the host loads the project settings.</summary>
    public TagsAndLayers TagsAndLayers { get; set; } = TagsAndLayers.BuiltIn;

    /// <summary>The device's location service; the desktop's has no location, and tests may put another in its place.</summary>
    public LocationService Location { get; set; } = new();

    /// <summary>The clipboard text fields copy to and paste from; the desktop's reads the window system's.</summary>
    public Clipboard Clipboard { get; set; } = new();
}
