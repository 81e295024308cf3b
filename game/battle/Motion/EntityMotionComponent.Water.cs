using Engine;
using Tessara;

namespace Game;

public sealed partial class EntityMotionComponent
{
    // Water volumes the body is inside: a pond may be built of overlapping volumes, and leaving one of them while
    // still in another is no way out of the water.
    private int _waterVolumes;
    private bool _waterEffectLoading;

    private bool IsBodyInWaterContact(WorldEventAdaptor self, Collider other) =>
        self.logicId == 0 && _eDataCom is { Enable: true } && EngineObject.Alive(other) && other.gameObject.layer == LayerDefine.Water;

    private void OnTriggerEnter(WorldEventAdaptor self, Collider other)
    {
        if (!IsBodyInWaterContact(self, other)) return;
        _waterVolumes++;
        _inWater = true;
        if (_moveCtrl is { Moving: true }) EnterWater();
    }

    /// <summary>
    /// Into the water while moving: the look's water rate times the base speed (less a pick-up's temporary speed) is
    /// added once; the water sound joins a run under way; the splash starts on the attach point.
    /// </summary>
    private void EnterWater()
    {
        if (!_waterSpeedApplied && _eDataCom is not null)
        {
            double speed = _eDataCom.GetProperty(eEntityProperty.MOVE_SPEED);
            if (EntityComponentClasses.Pick is { } pick && Self?.GetComponent(pick) is IEntityTempProperties temp) speed -= temp.GetTempPropertyValue(eEntityProperty.MOVE_SPEED);
            double split = speed * (_skinCfg?.waterMoveSpeedChangeRate ?? 0.0);
            if (ULogger.LogLv >= ULogger.LogLevel.DEBUG) ULogger.Dbg(0, "{0}进入水中，速度+{1}", Self?.EntityName, split);
            double before = _eDataCom.GetProperty(eEntityProperty.MOVE_SPEED);
            _eDataCom.AddProperty(eEntityProperty.MOVE_SPEED, split);
            // What the clamp let through is what leaving takes back, so a dip never changes the base speed for good.
            _moveSpeedSpilt = _eDataCom.GetProperty(eEntityProperty.MOVE_SPEED) - before;
            _waterSpeedApplied = true;
        }
        Tessara.AnimatorController? anim = _appearenceCom?.Appearence?.AnimCtl;
        if (anim is not null && anim.CurAnimInfo.fullPathHash != eEntityAnimation.Stand && !IsPlaying(_curWaterAudio))
        {
            _curWaterAudio = AudioManagerExtensions.PlaySound(_appearenceCom!.Appearence!.gameObject, WaterAudioId, AudioChannel.SceneEffect, -1, 0f, 0f, 0f, null);
        }
        if (_curWaterEffect is null && !_waterEffectLoading && !string.IsNullOrEmpty(_waterEffectPath))
        {
            _waterEffectLoading = true;
            EffectManager.CreateEffect(_waterEffectPath, LayerDefine.Effect, LoaderMgr.Priority.EFFECT, true, false, false, _onWaterEffect, _onWaterEffectFailed);
        }
    }

    private bool _waterSpeedApplied;

    private void OnWaterEffectReady(Effect effect)
    {
        _waterEffectLoading = false;
        if (!Valid || !_inWater || !EntityExtensions.IsVaild(Self) || _curWaterEffect is not null)
        {
            effect.Free();
            return;
        }
        _curWaterEffect = effect;
        EntityAppearenceComponent.AttachEffect(effect.transform, _appearenceCom!.VirtualAttackRoot);
    }

    private void OnTriggerExit(WorldEventAdaptor self, Collider other)
    {
        if (!IsBodyInWaterContact(self, other)) return;
        if (_waterVolumes > 0) _waterVolumes--;
        if (_waterVolumes > 0) return;
        LeaveWater();
    }

    /// <summary>Out of the water: the speed the water added is taken back, the splash freed and the water sound stopped.</summary>
    private void LeaveWater()
    {
        _inWater = false;
        if (_waterSpeedApplied && _eDataCom is not null)
        {
            double split = _moveSpeedSpilt;
            _eDataCom.AddProperty(eEntityProperty.MOVE_SPEED, -split);
            if (ULogger.LogLv >= ULogger.LogLevel.DEBUG) ULogger.Dbg(0, "{0}退出水中，速度-{1}", Self?.EntityName, split);
        }
        _moveSpeedSpilt = 0;
        _waterSpeedApplied = false;
        FreeEffect(ref _curWaterEffect);
        StopSound(ref _curWaterAudio);
    }
}
