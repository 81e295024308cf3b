using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The numeric properties of a battle entity (speed, mass, charge, dash distance, rebound and experience, each with
/// its maximum), read from the entity's <see cref="tEntity"/> row at set-up. Changes are clamped to 0 and the key's
/// maximum; experience and mass follow each other; a mass of 0 or below is a death when the entity can be hurt.
/// </summary>
public sealed class EntityDataComponent : EntityComponent
{
    private const int KeyCount = (int)eEntityProperty.COUNT;

    // Each key's maximum key, or -1 for a maximum key itself (and for COUNT), worked out once from the key names.
    private static readonly int[] MaxKeyOf = BuildMaxKeys();

    /// <summary>Set by the death handling; cleared at set-up.</summary>
    public bool IsDead;

    /// <summary>The <see cref="tAppearence"/> and <see cref="tSkinAuxiliary"/> id of the entity's model.</summary>
    public uint AppearenceId;

    /// <summary>The birth position asked for at creation.</summary>
    public Vector3 BrithPos;

    private CapDictionary<eEntityProperty, double>? _properties;
    private EngineObject? _behaviorAsset;
    private PVPFightModel? _pvpFightModel;
    private string? _behaviorPath;

    /// <summary>The address of the loaded behaviour tree, kept for its release; none before the first <see cref="GetBehaviorTree"/>.</summary>
    public string? BehaviorPath => _behaviorPath;

    private static int[] BuildMaxKeys()
    {
        var keys = new int[KeyCount];
        for (int k = 0; k < KeyCount; k++)
        {
            string name = ((eEntityProperty)k).ToString();
            keys[k] = !name.EndsWith("_MAX", StringComparison.Ordinal) && Enum.TryParse(name + "_MAX", out eEntityProperty max) ? (int)max : -1;
        }
        return keys;
    }

    /// <summary>Whether the key's name ends with "_MAX" (read from a table made once for the named keys: a pick asks it per property).</summary>
    public static bool IsMaxKey(eEntityProperty property)
    {
        int k = (int)property;
        return k >= 0 && k < MaxNamed.Length ? MaxNamed[k] : property.ToString().EndsWith("_MAX", StringComparison.Ordinal);
    }

    private static readonly bool[] MaxNamed = BuildMaxNamed();

    private static bool[] BuildMaxNamed()
    {
        var named = new bool[KeyCount + 1];
        for (int k = 0; k < named.Length; k++) named[k] = ((eEntityProperty)k).ToString().EndsWith("_MAX", StringComparison.Ordinal);
        return named;
    }

    /// <summary>The match model, the table of the twelve keys at 0, then the row of the entity's kind; reports 0 at once.</summary>
    public override void OnSetup(Action<int> onFinish)
    {
        _pvpFightModel = GamePlayer.GetModel<PVPFightModel>();
        _properties?.Dispose();
        _properties = CapDictionary<eEntityProperty, double>.Alloc(KeyCount);
        for (int k = 0; k < KeyCount; k++) _properties[(eEntityProperty)k] = 0.0;
        eEntityType kind = Self?.EntityType ?? eEntityType.None;
        tEntity?[] rows = Table<tEntity>.FindItemByMatch("type", (long)kind);
        tEntity? row = rows.Length > 0 ? rows[0] : null;
        if (row is null)
        {
            ULogger.Error(0, "实体:{0}没有类型{1}({2})的tEntity配置，属性全部为0", Self?.EntityName, kind, (int)kind);
        }
        else if (row.propertys is { } values)
        {
            for (int k = 0; k < values.Length && k < KeyCount; k++) _properties[(eEntityProperty)k] = values[k];
        }
        IsDead = false;
        base.OnSetup(onFinish);
    }

    /// <summary>The stored value; 0 for a key the table does not hold (before set-up, after removal).</summary>
    public double GetProperty(eEntityProperty property) =>
        _properties is not null && _properties.TryGetValue(property, out double v) ? v : 0.0;

    /// <summary>
    /// Adds <paramref name="value"/>: to a maximum key without bound or linkage; to any other key clamped to 0 and its
    /// maximum, then the linkage of experience and mass and the death check.
    /// </summary>
    public void AddProperty(eEntityProperty property, double value)
    {
        if (_properties is null) return;
        double current = GetProperty(property);
        if (IsMaxKeyFast(property))
        {
            _properties[property] = current + value;
            return;
        }
        double max = GetPropertyMax(property);
        double next = current + value;
        if (next < 0) next = 0;
        else if (next > max) next = max;
        _properties[property] = next;
        Linkage(property);
    }

    /// <summary>Stores 0 and runs the linkage.</summary>
    public void ResetProperty(eEntityProperty property)
    {
        if (_properties is null) return;
        _properties[property] = 0.0;
        Linkage(property);
    }

    /// <summary>The value of the key named as this key followed by "_MAX"; 0 with an error when there is none.</summary>
    public double GetPropertyMax(eEntityProperty property)
    {
        int k = (int)property;
        int max = k >= 0 && k < KeyCount ? MaxKeyOf[k] : -1;
        if (max < 0)
        {
            ULogger.Error(0, "获取属性值上限失败，因为没有定义:{0}", property + "_MAX");
            return 0.0;
        }
        return GetProperty((eEntityProperty)max);
    }

    /// <summary>Whether the charge has reached its maximum.</summary>
    public bool ChargeIsFull() => GetProperty(eEntityProperty.CHARGE) >= GetProperty(eEntityProperty.CHARGE_MAX);

    /// <summary>
    /// The behaviour tree of the entity's kind from the current match row (entry 1 for the ramming creature, 2 for the
    /// eaten one, 0 for animals), loaded once and kept; none with an error naming the row or the file when the row is
    /// missing or the file cannot be loaded or read.
    /// </summary>
    public EngineObject? GetBehaviorTree()
    {
        if (_behaviorAsset is not null) return _behaviorAsset;
        tPvpFight? fight = _pvpFightModel?.tPvpFight;
        int index = Self?.EntityType switch { eEntityType.NPC_COMBAT => 1, eEntityType.NPC_EATEN => 2, _ => 0 };
        if (fight?.behaviorTrees is not { } trees || index >= trees.Length)
        {
            ULogger.Error(0, "实体:{0}取行为树失败，当前没有战斗配置或配置没有第{1}棵树", Self?.EntityName, index);
            return null;
        }
        string? path = Table<tBehaviorTree>.FindItemByID(trees[index])?.path;
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error(0, "实体:{0}取行为树失败，tBehaviorTree:{1}没有路径", Self?.EntityName, trees[index]);
            return null;
        }
        // Tree files name the game's tasks: they must be known before the first tree is read.
        GameTreeTasks.EnsureDefault();
        _behaviorAsset = LoaderMgr.LoadSync<EngineObject>(path, out string? error);
        if (_behaviorAsset is null)
        {
            // A missing or unreadable tree: the entity stands where it is and the match goes on.
            ULogger.Error(0, "实体:{0}的行为树{1}加载失败:{2}", Self?.EntityName, path, error);
            return null;
        }
        _behaviorPath = path;
        return _behaviorAsset;
    }

    /// <summary>The table goes back to its pool, the tree and the model are forgotten and the tree asset released, then the base removal.</summary>
    public override void OnRemove()
    {
        _properties?.Dispose();
        _properties = null;
        _behaviorAsset = null;
        _pvpFightModel = null;
        if (_behaviorPath is not null)
        {
            LoaderMgr.ReleaseAsset(_behaviorPath);
            _behaviorPath = null;
        }
        base.OnRemove();
    }

    private static bool IsMaxKeyFast(eEntityProperty property)
    {
        int k = (int)property;
        // Inside the enumeration the name decides; a value outside it has no name ending in "_MAX".
        return k >= 0 && k < KeyCount && MaxKeyOf[k] < 0 && property != eEntityProperty.COUNT;
    }

    /// <summary>Experience and mass follow each other; then a mass of 0 or below is a death when the entity can be hurt, once per death.</summary>
    private void Linkage(eEntityProperty property)
    {
        CapDictionary<eEntityProperty, double> p = _properties!;
        if (property == eEntityProperty.MASS) p[eEntityProperty.EXP] = EntityExtensions.GetMassToExp((int)p[eEntityProperty.MASS]);
        else if (property == eEntityProperty.EXP) p[eEntityProperty.MASS] = EntityExtensions.GetExpToMass((int)p[eEntityProperty.EXP]);
        if (p[eEntityProperty.MASS] > 0 || IsDead) return;
        Type? damage = EntityComponentClasses.Damage;
        if (damage is not null && Self?.GetComponent(damage) is IEntityDeathHandler handler) handler.HandDead();
    }
}
