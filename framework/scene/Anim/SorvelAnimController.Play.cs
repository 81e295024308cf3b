using Engine;

namespace Tessara;

public sealed partial class SorvelAnimController
{
    /// <inheritdoc />
    public override AnimatorStateInfo CurAnimInfo => EngineObject.Alive(_animator) ? _animator!.GetCurrentAnimatorStateInfo(0) : default;

    /// <inheritdoc />
    public override AnimatorStateInfo NextAnimInfo => EngineObject.Alive(_animator) ? _animator!.GetNextAnimatorStateInfo(0) : default;

    /// <inheritdoc />
    public override float NormalizedTime => CurAnimInfo.normalizedTime;

    /// <summary>Writing true stops the animator (speed 0), false runs it at speed 1; reads true exactly at speed 0.</summary>
    public override bool Pause
    {
        get => EngineObject.Alive(_animator) && _animator!.speed == 0f;
        set
        {
            if (EngineObject.Alive(_animator)) _animator!.speed = value ? 0f : 1f;
        }
    }

    /// <inheritdoc />
    public override bool Enable
    {
        get => EngineObject.Alive(_animator) && _animator!.enabled;
        set
        {
            if (EngineObject.Alive(_animator)) _animator!.enabled = value;
        }
    }

    /// <inheritdoc />
    public override float Speed
    {
        get => EngineObject.Alive(_animator) ? _animator!.speed : 0f;
        set
        {
            if (EngineObject.Alive(_animator)) _animator!.speed = value;
        }
    }

    /// <summary>Disables and enables the animator, which restarts its state machine.</summary>
    public override void ResetAnimator()
    {
        if (!EngineObject.Alive(_animator)) return;
        _animator!.enabled = false;
        _animator.enabled = true;
    }

    /// <summary>Whether layer 0 of an enabled animator has the state.</summary>
    private bool CanPlay(int stateID) => EngineObject.Alive(_animator) && _animator!.enabled && _animator.HasState(0, stateID);

    /// <summary>
    /// Plays the state on layer 0 from <paramref name="normalizeTime"/> with the animator at <paramref name="speed"/>.
    /// Without an animator, on a disabled one, or for a state layer 0 lacks, logs a warning and leaves the animator alone.
    /// </summary>
    public override void PlayAnimation(int stateID, float speed, float normalizeTime)
    {
        if (!CanPlay(stateID))
        {
            string enabled = EngineObject.Alive(_animator) ? _animator!.enabled.ToString() : string.Empty;
            ULogger.Warn(0, "{0}播放动画失败,动画组件开启状态:{1},动画ID:{2}", OwnerName, enabled, stateID);
            return;
        }
        _animator!.speed = speed;
        _animator.Play(stateID, 0, normalizeTime);
    }

    /// <summary>The engine's cross-fade with all five arguments, under the guard of <see cref="PlayAnimation"/> (the state looked for on layer 0); silent when the guard fails.</summary>
    public override void CrossFade(int stateID, float normalizedTransitionDuration, int layer, float normalizedTimeOffset, float normalizedTransitionTime)
    {
        if (!CanPlay(stateID)) return;
        _animator!.CrossFade(stateID, normalizedTransitionDuration, layer, normalizedTimeOffset, normalizedTransitionTime);
    }

    /// <summary>The <see cref="AnimatorStateBehaviour.stateLengh"/> of the first behaviour on the state of layer 0, when it is one; else 0.</summary>
    public override float GetStateLength(int stateID)
    {
        if (!EngineObject.Alive(_animator)) return 0f;
        IReadOnlyList<StateMachineBehaviour> behaviours = _animator!.GetBehaviours(stateID, 0);
        return behaviours.Count > 0 && behaviours[0] is AnimatorStateBehaviour b ? b.stateLengh : 0f;
    }

    /// <summary>Advances the animator by <paramref name="normalizedTime"/> seconds through its manual update.</summary>
    public override void UpdateAnimation(float normalizedTime)
    {
        if (EngineObject.Alive(_animator)) _animator!.Update(normalizedTime);
    }
}
