namespace Engine;

/// <summary>A data object that lives outside the scene hierarchy (settings assets and the like).</summary>
public abstract class SettingsObject : EngineObject
{
}
