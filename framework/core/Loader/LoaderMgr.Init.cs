using Engine;

namespace Tessara;

public static partial class LoaderMgr
{
    public const string ShaderMapPath = "Shader/MapVariants/ShaderMap.bytes";
    public const string ShaderVariantsPath = "Shader/MapVariants/ShaderVariants.shadervariants";

    private static readonly Action<KelvoAdaptor> QueuePass = CheckWaitingQueues;
    private static readonly Action<KelvoAdaptor> ClearAllOnDestroy = static _ => ClearCache(ClearFlag.All);

    /// <summary>
    /// Initialises the loader: opens every channel, hooks the per-frame pass, and runs the catalogue initialisation,
    /// the shader map and the shader-variant warm-up (one task per frame). The callback gets 0 or the last failure.
    /// </summary>
    public static void Init(Action<int> callback)
    {
        EnsureCreated();
        for (int c = 0; c < ChannelCount; c++)
        {
            Parallel[c] = 0;
            ParallelLimit[c] = int.MaxValue;
        }
        if (!_hooked)
        {
            KelvoAdaptor adaptor = GlobalAdaptor.Instance.KelvoAdaptor;
            adaptor.update += QueuePass;
            adaptor.onDestroy += ClearAllOnDestroy;
            _hooked = true;
        }
        CapList<Action<Action<int>>?> tasks = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(3);
        tasks.Add(InitCatalogue);
        tasks.Add(LoadShaderMap);
        tasks.Add(WarmUpShaderVariants);
        AsyncHelper.Parallel(tasks, callback, true);
    }

    private static void InitCatalogue(Action<int> done)
    {
        // The catalogue's own outcome does not decide the loader's: an unreadable index only costs scene lookups.
        AssetCatalogue.Current.InitializeAsync().Completed += _ => done((int)LocalCode.SUCCESS);
    }

    private static void LoadShaderMap(Action<int> done)
    {
        LoadAsync(ShaderMapPath, Channel.Generic, Priority.LOW_PRIORITY, (code, asset) =>
        {
            if (code != 0)
            {
                ULogger.Error(0, "着色器映射文件 [{0}] 加载失败！", ShaderMapPath);
                done(code);
                return;
            }
            int result = ParseShaderMap(((TextAsset)asset!).text);
            ReleaseAsset(ShaderMapPath);
            if (result == 0) ULogger.Dbg(0, "Shader映射表初始化完成");
            done(result);
        }, typeof(TextAsset));
    }

    /// <summary>
    /// One "name|address" line per shader. A malformed line (no "|", an empty name or address, a blank line) or a
    /// repeated name is logged with its line number and the map's address and left out, the first of a name kept:
    /// one bad line costs that shader, not the start of the program.
    /// </summary>
    internal static int ParseShaderMap(string text)
    {
        EnsureCreated();
        using var reader = new StringReader(text);
        int lineNo = 0;
        for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            lineNo++;
            string[] parts = line.Split('|');
            if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0)
            {
                ULogger.Error(0, "着色器映射文件第{0}行格式错误,该行已跳过 (\"{1}\"): {2}", lineNo, line, ShaderMapPath);
                continue;
            }
            if (!ShaderMap.TryAdd(parts[0], parts[1]))
            {
                ULogger.Error(0, "着色器映射文件第{0}行重复的着色器 {1},该行已跳过: {2}", lineNo, parts[0], ShaderMapPath);
            }
        }
        return (int)LocalCode.SUCCESS;
    }

    private static void WarmUpShaderVariants(Action<int> done)
    {
        LoadAsync(ShaderVariantsPath, Channel.Generic, Priority.LOW_PRIORITY, (code, asset) =>
        {
            if (code != 0)
            {
                ULogger.Error(0, "Shader变种文件 [{0}] 加载失败！", ShaderVariantsPath);
                done(code);
                return;
            }
            if (asset is not ShaderVariantCollection variants)
            {
                ULogger.Error(0, "Shader变种文件 [{0}] 加载失败！", ShaderVariantsPath);
                done((int)LocalCode.OBJECT_CAST_ERR);
                return;
            }
            variants.WarmUp();
            ULogger.Dbg(0, "Shader变种预热完成");
            done((int)LocalCode.SUCCESS);
        });
    }

    /// <summary>A built-in shader the platform supports, else the shader asset the shader map names.</summary>
    public static Shader? FindShader(string shaderName)
    {
        EnsureCreated();
        Shader? builtIn = Shader.Find(shaderName);
        if (builtIn is { isSupported: true }) return builtIn;
        if (ShaderMap.TryGetValue(shaderName, out string? address)) return LoadSync<Shader>(address);
        ULogger.Error(0, "FindShader {0} Failed,Because shader name is not record in shadermap", shaderName);
        return builtIn;
    }
}

/// <summary>One shared material per shader name.</summary>
public static class ShareMaterials
{
    private static readonly Dictionary<string, Material> shader2mat = new(StringComparer.Ordinal);
    private static World? _builtFor;

    public static Material? Get(string shaderName)
    {
        if (!ReferenceEquals(_builtFor, World.Current))
        {
            _builtFor = World.Current;
            shader2mat.Clear();
        }
        if (shader2mat.TryGetValue(shaderName, out Material? m) && EngineObject.Alive(m)) return m;
        Shader? shader = LoaderMgr.FindShader(shaderName);
        if (shader is null) return null;
        m = new Material(shader);
        shader2mat[shaderName] = m;
        return m;
    }
}
