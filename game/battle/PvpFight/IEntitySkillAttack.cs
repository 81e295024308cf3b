namespace Game;

/// <summary>The dash of the attack component, which the match screen fires when the joystick is let go.</summary>
public interface IEntitySkillAttack
{
    /// <summary>
    /// Starts the skill attack (wind-up, dash, brake) when the charge is full; otherwise refuses it.
    /// <paramref name="onFinish"/> (may be none) hears how it ended.
    /// </summary>
    void SkillAttack(Action<int>? onFinish);
}

/// <summary>The pick-up component's way to apply a scene item as if it had been picked up (the super revive's bonus).</summary>
public interface IEntitySceneItemTrigger
{
    /// <summary>Applies the scene item row <paramref name="sceneItemId"/> to the entity.</summary>
    void TriggerSceneItem(uint sceneItemId);
}
