/*
 * Checks the background playlist, a routine that plays one track after another, waits for each to
 * end and holds the clips until it ends itself. TracksStarted watches Silent's play counter to
 * learn the order of the tracks. Other tests compare World.Routines, clip holders and the pool of
 * BgmMusicPlayYield before and after a stop, to show that an ended playlist leaves nothing behind.
 */
using Engine;

namespace Tessara.Tests.scene;

public class AudioManagerPlaylistTests : AudioTest
{
    private static readonly string[] Tracks = { "Sound/Bgm/a.wav", "Sound/Bgm/b.wav", "Sound/Bgm/c.wav" };

    /// <summary>Runs until <paramref name="count"/> tracks have started; the names of the tracks in start order.</summary>
    private List<string> TracksStarted(int count)
    {
        var names = new List<string>();
        // Counting begins at the current value, so a second call reports only tracks started after
        // the first call returned. The condition reads just the last clip played, so two starts
        // between two checks would be recorded as one.
        int seen = Silent.PlayCount;
        Host.RunUntil(() =>
        {
            if (Silent.PlayCount > seen)
            {
                seen = Silent.PlayCount;
                names.Add(Silent.LastPlayed!.name);
            }
            return names.Count >= count;
        }, 400, $"{count} tracks start");
        return names;
    }

    [Fact]
    public void A_playlist_in_order_plays_its_tracks_round_and_round()
    {
        AudioManager.PlayBackgroundMusic(Tracks, AudioChannel.Background, false);
        // Seven starts cover two full rounds and the step into a third.
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c", "a" }, TracksStarted(7));
        Assert.Single(AudioManager.PlayingIds(AudioChannel.Background));
    }

    [Fact]
    public void A_playlist_of_one_track_repeats_it()
    {
        AudioManager.PlayBackgroundMusic(new List<string> { Tracks[1] }, AudioChannel.Background, false);
        Assert.Equal(new[] { "b", "b", "b" }, TracksStarted(3));
    }

    [Fact]
    public void A_playlist_holds_its_tracks_so_a_track_that_comes_round_again_is_not_loaded_again_and_lets_them_go_when_it_ends()
    {
        AudioManager.PlayBackgroundMusic(Tracks, AudioChannel.Background, false);
        Assert.Equal(new[] { "a", "b", "c" }, TracksStarted(3));
        // A snapshot of how often each track has been loaded after the first round; the second
        // round must leave these numbers unchanged.
        int[] loads = Tracks.Select(t => LoaderMgr.GetAssetInfo(t)!.loadedHandles.Count).ToArray();
        Assert.Equal(new[] { "a", "b", "c", "a", "b" }, TracksStarted(5));
        foreach (string track in Tracks)
        {
            // One holder per track although some have played twice: the playlist holds a track
            // once, not once per play.
            Assert.Equal(1, AudioManager.ClipHolders(track));
        }
        AssertThat("the second round is served from the loader's cache", Tracks.Select(t => LoaderMgr.GetAssetInfo(t)!.loadedHandles.Count).SequenceEqual(loads));

        AudioManager.StopChannel(AudioChannel.Background, true);
        // Gives the stopped playlist's routine time to end and drop its clips before they are
        // checked.
        Host.RunFrames(2);
        foreach (string track in Tracks)
        {
            AssertThat($"{track} is let go with the playlist", AudioManager.ClipHolders(track) == 0 && !LoaderMgr.IsCached(track) && LoaderMgr.GetAssetInfo(track)!.reference == 0);
        }
    }

    [Fact]
    public void A_routine_stopped_from_outside_runs_its_finally_blocks_so_a_stopped_playlist_lets_its_tracks_go()
    {
        Coroutine co = CoroutineManager.Instance.StartCoroutine(Holding())!;
        Host.RunFrames(3);
        Assert.Equal(1, AudioManager.ClipHolders(Tracks[0]));
        // Stopping has to dispose the iterator, because a routine suspended at a yield reaches its
        // finally block no other way. The holder count is checked with no frame in between, so the
        // block runs inside this call.
        CoroutineManager.Instance.StopCoroutine(co);
        Assert.Equal(0, AudioManager.ClipHolders(Tracks[0]));

        static System.Collections.IEnumerator Holding()
        {
            AudioManager.HoldClip(Tracks[0]);
            try
            {
                while (true) yield return null;
            }
            finally
            {
                AudioManager.DropClip(Tracks[0]);
            }
        }
    }

    [Fact]
    public void A_shuffled_playlist_draws_each_track_from_the_seeded_random()
    {
        SRandom.SetRandomSeed(20240601);
        // Draws the eight expected tracks first; Range excludes its upper bound, so the index is
        // 0, 1 or 2. Seeding again makes the playlist repeat the same draws, provided it makes
        // exactly one per track.
        string[] expected = Enumerable.Range(0, 8).Select(_ => "abc"[SRandom.Range(0, 3)].ToString()).ToArray();
        SRandom.SetRandomSeed(20240601);
        AudioManager.PlayBackgroundMusic(Tracks, AudioChannel.Background, true);
        List<string> played = TracksStarted(8);
        Assert.Equal(expected, played);
        Assert.True(played.Distinct().Count() > 1, "a shuffle of eight draws from three tracks uses more than one");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_the_channel_ends_the_playlist_and_gives_its_wait_back_with_or_without_callbacks(bool runCallbacks)
    {
        AudioManager.PlayBackgroundMusic(Tracks, AudioChannel.Background, false);
        TracksStarted(2);
        // Taken while the playlist is waiting on its second track, so the count includes its
        // routine and the wait object is out of the pool. After the stop, one routine fewer and
        // one parked object more show that both were given back.
        int routines = World.Routines.Count;
        int parked = ObjectPool<BgmMusicPlayYield>.CachedCount;
        AudioManager.StopChannel(AudioChannel.Background, runCallbacks);
        Host.RunFrames(2);
        AssertThat("the playlist's routine has ended", World.Routines.Count == routines - 1);
        Assert.Equal(parked + 1, ObjectPool<BgmMusicPlayYield>.CachedCount);
        int plays = Silent.PlayCount;
        Host.RunFrames(60);
        AssertThat("nothing more plays", Silent.PlayCount == plays && AudioManager.PlayingIds(AudioChannel.Background).Count == 0);

        AudioManager.PlayBackgroundMusic(Tracks, AudioChannel.Background, false);
        Assert.Equal(new[] { "a", "b" }, TracksStarted(2));
    }

    [Fact]
    public void A_track_stopped_without_the_break_flag_moves_the_playlist_on()
    {
        AudioManager.PlayBackgroundMusic(Tracks, AudioChannel.Background, false);
        TracksStarted(1);
        // With the last argument false, the stop counts as the end of the track and not of the
        // playlist, so b follows a.
        AudioManager.Stop(AudioManager.PlayingIds(AudioChannel.Background)[0], true, false);
        Assert.Equal(new[] { "b", "c" }, TracksStarted(2));
    }

    [Fact]
    public void A_playlist_whose_track_is_missing_ends_with_an_error_instead_of_spinning()
    {
        AudioManager.PlayBackgroundMusic(new[] { "Sound/Bgm/none.wav", Tracks[0] }, AudioChannel.Background, false);
        // Counted after the start, so the playlist's own routine is included and its end shows as
        // one fewer. The existing second track is not played either.
        int routines = World.Routines.Count;
        Host.RunUntil(() => Log.Errors.Any(e => e.Contains("Sound/Bgm/none.wav", StringComparison.Ordinal)), 600, "the missing track is reported");
        Host.RunFrames(10);
        Assert.Equal(routines - 1, World.Routines.Count);
        Assert.Contains(Log.Errors, e => e.Contains("Sound/Bgm/none.wav", StringComparison.Ordinal));
        Assert.Equal(0, Silent.PlayCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void An_empty_or_missing_list_plays_nothing(int length)
    {
        // Counted before the call here, so an unchanged number means that no routine stayed behind
        // for a null or empty list.
        int routines = World.Routines.Count;
        AudioManager.PlayBackgroundMusic(length < 0 ? null : Array.Empty<string>(), AudioChannel.Background, true);
        Host.RunFrames(3);
        AssertThat("no routine is left and nothing plays", World.Routines.Count == routines && Silent.PlayCount == 0);
    }
}
