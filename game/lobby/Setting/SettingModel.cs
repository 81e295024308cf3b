namespace Game;

/// <summary>The player's settings (music and sound switches).</summary>
public sealed class SettingModel : Model
{
}
