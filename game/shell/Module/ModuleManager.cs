using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The registry of modules by id, kept in the order of registration. Opening or exiting a module that is not
/// registered, or that already is open or closed, is logged and changes nothing. Main thread only.
/// </summary>
public static class ModuleManager
{
    private static readonly OrderedDictionary<eMODULE_ID, Controller> _modules = new();

    static ModuleManager() => FrameworkServices.ResetWithEachWorld(ResetForNewWorld);

    /// <summary>Every registered controller by id, in the order of registration.</summary>
    public static IReadOnlyDictionary<eMODULE_ID, Controller> Modules => _modules;

    /// <summary>
    /// Stores the controller under its id (a controller registered earlier under that id is replaced and keeps its
    /// place in the order), then lets it subscribe to the events it hears while closed.
    /// </summary>
    public static void RegisterModule(eMODULE_ID mid, Controller ctrl)
    {
        ArgumentNullException.ThrowIfNull(ctrl);
        _modules[mid] = ctrl;
        ctrl.OnRegisterPersistentEvent();
    }

    /// <summary>Opens the module with its start-up parameter (the shop's tab; 0 everywhere else).</summary>
    public static void OpenModule(eMODULE_ID mid, int param)
    {
        if (!_modules.TryGetValue(mid, out Controller? ctrl))
        {
            ULogger.Error(0, "ModuleManager.OpenModule faild,because the module [{0}] is not registerd", mid.ToString());
            return;
        }
        if (ctrl.IsOpen)
        {
            ULogger.Error(0, "ModuleManager.OpenModule faild,because the module [{0}] is areadly opened", mid.ToString());
            return;
        }
        using WorkProbe.Scope probe = WorkProbe.Enter("module", ctrl.GetType());
        ctrl.OnStartup(param);
    }

    public static void ExitModule(eMODULE_ID mid)
    {
        if (!_modules.TryGetValue(mid, out Controller? ctrl))
        {
            ULogger.Error(0, "ModuleManager.ExitModule faild,because the module [{0}] is not registerd", mid.ToString());
            return;
        }
        if (!ctrl.IsOpen)
        {
            ULogger.Error(0, "ModuleManager.ExitModule faild,because the module [{0}] is areadly closed", mid.ToString());
            return;
        }
        ctrl.OnExited();
    }

    /// <summary>The registered controller, or none with an error line.</summary>
    public static Controller? GetModule(eMODULE_ID mid)
    {
        if (_modules.TryGetValue(mid, out Controller? ctrl)) return ctrl;
        ULogger.Error(2, "ModuleManager.GetModule faild,because the module [{0}] is not registerd", mid.ToString());
        return null;
    }

    /// <summary>The registered controller of that class, or none with an error line.</summary>
    public static T? GetModule<T>(eMODULE_ID mid) where T : Controller => GetModule(mid) as T;

    /// <summary>Pauses an open module that is not paused; nothing otherwise (an unknown id included).</summary>
    public static void PauseModule(eMODULE_ID mid)
    {
        if (_modules.TryGetValue(mid, out Controller? ctrl) && ctrl.IsOpen && !ctrl.IsPause) ctrl.OnLogicPause();
    }

    /// <summary>Resumes an open module that is paused; nothing otherwise.</summary>
    public static void ResumeModule(eMODULE_ID mid)
    {
        if (_modules.TryGetValue(mid, out Controller? ctrl) && ctrl.IsOpen && ctrl.IsPause) ctrl.OnLogicResume();
    }

    /// <summary><see cref="PauseModule"/> on every registered id, in registration order.</summary>
    public static void PauseModules()
    {
        for (int i = 0; i < _modules.Count; i++) PauseModule(_modules.GetAt(i).Key);
    }

    /// <summary><see cref="ResumeModule"/> on every registered id, in registration order.</summary>
    public static void ResumeModules()
    {
        for (int i = 0; i < _modules.Count; i++) ResumeModule(_modules.GetAt(i).Key);
    }

    /// <summary>
    /// Exits, in registration order, every open module whose cache priority shares no flag with
    /// <paramref name="mask"/> or <see cref="eCachePriority.FOREVER"/>. The modules are chosen first and exited
    /// after, so an exit that opens or closes another module does not change the choice; a chosen module that is
    /// no longer open when its turn comes is left alone.
    /// </summary>
    public static void ExitModiuleWithoutCachePriority(eCachePriority mask)
    {
        eCachePriority keep = mask | eCachePriority.FOREVER;
        CapList<Controller> leaving = CapList<Controller>.Alloc(8);
        try
        {
            for (int i = 0; i < _modules.Count; i++)
            {
                Controller ctrl = _modules.GetAt(i).Value;
                if ((ctrl.CachePriority & keep) == 0) leaving.Add(ctrl);
            }
            for (int i = 0; i < leaving.Count; i++)
            {
                if (leaving[i].IsOpen) leaving[i].OnExited();
            }
        }
        finally
        {
            leaving.Dispose();
        }
    }

    /// <summary>Forgets every module: a new world registers its own.</summary>
    internal static void ResetForNewWorld() => _modules.Clear();
}
