using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The arena the next scene switch loads, and its scene. Whoever asks for a state change selects the arena first
/// (<see cref="SetNextCopyCfg"/>): the login and the way back from a match select the zoo (row 1), the start button
/// the player's arena. Saves nothing.
/// </summary>
public sealed class SceneModel : Model
{
    /// <summary>The zoo's arena row, selected by the login and by every way back from a match.</summary>
    public const uint ZooCopyId = 1;

    /// <summary>The selected arena; none until the first selection.</summary>
    public tCopy? CopyCfg { get; private set; }

    /// <summary>The scene of <see cref="CopyCfg"/>.</summary>
    public tScene? SceneCfg { get; private set; }

    /// <summary>Where the player's own animal is put once its scene is ready; positive infinity on each axis means nowhere.</summary>
    public Vector3 LastCacheEnterPos { get; set; } = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>
    /// Whether the scene of the switch under way has announced itself ready. Cleared when a switch starts and set
    /// just before its <see cref="SceneLoadFinish"/> goes out, so a state that enters after that announcement (its
    /// scene was already current) still learns of it.
    /// </summary>
    public bool IsSceneReady { get; internal set; }

    public override void OnRegisterPersistentProcessors()
    {
    }

    /// <summary>
    /// Selects the arena row and its scene row. A row the tables do not have leaves both unselected, with an error
    /// naming it, so no switch loads a scene that is not there.
    /// </summary>
    public void SetNextCopyCfg(uint copyId)
    {
        CopyCfg = Table<tCopy>.FindItemByID(copyId);
        SceneCfg = CopyCfg is null ? null : Table<tScene>.FindItemByID(CopyCfg.sceneId);
        if (CopyCfg is null) ULogger.Error(0, "SceneModel.SetNextCopyCfg: the arena table has no row {0}; no arena is selected", copyId);
        else if (SceneCfg is null) ULogger.Error(0, "SceneModel.SetNextCopyCfg: arena {0} names scene {1}, which the scene table does not have; no arena is selected", copyId, CopyCfg.sceneId);
        if (SceneCfg is null) CopyCfg = null;
    }

    /// <summary>
    /// The scene's data files in loading order: the height map when the row loads one, then the navigation mesh when
    /// it loads one; none when it loads neither.
    /// </summary>
    public string[]? GetSceneDataPaths()
    {
        tScene? scene = SceneCfg;
        if (scene is null || (!scene.loadHeightMap && !scene.loadNavmesh)) return null;
        string stem = scene.scenePath + "/" + scene.sceneName;
        if (scene.loadHeightMap && scene.loadNavmesh) return new[] { stem + "_HeightMap.bytes", stem + "_Navmesh.bytes" };
        return new[] { stem + (scene.loadHeightMap ? "_HeightMap.bytes" : "_Navmesh.bytes") };
    }
}
