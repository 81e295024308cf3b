using Engine;
using Tessara;

namespace Game;

public abstract partial class Controller
{
    public static partial class UIMgr
    {
        /// <summary>The effect row of the waiting indicator shown while input is blocked.</summary>
        public const uint WaitingEffectId = 109;

        private static int _waitingCount;
        private static GameObject? _waitingNode;
        private static bool _waitingRequested;

        /// <summary>How many raises of the waiting flag are not lowered yet; input is blocked while it is above 0.</summary>
        public static int WaitingCount => _waitingCount;

        /// <summary>The waiting indicator once it has loaded (under the Loading layer); none before.</summary>
        public static GameObject? WaitingNode => EngineObject.Alive(_waitingNode) ? _waitingNode : null;

        /// <summary>
        /// Raises (<paramref name="active"/>) or lowers the waiting count. While it is above 0 the waiting indicator
        /// (effect row 109, loaded on first need under the Loading layer) shows and the UI event system is off, so
        /// no UI input gets through. The count never goes below 0: an unmatched lowering is logged and ignored, so it
        /// cannot make the next raise fail to block.
        /// </summary>
        public static void SetUIWaitingActiveFlag(bool active)
        {
            if (active)
            {
                _waitingCount++;
            }
            else if (_waitingCount > 0)
            {
                _waitingCount--;
            }
            else
            {
                ULogger.Warn(0, "SetUIWaitingActiveFlag(false) without a raise to match: the waiting count stays 0");
            }
            if (!EngineObject.Alive(_waitingNode))
            {
                _waitingNode = null;
                RequestWaitingNode();
            }
            bool waiting = _waitingCount > 0;
            if (_waitingNode is not null && _waitingNode.activeSelf != waiting) _waitingNode.SetActive(waiting);
            if (World.Current is not null)
            {
                EventSystem events = HierarachyNode.EventSystem;
                if (events.enabled == waiting) events.enabled = !waiting;
            }
        }

        private static void RequestWaitingNode()
        {
            if (_waitingRequested || !IsBuilt) return;
            string? path = Table<tEffectRes>.TableData is null ? null : Table<tEffectRes>.FindItemByID(WaitingEffectId)?.path;
            if (string.IsNullOrEmpty(path)) return;
            _waitingRequested = true;
            World world = World.Require();
            EffectManager.CreateEffect(path, LayerDefine.UI, LoaderMgr.Priority.UI, false, false, false, effect =>
            {
                _waitingRequested = false;
                if (!ReferenceEquals(world, _builtFor) || !EngineObject.Alive(effect))
                {
                    return;
                }
                GameObject node = effect.gameObject;
                node.transform.Attach(GetUILayerParent(eUILayerType.Loading));
                _waitingNode = node;
                node.SetActive(_waitingCount > 0);
            }, code =>
            {
                _waitingRequested = false;
                ULogger.Error(0, "the waiting indicator {0} (effect {1}) could not be made, code {2}; input is still blocked while waiting", path, WaitingEffectId, code);
            });
        }

        private static void ResetWaiting()
        {
            _waitingCount = 0;
            _waitingNode = null;
            _waitingRequested = false;
        }
    }
}
