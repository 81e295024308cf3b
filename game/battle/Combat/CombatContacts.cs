using Engine;
using Tessara;

namespace Game;

/// <summary>
/// Runs both sides of a contact between two battle models once and in a fixed order, whichever model the physics
/// reports it to first. The physics tells each of the two models about a contact separately; the attack component
/// (its attack collider touched something) and the damage component (its body was touched by an attack collider)
/// both hand their report here, and the first report of a pair in a frame runs every side of it:
/// <list type="number">
/// <item>the attack sides first (so a killer is paid its kill experience before its victim dies), the entity with
/// the lower id first when both models' attack colliders are involved;</item>
/// <item>then the damage sides, lower entity id first.</item>
/// </list>
/// The second report of the same pair in that frame finds it done. A side whose entity was freed, or whose component
/// was removed or disabled, by an earlier side is skipped. An exception in one side is logged here and goes no
/// further: the other sides and the rest of the physics step still run.
/// </summary>
/// <remarks>Main thread only. Allocates nothing once its list has grown to the frame's number of contacts.</remarks>
public static class CombatContacts
{
    private static readonly List<long> Handled = new(64);
    private static int _frame = int.MinValue;
    private static World? _world;

    /// <summary>Contacts run since the program started (for tests and measurements).</summary>
    public static long Resolved { get; private set; }

    /// <summary>Exceptions caught in a side of a contact (for tests and measurements).</summary>
    public static long Failures { get; private set; }

    /// <summary>
    /// One model heard a trigger entry of <paramref name="self"/> (its own collider's adaptor) with
    /// <paramref name="other"/>. Runs the whole contact unless it has run in this frame already.
    /// </summary>
    public static void Report(WorldEventAdaptor self, Collider other)
    {
        if (!EngineObject.Alive(self) || !EngineObject.Alive(other)) return;
        World? world = World.Current;
        int frame = world?.FrameCount ?? 0;
        if (frame != _frame || !ReferenceEquals(world, _world))
        {
            _frame = frame;
            _world = world;
            Handled.Clear();
        }
        int a = self.gameObject.InstanceId, b = other.gameObject.InstanceId;
        long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        if (Handled.Contains(key)) return;
        Handled.Add(key);

        Appearence? modelA = self.GetComponentInParent<Appearence>(includeInactive: true);
        Appearence? modelB = other.GetComponentInParent<Appearence>(includeInactive: true);
        // Only contacts between two different models are battle contacts.
        if (modelA is null || modelB is null || ReferenceEquals(modelA, modelB)) return;
        WorldEventAdaptor? adaptorB = other.GetComponent<WorldEventAdaptor>();
        Collider? colliderA = self.GetComponent<Collider>();
        if (adaptorB is null || colliderA is null) return;
        Entity? ea = Find(modelA), eb = Find(modelB);
        if (ea is null && eb is null) return;
        Resolved++;

        // The side of the lower entity id first; an entity missing from the table has no side.
        bool aFirst = ea is not null && (eb is null || ea.EntityID <= eb.EntityID);
        Side first = aFirst ? new Side(ea, self, other, modelB) : new Side(eb, adaptorB, colliderA, modelA);
        Side second = aFirst ? new Side(eb, adaptorB, colliderA, modelA) : new Side(ea, self, other, modelB);
        RunAttack(first);
        RunAttack(second);
        RunDamage(first);
        RunDamage(second);
    }

    private static Entity? Find(Appearence model) =>
        GamePlayer.Entities.TryGetValue(model.LogicHandler, out Entity? e) && e.IsLive ? e : null;

    /// <summary>One model's side of a contact: its entity as it was when the contact began, its collider's adaptor, the other collider and its model.</summary>
    private readonly struct Side
    {
        public readonly Entity? Entity;
        public readonly int Generation;
        public readonly WorldEventAdaptor Self;
        public readonly Collider Other;
        public readonly Appearence OtherModel;

        public Side(Entity? entity, WorldEventAdaptor self, Collider other, Appearence otherModel)
        {
            Entity = entity;
            Generation = entity?.Generation ?? 0;
            Self = self;
            Other = other;
            OtherModel = otherModel;
        }

        /// <summary>The side's component of class <typeparamref name="T"/>, if its entity is still the one it was and the component listens.</summary>
        public T? Listening<T>() where T : EntityComponent
        {
            Entity? e = Entity;
            if (e is null || e.Generation != Generation || !e.IsLive) return null;
            T? c = e.GetComponent<T>();
            return c is { Valid: true, Enable: true } ? c : null;
        }
    }

    private static void RunAttack(in Side side)
    {
        EntityAttackComponent? attack = side.Listening<EntityAttackComponent>();
        if (attack is null) return;
        try
        {
            attack.OnContact(side.Self, side.Other, side.OtherModel);
        }
        catch (Exception e)
        {
            Failures++;
            ULogger.Error(0, "实体:{0}处理攻击接触时出错", side.Entity?.EntityName, e);
        }
    }

    private static void RunDamage(in Side side)
    {
        EntityDamageComponent? damage = side.Listening<EntityDamageComponent>();
        if (damage is null) return;
        try
        {
            damage.OnHit(side.Self, side.Other, side.OtherModel);
        }
        catch (Exception e)
        {
            Failures++;
            ULogger.Error(0, "实体:{0}处理受击接触时出错", side.Entity?.EntityName, e);
        }
    }
}
