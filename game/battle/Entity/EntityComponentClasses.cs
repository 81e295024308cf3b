namespace Game;

/// <summary>
/// The component classes that battle creation adds after the motion component, and the one whose death handling the
/// data component calls. A class the game does not have yet stays null: its creation step then reports 0 at once
/// and the chain goes on, and without a damage class no entity dies of its mass.
/// </summary>
public static class EntityComponentClasses
{
    // Tests and development views plug stand-ins in or leave classes out: each world starts with the game's own.
    static EntityComponentClasses() => Tessara.FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    /// <summary>Every class back to the game's own.</summary>
    internal static void ResetForNewWorld()
    {
        Bubble = typeof(EntityBubbleComponent);
        Pick = typeof(EntityPickComponent);
        AI = typeof(EntityAIComponent);
        Attack = typeof(EntityAttackComponent);
        Damage = typeof(EntityDamageComponent);
    }

    /// <summary>Name tag and floating texts (animals only).</summary>
    public static Type? Bubble = typeof(EntityBubbleComponent);

    /// <summary>Scene-item pick-up (animals only).</summary>
    public static Type? Pick = typeof(EntityPickComponent);

    /// <summary>The behaviour tree (every entity but the player's).</summary>
    public static Type? AI = typeof(EntityAIComponent);

    /// <summary>Charging and ramming (every kind but the creature that is eaten).</summary>
    public static Type? Attack = typeof(EntityAttackComponent);

    /// <summary>Being hit (every kind but the creature that rams); it must be an <see cref="IEntityDeathHandler"/>.</summary>
    public static Type? Damage = typeof(EntityDamageComponent);
}

/// <summary>The death handling of the damage component, run by the data component when the mass falls to 0 or below.</summary>
public interface IEntityDeathHandler
{
    /// <summary>Handles the death; it sets the data component's <see cref="EntityDataComponent.IsDead"/>.</summary>
    void HandDead();
}

/// <summary>The pick-up component's running temporary changes, which the water rule leaves out of the speed it scales.</summary>
public interface IEntityTempProperties
{
    /// <summary>The sum of the running temporary changes of <paramref name="property"/>.</summary>
    double GetTempPropertyValue(eEntityProperty property);
}

/// <summary>The attack component's skill attack, which computer-controlled entities start from their behaviour tree.</summary>
public interface IEntitySkillAttack
{
    /// <summary>Starts a skill attack; <paramref name="onFinish"/> hears 0 when it ran to its end, a failure code when it did not start or was broken off.</summary>
    void SkillAttack(Action<int>? onFinish);
}
