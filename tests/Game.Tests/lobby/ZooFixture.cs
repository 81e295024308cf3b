using System.Text;
using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests.lobby;

/// <summary>
/// The real game started from its start-up behaviour, headless, with the shipped catalogue. Pictures, atlases and the
/// home view's template that the catalogue does not ship yet are laid over it from small stand-ins, so the road from
/// the launch to the zoo and into a match can be walked whatever has shipped.
/// </summary>
public abstract class ZooFixture : GameTest
{
    public const int MaxFrames = TableTest.MaxFrames;

    /// <summary>Loading pictures named by the arena rows, and the default one.</summary>
    public static readonly string[] Pictures =
    {
        "UI/Texture/Loading_Zoo.jpg", "UI/Texture/Loading_Arena1.jpg", "UI/Texture/Loading_Arena2.jpg", "UI/Texture/Loading_Arena3.jpg",
        LoadingController.DefaultBackground,
    };

    /// <summary>Atlases the lobby and a match load.</summary>
    public static readonly string[] Atlases = { "Common_Lobby", "Lobby", "Common_Battle" };

    public const string HomeTemplate = "UI/View/UIHomeView.prefab";

    /// <summary>The match screen's and the result screen's templates, and the match screen's joystick atlas.</summary>
    public const string FightTemplate = "UI/View/UIPVPFightView.prefab", FinishTemplate = "UI/View/UIBattleFinishView.prefab", JoystickAtlas = "Joystick";

    private readonly OverlayCatalogue _catalogue;

    protected ZooFixture()
    {
        var addresses = new List<string>(Pictures) { HomeTemplate, FightTemplate, FinishTemplate, "Scenes/Arena/x", "Scenes/Zoo/x" };
        foreach (string atlas in Atlases.Append(JoystickAtlas)) addresses.Add($"UI/Atlas/{atlas}.spriteatlas");
        _catalogue = new OverlayCatalogue(addresses.ToArray());
        foreach (string picture in Pictures) Stand(picture, () => TestFiles.Png(64, 96, 90, 160, 90));
        foreach (string atlas in Atlases.Append(JoystickAtlas))
        {
            Stand($"UI/Atlas/{atlas}.spriteatlas", () => Encoding.UTF8.GetBytes(AtlasJson(atlas, $"UI/Atlas/{atlas}.png")));
            Stand($"UI/Atlas/{atlas}.png", () => TestFiles.Png(16, 8, 200, 160, 40));
        }
        Stand(HomeTemplate, () => Encoding.UTF8.GetBytes(HomeViewStandIn.Json()));
        Stand(FightTemplate, () => Encoding.UTF8.GetBytes(battle.MatchScreensStandIn.FightJson()));
        Stand(FinishTemplate, () => Encoding.UTF8.GetBytes(battle.MatchScreensStandIn.FinishJson()));
    }

    internal OverlayCatalogue Catalogue => _catalogue;

    /// <summary>Lays a stand-in over an address the catalogue does not ship.</summary>
    private void Stand(string address, Func<byte[]> bytes)
    {
        if (!File.Exists(Path.Combine(Application.AssetRoot, address))) _catalogue.Write(address, bytes());
    }

    /// <summary>The start scene's object wakes: the launch runs and the game starts under it.</summary>
    protected void StartGame() => new GameObject("Main").AddComponent<Main>();

    /// <summary>Runs until the lobby has finished entering and the home screen's start-up is done.</summary>
    protected void RunToZoo()
    {
        StartGame();
        Host.RunUntil(() => GameStateMgr.CurState is LobbyState && Home.IsOpen && HomeStarted, MaxFrames, "the game reaches the zoo's home screen");
    }

    /// <summary>To the zoo, then until the launch screen over it has gone: only then do presses reach the zoo.</summary>
    protected void RunToZooAndTouch()
    {
        RunToZoo();
        Host.RunUntil(() => Launch.IsFinished, 600, "the launch screen goes, so the zoo can be touched");
    }

    protected HomeController Home => (HomeController)ModuleManager.Modules[eMODULE_ID.Home];

    protected LoadingController Loading => (LoadingController)ModuleManager.Modules[eMODULE_ID.Loading];

    protected SceneModel SceneModel => GamePlayer.GetModel<SceneModel>()!;

    /// <summary>Whether the home screen's start-up has reported (it sends its analytics line last).</summary>
    protected bool HomeStarted => AnalyticsLines().Any(l => l.Contains("\"EnterLobbyFinish\"", StringComparison.Ordinal));

    /// <summary>The errors logged so far, without those of art other work ships and that is not in yet.</summary>
    protected IEnumerable<string> RoadErrors => Log.Errors.Where(e => !NotShippedYet(e));

    /// <summary>
    /// Lines of what other work ships: the camera's follow target in the match (scene switching) and the cup
    /// flight's effect on the result screen (the reward pop-ups' art), while they are not in.
    /// </summary>
    private static bool NotShippedYet(string e) =>
        e.Contains("selfEntity.Appearence is null", StringComparison.Ordinal)
        || (!File.Exists(Path.Combine(Application.AssetRoot, "Effect/UI/CupFly.prefab"))
            && (e.Contains("CupFly", StringComparison.Ordinal) || e == "effect load error:65536"));

    /// <summary>The analytics file's lines so far.</summary>
    protected string[] AnalyticsLines()
    {
        string file = Path.Combine(DataFolder, "analytics.jsonl");
        return File.Exists(file) ? File.ReadAllLines(file) : Array.Empty<string>();
    }

    /// <summary>Clicks a UI element where it is drawn, as a player would: press and release over its centre.</summary>
    protected void Click(Component target)
    {
        var corners = new Vector3[4];
        ((RectTransform)target.transform).GetWorldCorners(corners);
        PointerTo((corners[0].x + corners[2].x) * 0.5f, (corners[0].y + corners[2].y) * 0.5f);
        Tap();
    }

    public override void Dispose()
    {
        base.Dispose();
        _catalogue.Dispose();
    }

    private static string AtlasJson(string name, string texture) => $$"""
        { "name": "{{name}}", "texture": "{{texture}}", "sprites": [
          {"name":"white","rect":[0,0,8,8],"pivot":[0.5,0.5],"border":[0,0,0,0],"pixelsPerUnit":100} ] }
        """;
}
