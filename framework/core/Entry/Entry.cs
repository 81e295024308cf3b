using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Tessara;

/// <summary>The framework's start-up: the game hands its start callback to <see cref="Start"/> when it wakes.</summary>
public static class Entry
{
    /// <summary>The game's start callback, held until the launch sequence takes it over.</summary>
    public static Action? OnFrameworkInited { get; private set; }

    /// <summary>Initialises the asset loader and, once it stands, runs the launch sequence, which starts the game underneath the launch view.</summary>
    public static void Start(Action onFinished)
    {
        OnFrameworkInited = onFinished;
        Launch.Prefetch();
        LoaderMgr.Init(OnLoaderMgrInitialFinish);
    }

    public static void OnLoaderMgrInitialFinish(int code)
    {
        if (code != 0)
        {
            // Straight to the engine's error log: the loader is the thing that failed, and nothing else will run.
            EngineLog.Error(string.Format("资产管理系统初始化失败,错误码:{0}", code));
            return;
        }
        Launch.Start(OnFrameworkInited);
    }

    /// <summary>Resolves the entry point of every method the type itself declares, so their first calls carry no set-up cost.</summary>
    public static void JitPrewarm(Type t)
    {
        const BindingFlags flags = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (MethodInfo m in t.GetMethods(flags))
        {
            if (m.IsGenericMethodDefinition || m.ContainsGenericParameters || m.IsAbstract) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException)
            {
                // Some methods (extern, runtime-provided) have nothing to prepare.
            }
        }
        foreach (ConstructorInfo c in t.GetConstructors(flags))
        {
            if (c.IsStatic) continue;
            try { RuntimeHelpers.PrepareMethod(c.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException) { }
        }
    }
}

/// <summary>Holds the default UI font for the whole run.</summary>
public static class DefaultFont
{
    public const string Address = "UI/Font/default_font.TTF";

    /// <summary>The default font while it is held; holding it keeps it loaded.</summary>
    public static Font? Font { get; private set; }

    /// <summary>Step 1 of the launch: loads the font on the UI channel; the sequence goes on whatever the load reports.</summary>
    public static void LoadDefaultFont(Action<int> cb)
    {
        if (Font is not null)
        {
            LoaderMgr.ReleaseAsset(Address);
            Font = null;
        }
        LoaderMgr.LoadAsync(Address, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, (code, asset) =>
        {
            Font = asset as Font;
            cb(0);
        });
    }

    /// <summary>Lets go of the font without releasing it: its world, and the loader that held it, went with it.</summary>
    internal static void Forget() => Font = null;
}
