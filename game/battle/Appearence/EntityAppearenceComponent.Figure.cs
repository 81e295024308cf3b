using Engine;
using Tessara;

namespace Game;

public sealed partial class EntityAppearenceComponent
{
    /// <summary>The turn smoothing at no mass: the single-precision 0.11.</summary>
    private const double BaseAngleSmoothRate = 0.10999999940395355;

    private static TableData<tGlobal>? _coefficientFrom;
    private static double _speedCtrlCoefficient;

    /// <summary>The share of speed lost at full mass: <c>tGlobal</c> row 2 <c>doubleValue</c>.</summary>
    public static double SpeedCtrlCoefficient
    {
        get
        {
            TableData<tGlobal>? data = Table<tGlobal>.TableData;
            if (data is null || !ReferenceEquals(data, _coefficientFrom))
            {
                _coefficientFrom = data;
                _speedCtrlCoefficient = Table<tGlobal>.FindItemByID(2)?.doubleValue ?? 0.0;
            }
            return _speedCtrlCoefficient;
        }
    }

    /// <summary>The data component of the player's own entity, or none.</summary>
    private static EntityDataComponent? _mainPlayerEDataCom => GamePlayer.SelfEntity?.GetComponent<EntityDataComponent>();

    /// <summary>
    /// Every render call while the player's own entity exists and is enabled, and this model is enabled: figure,
    /// move speed and foot halo follow the mass.
    /// </summary>
    public override void UpdateRender(float frameInterpolation)
    {
        if (!EngineObject.Alive(Appearence) || !Appearence!.enabled) return;
        EntityDataComponent? player = _mainPlayerEDataCom;
        if (player is null || !player.Enable) return;
        RefreshFigure();
        RefreshMoveSpeed();
        UpdateFootHalo(player);
    }

    /// <summary>
    /// Size and shape from the mass m against its maximum M: thin below 0.375 M, neither at 0.375 M, fully fat from
    /// 0.75 M on; the model's scale runs from 1 at no mass to 2 at full mass. The creature that is eaten keeps its
    /// model as loaded. Weights go only to shapes the skin has.
    /// </summary>
    public void RefreshFigure()
    {
        if (Self is null || Self.EntityType == eEntityType.NPC_EATEN || _eDataCom is null || !EngineObject.Alive(Appearence)) return;
        float m = (float)_eDataCom.GetProperty(eEntityProperty.MASS);
        float max = (float)_eDataCom.GetProperty(eEntityProperty.MASS_MAX);
        float b = 0.75f * max;
        SkinnedMeshRenderer? smr = Appearence!.RenderCtl?.smr;
        int shapes = EngineObject.Alive(smr) ? smr!.blendShapeCount : 0;
        if (m <= b)
        {
            if (shapes == 2)
            {
                float w = Math.Clamp(m / b, 0f, 1f) * 2f * 100f;
                if (w <= 100f)
                {
                    smr!.SetBlendShapeWeight(0, 100f - w);
                    smr.SetBlendShapeWeight(1, 0f);
                }
                else
                {
                    smr!.SetBlendShapeWeight(0, 0f);
                    smr.SetBlendShapeWeight(1, w - 100f);
                }
            }
        }
        else if (shapes >= 2)
        {
            smr!.SetBlendShapeWeight(0, 0f);
            smr.SetBlendShapeWeight(1, 100f);
        }
        float s = 1f + Math.Clamp(m / max, 0f, 1f);
        if (float.IsNaN(s)) s = 1f;
        Appearence.MoveTransform.localScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// Move speed and turn smoothing from r = mass / maximum: speed = min(speed cap, base speed × (1 − r × row 2)),
    /// turn = 0.11 − 0.1 r, neither below 0 (a mass far above its maximum stops the animal rather than reversing it).
    /// </summary>
    public void RefreshMoveSpeed()
    {
        MoveController? mover = EngineObject.Alive(Appearence) ? Appearence!.MoveCtl : null;
        if (mover is null || _eDataCom is null) return;
        double r = _eDataCom.GetProperty(eEntityProperty.MASS) / _eDataCom.GetProperty(eEntityProperty.MASS_MAX);
        double speed = Math.Min(_eDataCom.GetProperty(eEntityProperty.MOVE_SPEED_MAX), _eDataCom.GetProperty(eEntityProperty.MOVE_SPEED) * (1.0 - r * SpeedCtrlCoefficient));
        mover.Speed = (float)NotBelowZero(speed);
        mover.AngleSmoothRate = (float)NotBelowZero(BaseAngleSmoothRate - 0.1 * r);
    }

    /// <summary>The value, or 0 for a negative value or one that is not a number.</summary>
    private static double NotBelowZero(double v) => v > 0 ? v : 0;

    private bool _blendShapesChecked;

    /// <summary>A skin without its thin and fat shapes is named once: it only grows in size.</summary>
    private void CheckBlendShapes(uint apId)
    {
        if (_blendShapesChecked || Self?.EntityType == eEntityType.NPC_EATEN) return;
        _blendShapesChecked = true;
        SkinnedMeshRenderer? smr = Appearence?.RenderCtl?.smr;
        if (!EngineObject.Alive(smr)) return;
        int count = smr!.blendShapeCount;
        if (count != 2) ULogger.Error(0, "实体:{0}的皮肤{1}(tAppearence:{2})有{3}个融合形状，不是瘦和胖两个：只按体型缩放", Self?.EntityName, Appearence!.AppearenceLoadParam?.skinPath, apId, count);
    }
}
