using Tessara;

namespace Game;

public abstract partial class Controller
{
    public static partial class UIMgr
    {
        /// <summary>
        /// The pending end of one hide, pooled so that hiding a cached view's way round allocates nothing: it hands the
        /// view back to the manager once and returns to its pool before the manager's work runs.
        /// </summary>
        internal sealed class HideCompletion
        {
            private readonly Action<int> _invoke;
            private string? _viewId;
            private View? _view;
            private Action<int>? _callback;

            public HideCompletion() => _invoke = Invoke;

            internal static Action<int> Take(string viewId, View view, Action<int>? callback)
            {
                HideCompletion c = ObjectPool<HideCompletion>.Alloc();
                c._viewId = viewId;
                c._view = view;
                c._callback = callback;
                return c._invoke;
            }

            private void Invoke(int code)
            {
                string? id = _viewId;
                View? view = _view;
                Action<int>? callback = _callback;
                _viewId = null;
                _view = null;
                _callback = null;
                if (id is null || view is null) return;
                ObjectPool<HideCompletion>.Free(this);
                OnViewHidden(id, view, code, callback);
            }
        }
    }
}
