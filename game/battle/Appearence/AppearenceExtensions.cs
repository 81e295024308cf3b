using System.Globalization;
using Engine;
using Tessara;

namespace Game;

/// <summary>Load parameters of an animal's model from its <see cref="tAppearence"/> row, for a match or for the zoo.</summary>
public static class AppearenceExtensions
{
    private const string _skeletonFormat = "Appearence/{0}/{1}/Prefabs/{1}_Skeleton.prefab";
    private const string _skinFormat = "Appearence/{0}/{1}/Prefabs/{1}_Skin_{2}.prefab";
    private const string _animCtrlFormat = "Appearence/{0}/{1}/Animators/{1}_{2}.controller";

    /// <summary>The skeleton template's address of a look.</summary>
    public static string SkeletonPath(tAppearence row) => string.Format(CultureInfo.InvariantCulture, _skeletonFormat, row.resType, row.rootDir);

    /// <summary>The skin template's address of a look.</summary>
    public static string SkinPath(tAppearence row) => string.Format(CultureInfo.InvariantCulture, _skinFormat, row.resType, row.rootDir, row.skinId);

    /// <summary>The address of a look's state machine <paramref name="variant"/> ("fight", "show").</summary>
    public static string AnimCtrlPath(tAppearence row, string? variant) => string.Format(CultureInfo.InvariantCulture, _animCtrlFormat, row.resType, row.rootDir, variant);

    /// <summary>
    /// The model of look <paramref name="apId"/> for a match, named <paramref name="name"/> and known to the logic by
    /// <paramref name="logicId"/> (the entity id), at <paramref name="pos"/> with its fighting state machine; loading goes
    /// on over the next frames and ends in <paramref name="callback"/>. A look without a row is logged and made of no
    /// addresses, so its load fails.
    /// </summary>
    public static Appearence CreateAppearenceForFight(string name, ulong logicId, uint apId, Vector3 pos, Action<int>? callback) =>
        Appearence.Create(Params(name, logicId, apId, pos, callback, fight: true, parent: null));

    /// <summary>The same for the zoo: under <paramref name="parent"/>, known by the look's id, with its showing state machine.</summary>
    public static Appearence CreateAppearenceForShow(GameObject? parent, string name, uint apId, Vector3 pos, Action<int>? callback) =>
        Appearence.Create(Params(name, apId, apId, pos, callback, fight: false, parent));

    private static AppearenceLoadParams Params(string name, ulong logicId, uint apId, Vector3 pos, Action<int>? callback, bool fight, GameObject? parent)
    {
        var p = new AppearenceLoadParams
        {
            name = name,
            parent = parent,
            logicHandler = logicId,
            UseColliderType = ColliderType.SimpleCollider,
            onFinishCallback = callback,
            prio = LoaderMgr.Priority.ENTITY,
            positon = pos,
            visible = true,
        };
        tAppearence? row = Table<tAppearence>.FindItemByID(apId);
        if (row is null)
        {
            ULogger.Error(0, "模型:{0}没有tAppearence配置:{1}", name, apId);
            return p;
        }
        p.skeletonPath = SkeletonPath(row);
        p.skinPath = SkinPath(row);
        p.animCtlPath = AnimCtrlPath(row, fight ? row.animCtrl_fight : row.animCtrl_show);
        p.appendMaterials = row.appendMaterials;
        p.quality = (MatQuality)row.quality;
        p.scale = row.scale;
        return p;
    }
}
