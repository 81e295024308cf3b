namespace Game;

/// <summary>The bubble component's floating experience texts, which attack, damage and pick-up show for the player's animal.</summary>
public interface IEntityExpFloating
{
    /// <summary>Floats an experience change: a gain above 0, a loss below.</summary>
    void ExpChangeFloating(int content);
}

/// <summary>The pick-up component's running scene-item changes, which a death takes back.</summary>
public interface IEntitySceneItemChanges
{
    /// <summary>Takes back every running change of a picked scene item, first to last.</summary>
    void ResumeAllSceneItemPropChanged();
}

/// <summary>Calls into the components that combat reaches through the plugged classes (a class not plugged in yet is skipped).</summary>
public static class CombatHooks
{
    /// <summary>Floats <paramref name="content"/> over the entity through its bubble component, if it has one.</summary>
    public static void FloatExp(Entity? entity, int content)
    {
        if (entity is null || EntityComponentClasses.Bubble is not { } bubble) return;
        if (entity.GetComponent(bubble) is IEntityExpFloating floating) floating.ExpChangeFloating(content);
    }

    /// <summary>Takes back the entity's running scene-item changes through its pick-up component, if it has one.</summary>
    public static void ResumeSceneItems(Entity? entity)
    {
        if (entity is null || EntityComponentClasses.Pick is not { } pick) return;
        if (entity.GetComponent(pick) is IEntitySceneItemChanges changes) changes.ResumeAllSceneItemPropChanged();
    }
}
