using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The 3D model of a battle entity: it loads the look's model, applies the look's bonus for the player's pen level,
/// finds the effects' attach point and starts the look's permanent effect; on every render call of the battle clock
/// it keeps size, thin-or-fat shape, move speed and turn rate in step with the mass and colours the foot halo under
/// other animals by their danger to the player; it also holds the counted lock on movement.
/// </summary>
public sealed partial class EntityAppearenceComponent : EntityComponent
{
    private static readonly Type[] Depends = { typeof(EntityDataComponent) };

    /// <summary>The name of the effects' attach point under the skeleton.</summary>
    public const string VirtualAttackRootName = "VirtualAttackRoot";

    private EntityDataComponent? _eDataCom;
    private Action<int>? _onAppearenceLoadFinish;
    private Effect? _skinEffect;
    private int lockMoveCount;

    /// <summary>The halo colours: can kill the player, close to it, lighter (the system settings' values, read when the component is made).</summary>
    public readonly Color HColor, MColor, LColor;

    public EntityAppearenceComponent()
    {
        SystemSetting? s = SystemSetting.Instance;
        HColor = s?.FootHaloColor_H ?? default;
        MColor = s?.FootHaloColor_M ?? default;
        LColor = s?.FootHaloColor_L ?? default;
    }

    public override Type[] DependComponents => Depends;

    /// <summary>The model; none before the set-up and after the removal.</summary>
    public Appearence? Appearence { get; private set; }

    /// <summary>The effects' and the halo's attach point: the skeleton's "VirtualAttackRoot" (the model itself when the skeleton lacks it).</summary>
    public Transform? VirtualAttackRoot { get; private set; }

    /// <summary>The running permanent effect of the look, once it has loaded.</summary>
    public Effect? SkinEffect => _skinEffect;

    /// <summary>Open movement locks.</summary>
    public int LockMoveCount => lockMoveCount;

    /// <summary>Starts the model's load; the set-up reports when the model has loaded: 0, or the load's failure code.</summary>
    public override void OnSetup(Action<int> onFinish)
    {
        _onAppearenceLoadFinish = onFinish;
        _eDataCom = Self!.GetComponent<EntityDataComponent>();
        Appearence? made = null;
        made = AppearenceExtensions.CreateAppearenceForFight(Self.EntityName, Self.EntityID, _eDataCom?.AppearenceId ?? 0, _eDataCom?.BrithPos ?? Vector3.zero,
            code => OnAppearenceLoaded(made, code));
        Appearence = made;
    }

    private void OnAppearenceLoaded(Appearence? loaded, int code)
    {
        // A component removed while its model loaded (the entity freed) has destroyed the model: nothing to finish.
        if (!Valid || !ReferenceEquals(loaded, Appearence) || _onAppearenceLoadFinish is null) return;
        Action<int> onFinish = _onAppearenceLoadFinish;
        _onAppearenceLoadFinish = null;
        uint apId = _eDataCom?.AppearenceId ?? 0;
        if (code != 0) ULogger.Error(0, "实体:{0}的模型(tAppearence:{1})加载失败,错误码:{2}", Self?.EntityName, apId, (LocalCode)code);
        ApplySkinMarkUp(apId);
        Appearence ap = loaded!;
        if (ap.MoveCtl is not null) ap.MoveCtl.CheckObstacle = true;
        // The model stays still until the component is enabled.
        ap.enabled = false;
        Transform? attach = EngineObject.Alive(ap.SkeletonRoot) ? ap.SkeletonRoot!.transform.Find(VirtualAttackRootName) : null;
        if (attach is null)
        {
            if (code == 0) ULogger.Error(0, "实体:{0}的骨骼没有{1}，特效挂在模型上", Self?.EntityName, VirtualAttackRootName);
            attach = ap.transform;
        }
        VirtualAttackRoot = attach;
        CheckBlendShapes(apId);
        RefreshFigure();
        StartSkinEffect(apId);
        FinishSetup(onFinish, code);
    }

    /// <summary>The look's bonus for the player's pen level of the look's kind (0 without a pen), for every entity wearing the look.</summary>
    private void ApplySkinMarkUp(uint apId)
    {
        tSkinAuxiliary? skin = Table<tSkinAuxiliary>.FindItemByID(apId);
        tAppearence? look = Table<tAppearence>.FindItemByID(apId);
        if (skin?.skinMarkUp is not { } levels || look is null || _eDataCom is null) return;
        uint level = 0;
        PlayerBasicData? basics = GamePlayer.GetModel<CommonModel>()?.BasicData;
        if (basics is not null && basics.ObtainZooPanelWithLevel.TryGetValue(look.entityType, out uint pen)) level = pen;
        if (level >= levels.Length || levels[level] is not { } pairs) return;
        foreach (int[]? pair in pairs)
        {
            if (pair is { Length: >= 2 }) _eDataCom.AddProperty((eEntityProperty)pair[0], pair[1]);
        }
    }

    private void StartSkinEffect(uint apId)
    {
        uint effectId = Table<tSkinAuxiliary>.FindItemByID(apId)?.SkinEffect ?? 0;
        if (effectId == 0) return;
        string? path = Table<tEffectRes>.FindItemByID(effectId)?.path;
        if (string.IsNullOrEmpty(path))
        {
            ULogger.Error(0, "实体:{0}的皮肤特效tEffectRes:{1}不存在", Self?.EntityName, effectId);
            return;
        }
        EffectManager.CreateEffect(path, LayerDefine.Appearence, LoaderMgr.Priority.EFFECT, false, false, false, effect =>
        {
            // An effect that arrives after the entity was freed has nowhere to go.
            if (!Valid || !EngineObject.Alive(VirtualAttackRoot))
            {
                effect.Free();
                return;
            }
            _skinEffect = effect;
            AttachEffect(effect.transform, VirtualAttackRoot);
        });
    }

    /// <summary>Puts an effect at an attach point's origin.</summary>
    public static void AttachEffect(Transform effect, Transform? point)
    {
        effect.Attach(point);
        effect.localPosition = Vector3.zero;
        effect.localRotation = Quaternion.identity;
    }

    /// <summary>The model runs its per-frame update (and so moves) only while the component is enabled.</summary>
    public override void OnEnable()
    {
        if (EngineObject.Alive(Appearence)) Appearence!.enabled = true;
    }

    /// <summary>Stops the model's per-frame update; a movement under way is broken off.</summary>
    public override void OnDisable()
    {
        if (!EngineObject.Alive(Appearence)) return;
        Appearence!.enabled = false;
        MoveController? mover = Appearence.MoveCtl;
        if (mover is not null && mover.Moving) mover.Cancel(true);
    }

    /// <summary>The joystick direction of the player's animal; ignored while the model is missing or disabled.</summary>
    public void Move(Vector3 forward)
    {
        if (!EngineObject.Alive(Appearence) || !Appearence!.enabled || Appearence.MoveCtl is null) return;
        Appearence.MoveCtl.Forward = forward;
    }

    /// <summary>Takes a movement lock: the first one stops movement and turning.</summary>
    public void LockMovement()
    {
        lockMoveCount++;
        if (lockMoveCount == 1) SetLocks(true);
    }

    /// <summary>Gives a movement lock back: the last one lets the model move and turn again.</summary>
    public void UnLockMovement()
    {
        lockMoveCount--;
        if (lockMoveCount == 0) SetLocks(false);
    }

    private void SetLocks(bool locked)
    {
        if (!EngineObject.Alive(Appearence) || Appearence!.MoveCtl is null) return;
        Appearence.MoveCtl.MoveLock = locked;
        Appearence.MoveCtl.DirLock = locked;
    }

    /// <summary>Frees the permanent effect, destroys the model (the halo goes with it), then the base removal.</summary>
    public override void OnRemove()
    {
        if (_skinEffect is not null)
        {
            _skinEffect.Free();
            _skinEffect = null;
        }
        if (EngineObject.Alive(Appearence)) Appearence!.Destory();
        Appearence = null;
        VirtualAttackRoot = null;
        _footHalo = null;
        _footHaloRenderer = null;
        _footHaloTinted = false;
        _onAppearenceLoadFinish = null;
        _eDataCom = null;
        base.OnRemove();
    }
}
