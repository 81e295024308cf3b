using Engine;

namespace Tessara;

/// <summary>
/// Floating texts over world objects for the length of a match: requests queue in arrival order, at most one is shown
/// a frame, each rises from its object's screen point and goes back to its template's instance pool.
/// </summary>
/// <remarks>
/// <para>Lifecycle: <see cref="Init"/> when a match begins, <see cref="FreeBubble"/> when it ends; requests outside
/// that span are refused. The UI parent (<see cref="_uiParent"/>) is set once at start-up.</para>
/// <para>A request whose object is gone by the time its turn comes is dropped. A template that fails to load drops
/// the requests waiting for it and refuses later ones (the pool service logs the failure once); at most
/// <see cref="WaitCapacity"/> requests wait, the oldest giving way. Main thread only.</para>
/// </remarks>
public static partial class BubbleMgr
{
    /// <summary>The capacity of the manager's containers, and the most requests that wait at once.</summary>
    public const int WaitCapacity = 16;

    /// <summary>The parent of every bubble: the root of the Scene UI layer (set at start-up).</summary>
    public static Transform? _uiParent;

    private static CapDictionary<BubbleData, RectTransform>? _bubbles;
    private static CapList<string>? _usedPoolNames;
    private static CapList<BubbleData>? _waitLoadBubbles;
    private static readonly HashSet<string> FailedTemplates = new(StringComparer.Ordinal);
    private static readonly Action<KelvoAdaptor> UpdateHook = Updating;
    private static KelvoAdaptor? _hookedOn;
    private static int _session;
    private static bool _noParentReported;

    /// <summary>True between <see cref="Init"/> and <see cref="FreeBubble"/>.</summary>
    public static bool IsRunning => _bubbles is not null;

    /// <summary>Bubbles on screen now.</summary>
    public static int ShownCount => _bubbles?.Count ?? 0;

    /// <summary>Requests not yet shown.</summary>
    public static int WaitingCount => _waitLoadBubbles?.Count ?? 0;

    /// <summary>Takes the three containers and hooks the per-frame update onto the global adaptor.</summary>
    public static void Init()
    {
        if (IsRunning)
        {
            ULogger.Warn(0, "BubbleMgr.Init: the bubbles are already running; call FreeBubble first");
            return;
        }
        _session++;
        _bubbles = CapDictionary<BubbleData, RectTransform>.Alloc(WaitCapacity);
        _usedPoolNames = CapList<string>.Alloc(WaitCapacity);
        _waitLoadBubbles = CapList<BubbleData>.Alloc(WaitCapacity);
        FailedTemplates.Clear();
        _noParentReported = false;
        _hookedOn = GlobalAdaptor.Instance.KelvoAdaptor;
        _hookedOn.update += UpdateHook;
    }

    /// <summary>Sets the parent of every bubble.</summary>
    public static void SetUIParent(Transform parent) => _uiParent = parent;

    /// <summary>Queues one request; a none request, and any request outside <see cref="Init"/>..<see cref="FreeBubble"/>, is ignored.</summary>
    public static void AddBubble(BubbleData? data)
    {
        if (data is null) return;
        if (!IsRunning)
        {
            ULogger.Warn(0, "BubbleMgr.AddBubble: the bubbles are not running (Init starts them with a match, FreeBubble ends them); the request \"{0}\" is dropped", data.Content);
            BubbleData.GiveBack(data);
            return;
        }
        string address = data.prefabName ?? string.Empty;
        if (FailedTemplates.Contains(address))
        {
            BubbleData.GiveBack(data);
            return;
        }
        if (_waitLoadBubbles!.Count >= WaitCapacity)
        {
            BubbleData.GiveBack(_waitLoadBubbles[0]);
            _waitLoadBubbles.RemoveAt(0);
        }
        _waitLoadBubbles.Add(data);
        if (_usedPoolNames!.Contains(address)) return;
        _usedPoolNames.Add(address);
        int session = _session;
        GoPoolMgr.InitPool(address, new PoolParam(1, 8), code => OnPoolMade(address, code, session));
    }

    /// <summary>
    /// Frees every pool the bubbles made, with the instances taken from them, gives the containers back and unhooks the
    /// update. Requests not yet shown are dropped; bubbles still rising are destroyed with their pools.
    /// </summary>
    public static void FreeBubble()
    {
        if (!IsRunning) return;
        foreach (string address in _usedPoolNames!)
        {
            // A template still loading is freed when its load reports (see OnPoolMade).
            if (GoPoolMgr.PoolExists(address)) GoPoolMgr.FreePool(address, includeTaken: true);
        }
        _bubbles!.Dispose();
        _usedPoolNames.Dispose();
        for (int i = 0; i < _waitLoadBubbles!.Count; i++) BubbleData.GiveBack(_waitLoadBubbles[i]);
        _waitLoadBubbles.Dispose();
        // Bubbles still rising stop here; their records come back when their stays end.
        for (int i = 0; i < _rising.Count; i++) _rising[i].Moving = false;
        _rising.Clear();
        _bubbles = null;
        _usedPoolNames = null;
        _waitLoadBubbles = null;
        if (EngineObject.Alive(_hookedOn)) _hookedOn!.update -= UpdateHook;
        _hookedOn = null;
    }

    /// <summary>Forgets every request, container and the parent: a new world starts without bubbles.</summary>
    internal static void ResetForNewWorld()
    {
        _rising.Clear();
        _spareRises.Clear();
        _bubbles = null;
        _usedPoolNames = null;
        _waitLoadBubbles = null;
        _hookedOn = null;
        _uiParent = null;
        FailedTemplates.Clear();
        _noParentReported = false;
    }

    private static void OnPoolMade(string address, int code, int session)
    {
        bool current = IsRunning && session == _session;
        if (code != (int)LocalCode.SUCCESS)
        {
            if (!current) return;
            // The pool service has logged the failure; the requests for this template would wait for ever.
            FailedTemplates.Add(address);
            _usedPoolNames!.Remove(address);
            _waitLoadBubbles!.RemoveAll(d => (d.prefabName ?? string.Empty) == address);
            return;
        }
        // A pool whose match ended while its template loaded must not outlive the match.
        if (!current && !(IsRunning && _usedPoolNames!.Contains(address)) && GoPoolMgr.PoolExists(address)) GoPoolMgr.FreePool(address, includeTaken: true);
    }

    private static void Updating(KelvoAdaptor adaptor)
    {
        MoveRising();
        List<BubbleData>? waiting = _waitLoadBubbles;
        if (waiting is null) return;
        for (int i = 0; i < waiting.Count; i++)
        {
            BubbleData data = waiting[i];
            if (!GoPoolMgr.PoolExists(data.prefabName ?? string.Empty)) continue;
            waiting.RemoveAt(i);
            if (Show(data)) return;
            BubbleData.GiveBack(data);
            i--;
        }
    }
}
