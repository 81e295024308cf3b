using Engine;
using Tessara;

namespace Game;

public sealed partial class EntityMotionComponent
{
    private bool _moveEffectLoading;

    /// <summary>
    /// The animation choice of this frame: stand when still; when moving, walk for the creatures and, for an animal,
    /// the run of the first quarter of the mass range that holds its mass (lighter quarter on a shared bound; none
    /// above the maximum or below 0, and the animation stays as it is), with that quarter's run sound and trail.
    /// </summary>
    private void DecisionMovement()
    {
        if (PauseDecisionMovement || _moveCtrl is null || _eDataCom is null || Self is null) return;
        Tessara.AnimatorController? anim = _appearenceCom?.Appearence?.AnimCtl;
        if (anim is null) return;
        int state;
        uint effectId = 0, soundId = 0;
        if (_moveCtrl.Moving)
        {
            int index;
            if ((int)Self.EntityType < (int)eEntityType.NPC_COMBAT)
            {
                _curMass = _eDataCom.GetProperty(eEntityProperty.MASS);
                if (_runMoreThanThinRange.InRange(_curMass, true, true)) { index = 0; state = eEntityAnimation.RunMoreThanThin; }
                else if (_runThinRange.InRange(_curMass, true, true)) { index = 1; state = eEntityAnimation.RunThin; }
                else if (_runFatRange.InRange(_curMass, true, true)) { index = 2; state = eEntityAnimation.RunFat; }
                else if (_runMoreThanFatRange.InRange(_curMass, true, true)) { index = 3; state = eEntityAnimation.RunMoreThanFat; }
                else return;
            }
            else
            {
                state = eEntityAnimation.Walk;
                index = 1;
            }
            effectId = At(_skinCfg?.moveEffects, index);
            soundId = At(_skinCfg?.moveAudios, index);
        }
        else
        {
            state = eEntityAnimation.Stand;
        }
        int current = anim.CurAnimInfo.fullPathHash;
        if (state == eEntityAnimation.Stand && state != current) StopMoveAudioAndEffect();
        if (state == current) return;
        if (state == eEntityAnimation.Empty) return;
        if (state != eEntityAnimation.Stand) StartMoveAudioAndEffect(soundId, effectId);
        anim.PlayAnimation(state, 1f, 0f);
    }

    private static uint At(uint[]? ids, int index) => ids is not null && index < ids.Length ? ids[index] : 0;

    /// <summary>The run sound (looping on the model), the trail (on the attach point) and, in water, the water sound, each unless it already runs.</summary>
    private void StartMoveAudioAndEffect(uint soundId, uint effectId)
    {
        GameObject? model = _appearenceCom?.Appearence?.gameObject;
        if (soundId != 0 && !IsPlaying(_curMoveAudio)) _curMoveAudio = AudioManagerExtensions.PlaySound(model, soundId, AudioChannel.Player, -1, 0f, 0f, 0f, null);
        if (effectId != 0 && _curMoveEffect is null && !_moveEffectLoading)
        {
            string? path = Table<tEffectRes>.FindItemByID(effectId)?.path;
            if (string.IsNullOrEmpty(path))
            {
                ULogger.Error(0, "实体:{0}的跑动特效tEffectRes:{1}不存在", Self?.EntityName, effectId);
            }
            else
            {
                _moveEffectLoading = true;
                EffectManager.CreateEffect(path, LayerDefine.Appearence, LoaderMgr.Priority.EFFECT, true, true, true, _onMoveEffect, _onMoveEffectFailed);
            }
        }
        if (_inWater && !IsPlaying(_curWaterAudio)) _curWaterAudio = AudioManagerExtensions.PlaySound(model, WaterAudioId, AudioChannel.SceneEffect, -1, 0f, 0f, 0f, null);
    }

    private void OnMoveEffectReady(Effect effect)
    {
        _moveEffectLoading = false;
        // The entity may have gone (or stopped) while the effect loaded: it is let go then.
        if (!Valid || !EntityExtensions.IsVaild(Self) || _curMoveEffect is not null)
        {
            effect.Free();
            return;
        }
        _curMoveEffect = effect;
        EntityAppearenceComponent.AttachEffect(effect.transform, _appearenceCom!.VirtualAttackRoot);
    }

    private static bool IsPlaying(ulong playId) => playId != 0 && AudioManager.SoundIsPlaying(playId);

    /// <summary>Frees the trail, stops the run sound and the water sound, and forgets them.</summary>
    private void StopMoveAudioAndEffect()
    {
        FreeEffect(ref _curMoveEffect);
        StopSound(ref _curMoveAudio);
        StopSound(ref _curWaterAudio);
    }
}
