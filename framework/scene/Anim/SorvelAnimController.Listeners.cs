using System.Buffers;
using Engine;

namespace Tessara;

public sealed partial class SorvelAnimController
{
    /// <summary>Appends the listeners to the lists of the state with full-path hash <paramref name="stateId"/>.</summary>
    public override void RegisterStateListener(int stateId, Action<int>? onEnterState, Action<int>? onExitState)
    {
        Add(_stateEnter, stateId, onEnterState);
        Add(_stateExited, stateId, onExitState);
    }

    /// <summary>Removes the listeners; a list left empty goes back to its pool and its entry is removed.</summary>
    public override void UnregisterStateListener(int stateId, Action<int>? onEnterState, Action<int>? onExitState)
    {
        Remove(_stateEnter, stateId, onEnterState);
        Remove(_stateExited, stateId, onExitState);
    }

    /// <summary>Calls the enter listeners of the entered state's full-path hash with 0, in registration order.</summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Call(_stateEnter, stateInfo.fullPathHash);

    /// <summary>Calls the exit listeners of the left state's full-path hash with 0, in registration order.</summary>
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Call(_stateExited, stateInfo.fullPathHash);

    private static void Add(CapDictionary<int, CapList<Action<int>?>>? byState, int stateId, Action<int>? listener)
    {
        if (byState is null) return;
        if (!byState.TryGetValue(stateId, out CapList<Action<int>?>? list))
        {
            list = CapList<Action<int>?>.Alloc(16);
            byState[stateId] = list;
        }
        list.Add(listener);
    }

    private static void Remove(CapDictionary<int, CapList<Action<int>?>>? byState, int stateId, Action<int>? listener)
    {
        if (byState is null || !byState.TryGetValue(stateId, out CapList<Action<int>?>? list)) return;
        list.Remove(listener);
        if (list.Count > 0) return;
        byState.Remove(stateId);
        list.Dispose();
    }

    /// <summary>
    /// Calls the listeners registered when the call starts, from a copy: a listener may register or unregister
    /// (itself or another) without upsetting the call, and a list it empties goes back to its pool unharmed.
    /// </summary>
    private static void Call(CapDictionary<int, CapList<Action<int>?>>? byState, int key)
    {
        if (byState is null || !byState.TryGetValue(key, out CapList<Action<int>?>? list) || list.Count == 0) return;
        int count = list.Count;
        Action<int>?[] copy = ArrayPool<Action<int>?>.Shared.Rent(count);
        list.CopyTo(copy, 0);
        try
        {
            for (int i = 0; i < count; i++) copy[i]?.Invoke((int)LocalCode.SUCCESS);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Action<int>?>.Shared.Return(copy);
        }
    }

    private void ReleaseListeners()
    {
        Release(_stateEnter);
        Release(_stateExited);
        _stateEnter = null;
        _stateExited = null;
    }

    private static void Release(CapDictionary<int, CapList<Action<int>?>>? byState)
    {
        if (byState is null) return;
        foreach (KeyValuePair<int, CapList<Action<int>?>> kv in byState) kv.Value.Dispose();
        byState.Dispose();
    }
}
