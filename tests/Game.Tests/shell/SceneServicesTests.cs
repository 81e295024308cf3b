/*
 * Pins the signatures of the audio, pool, effect, scene, camera, path and appearance services by
 * converting each method to a spelled-out delegate type. The check is made mainly by the compiler:
 * a renamed method or a changed value-type parameter stops the build before any test runs. No
 * service is called, and the assertions on the enums compare their names at run time.
 */
using Engine;
using Tessara;

namespace Game.Tests.shell;

/// <summary>
/// The scene and presentation services the game calls, under the names and shapes the game calls them with; where
/// the game's wording and the services differ, the services as built hold (a sound's play id is unsigned 64-bit).
/// </summary>
public class SceneServicesTests : TableTest
{
    [Fact]
    public void Every_service_the_game_calls_is_there_with_the_shape_it_calls()
    {
        // Each cast also picks one overload, as with the two forms of PlaySound and of InitPool,
        // so losing either form is noticed. When a service's signature changes on purpose, the
        // delegate type here has to change with it.
        Delegate[] calls =
        {
            (Func<string, AudioChannel, int, Action<int>?, ulong>)AudioManager.PlaySound,
            (Func<GameObject?, string, AudioChannel, int, float, float, float, Action<int>?, ulong>)AudioManager.PlaySound,
            (Func<ulong, bool>)AudioManager.SoundIsPlaying,
            (Action<ulong, bool, bool>)AudioManager.Stop,
            (Action<AudioChannel, bool>)AudioManager.StopChannel,
            (Action<AudioChannel, bool>)AudioManager.SetChannelActivate,
            (Func<AudioChannel, bool>)AudioManager.ChannelIsActivated,
            (Action<IReadOnlyList<string>?, AudioChannel, bool>)AudioManager.PlayBackgroundMusic,
            (Action<GameObject?>)AudioManager.ChangeAudioListener,
            (Action<string, PoolParam, Action<int>?>)GoPoolMgr.InitPool,
            (Action<IList<string>, PoolParam, Action<int>?>)GoPoolMgr.InitPool,
            (Func<string, bool>)GoPoolMgr.PoolExists,
            (Func<string, GameObject?>)GoPoolMgr.Allocate,
            (Action<GameObject?>)GoPoolMgr.Recycle,
            (Action<string, bool>)GoPoolMgr.FreePool,
            (Action)EffectManager.ClearLoadQueue,
            (Action)EffectManager.ClearAll,
            (Action<string, IList<string>?, MatQuality, LoaderMgr.ClearFlag, Action<int>?>)SceneMgr.LoadScene,
            (Action<List<string>, Action<int>>)SceneMgr.LoadCommonScene,
            (Action)SceneMgr.ClearScene,
            (Action)CameraMgr.Setup,
            (Action<Action<int>?>)TweenPath.InitPathDictionary,
            (Action)TweenPath.FreePathDictionary,
            (Func<AppearenceLoadParams, Appearence>)Appearence.Create,
        };
        AssertThat("every call resolves", calls.All(c => c is not null));
        // GetNames lists the names by their numeric value, so a renamed, added or removed channel
        // fails this, and so does one whose value moves it past another.
        AssertThat("the channels are the game's", Enum.GetNames<AudioChannel>().SequenceEqual(new[] { "Background", "Record", "Npc", "Guide", "Ui", "Player", "SkillEffect", "SceneEffect" }));
        AssertThat("the qualities are the game's", Enum.GetNames<MatQuality>().SequenceEqual(new[] { "LOW", "MID", "HI" }));
    }
}
