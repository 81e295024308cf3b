namespace Game;

/// <summary>The pick-up component's way to apply a scene item as if it had been picked up (the super revive's bonus).</summary>
public interface IEntitySceneItemTrigger
{
    /// <summary>Applies the scene item row <paramref name="sceneItemId"/> to the entity.</summary>
    void TriggerSceneItem(uint sceneItemId);
}
