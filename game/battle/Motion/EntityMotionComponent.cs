using Engine;
using Tessara;
using Range = Tessara.Range;

namespace Game;

/// <summary>
/// The locomotion of a battle entity: every frame it picks stand, walk (the creatures) or one of four runs by the
/// quarter of the mass range the animal is in, with that quarter's looping run sound and trail effect of its look;
/// and water: entering a water volume while moving changes the move speed by the look's water rate and adds a
/// splash and a water sound, leaving it takes both back. Attack and damage pause the choice while they animate.
/// </summary>
public sealed partial class EntityMotionComponent : EntityComponent
{
    private static readonly Type[] Depends = { typeof(EntityDataComponent), typeof(EntityAppearenceComponent) };

    /// <summary>The water loop's sound id.</summary>
    public const uint WaterAudioId = 208;

    /// <summary>The water splash's effect id.</summary>
    public const uint WaterEffectId = 22;

    // The splash's address, shared by every entity and read at the first set-up of a run (a new run reads it anew).
    private static string? _waterEffectPath;
    private static TableData<tEffectRes>? _waterEffectFrom;

    private MoveController? _moveCtrl;
    private Range _runMoreThanThinRange = Range.Zero;
    private Range _runThinRange = Range.Zero;
    private Range _runFatRange = Range.Zero;
    private Range _runMoreThanFatRange = Range.Zero;
    private double _curMass;
    private bool _inWater;
    private EntityDataComponent? _eDataCom;
    private EntityAppearenceComponent? _appearenceCom;
    private tSkinAuxiliary? _skinCfg;
    private Effect? _curMoveEffect;
    private ulong _curWaterAudio;
    private Effect? _curWaterEffect;
    private ulong _curMoveAudio;
    private int _pauseDecisionMovementCount;
    private double _moveSpeedSpilt;

    private readonly Action _onUpdate;
    private readonly Action<WorldEventAdaptor, Collider> _onTriggerEnter;
    private readonly Action<WorldEventAdaptor, Collider> _onTriggerExit;
    private readonly Action<Effect> _onMoveEffect;
    private readonly Action<Effect> _onWaterEffect;
    private readonly Action<int> _onMoveEffectFailed;
    private readonly Action<int> _onWaterEffectFailed;
    private Appearence? _hooked;
    private readonly SoundHolds _sounds = new();

    public EntityMotionComponent()
    {
        _onUpdate = DecisionMovement;
        _onTriggerEnter = OnTriggerEnter;
        _onTriggerExit = OnTriggerExit;
        _onMoveEffect = OnMoveEffectReady;
        _onWaterEffect = OnWaterEffectReady;
        _onMoveEffectFailed = _ => _moveEffectLoading = false;
        _onWaterEffectFailed = _ => _waterEffectLoading = false;
    }

    public override Type[] DependComponents => Depends;

    /// <summary>Whether the animation choice is paused; a write of true takes a pause, false gives one back.</summary>
    /// <remarks>Whenever the count becomes exactly 1 the run sound, trail and water sound stop (the splash stays).</remarks>
    public bool PauseDecisionMovement
    {
        get => _pauseDecisionMovementCount > 0;
        set
        {
            _pauseDecisionMovementCount += value ? 1 : -1;
            if (_pauseDecisionMovementCount == 1) StopMoveAudioAndEffect();
        }
    }

    /// <summary>Open pauses of the animation choice.</summary>
    public int PauseDecisionMovementCount => _pauseDecisionMovementCount;

    /// <summary>The body is in water.</summary>
    public bool InWater => _inWater;

    /// <summary>The move speed the water added (negative when it slows), 0 when none is applied.</summary>
    public double MoveSpeedSplit => _moveSpeedSpilt;

    /// <summary>The mass last used for the choice.</summary>
    public double CurMass => _curMass;

    /// <summary>The running trail effect, the splash, and the play ids of the run and water sounds (0 for none).</summary>
    public Effect? CurMoveEffect => _curMoveEffect;
    public Effect? CurWaterEffect => _curWaterEffect;
    public ulong CurMoveAudio => _curMoveAudio;
    public ulong CurWaterAudio => _curWaterAudio;

    /// <summary>The dependencies and the mover, the look's row, the four quarters of the mass range as it stands now; reports 0.</summary>
    public override void OnSetup(Action<int> onFinish)
    {
        _eDataCom = Self!.GetComponent<EntityDataComponent>();
        _appearenceCom = Self.GetComponent<EntityAppearenceComponent>();
        _moveCtrl = _appearenceCom?.Appearence?.MoveCtl;
        uint apId = _eDataCom?.AppearenceId ?? 0;
        _skinCfg = Table<tSkinAuxiliary>.FindItemByID(apId);
        if (_skinCfg is null) ULogger.Error(0, "实体:{0}没有tSkinAuxiliary配置:{1}，没有跑动音效和特效", Self.EntityName, apId);
        // The run loops start and stop with every change of pace, and wading may start any time.
        _sounds.Hold(_skinCfg?.moveAudios);
        _sounds.Hold(WaterAudioId);
        double q = 0.25 * (_eDataCom?.GetProperty(eEntityProperty.MASS_MAX) ?? 0.0);
        _runMoreThanThinRange = new Range(0.0, q);
        _runThinRange = new Range(q, 2 * q);
        _runFatRange = new Range(2 * q, 3 * q);
        _runMoreThanFatRange = new Range(3 * q, _eDataCom?.GetProperty(eEntityProperty.MASS_MAX) ?? 0.0);
        TableData<tEffectRes>? effects = Table<tEffectRes>.TableData;
        if (_waterEffectPath is null || !ReferenceEquals(effects, _waterEffectFrom))
        {
            _waterEffectFrom = effects;
            _waterEffectPath = Table<tEffectRes>.FindItemByID(WaterEffectId)?.path;
        }
        base.OnSetup(onFinish);
    }

    /// <summary>The choice joins the model's per-frame event (after its mover), and the body's water contacts are heard.</summary>
    public override void OnEnable()
    {
        Appearence? ap = _appearenceCom?.Appearence;
        if (!EngineObject.Alive(ap)) return;
        _hooked = ap;
        ap!.UpdateEvent += _onUpdate;
        if (ap.PhysicsCtl is not null)
        {
            ap.PhysicsCtl.TriggerEnterEvent += _onTriggerEnter;
            ap.PhysicsCtl.TriggerExitEvent += _onTriggerExit;
        }
    }

    public override void OnDisable()
    {
        Appearence? ap = _hooked;
        _hooked = null;
        if (!EngineObject.Alive(ap)) return;
        ap!.UpdateEvent -= _onUpdate;
        if (ap.PhysicsCtl is not null)
        {
            ap.PhysicsCtl.TriggerEnterEvent -= _onTriggerEnter;
            ap.PhysicsCtl.TriggerExitEvent -= _onTriggerExit;
        }
    }

    /// <summary>The base removal (which disables), then everything the component held goes: effects freed, sounds stopped, the pause count at 0.</summary>
    public override void OnRemove()
    {
        base.OnRemove();
        _eDataCom = null;
        _appearenceCom = null;
        _moveCtrl = null;
        _skinCfg = null;
        _inWater = false;
        _waterVolumes = 0;
        _moveEffectLoading = false;
        _waterEffectLoading = false;
        FreeEffect(ref _curMoveEffect);
        FreeEffect(ref _curWaterEffect);
        StopSound(ref _curMoveAudio);
        StopSound(ref _curWaterAudio);
        _sounds.DropAll();
        _pauseDecisionMovementCount = 0;
    }

    private static void FreeEffect(ref Effect? effect)
    {
        Effect? e = effect;
        effect = null;
        if (EngineObject.Alive(e)) e!.Free();
    }

    private static void StopSound(ref ulong playId)
    {
        ulong id = playId;
        playId = 0;
        if (id != 0 && AudioManager.SoundIsPlaying(id)) AudioManager.Stop(id);
    }
}
