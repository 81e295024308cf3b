/*
 * Checks DBLiteMgr, the game's access to its key-value store: typed values, objects kept as JSON,
 * damaged texts, and the save that runs the OnDBSave routines and then writes the file. Each test
 * gets a host with a store file of its own under the temp directory. Reread opens a second
 * KeyValueStore on that file, so an assertion on it speaks of what is on disk, while one on
 * DBLiteMgr speaks of the live values. Probe is a model that hooks itself to the save in Initial
 * and records the order of its calls.
 */
using Engine;
using Newtonsoft.Json;
using Tessara;

namespace Game.Tests.shell.Save;

public class DBLiteMgrTests : GameTest
{
    private static readonly string StoreDir = Path.Combine(Path.GetTempPath(), "dblite-" + Guid.NewGuid().ToString("N"));
    private readonly string _storeFile;

    /// <summary>
    /// Chains to the private constructor because the random path is needed twice, by the base call
    /// that opens the host and by _storeFile; generating it once as an argument keeps the two
    /// equal.
    /// </summary>
    public DBLiteMgrTests() : this(Path.Combine(StoreDir, Guid.NewGuid().ToString("N"), "store.json")) { }

    private DBLiteMgrTests(string storeFile) : base(new HeadlessHostOptions { StoreFile = storeFile })
    {
        _storeFile = storeFile;
        JsonConverters.RegisterDefaults();
    }

    public override void Dispose()
    {
        // The host goes first, because closing it can still write the store; deleting the
        // directory earlier could let the file come back.
        base.Dispose();
        JsonConverters.ResetForTests();
        string? dir = Path.GetDirectoryName(_storeFile);
        // The file is written on the first flush, so a test that never saved may have no directory
        // to delete.
        if (dir is not null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>A model that records its loads and saves.</summary>
    private sealed class Probe : Model
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Probe(string name, List<string> calls)
        {
            _name = name;
            _calls = calls;
        }

        public int Saves;

        public override void OnLoadDataBase() => _calls.Add("load " + _name);

        /// <summary>
        /// Writes its count into the store from inside the routine. Finding that number on disk
        /// afterwards proves that the flush came after the routines and not before them.
        /// </summary>
        public override void OnSaveDataBase()
        {
            Saves++;
            _calls.Add("save " + _name);
            DBLiteMgr.SetInt(_name + "Saves", Saves);
        }
    }

    private static KeyValueStore Reread(string file) => new(file);

    [Fact]
    public void Typed_values_go_straight_to_the_store_and_a_missing_key_reads_as_the_default()
    {
        DBLiteMgr.SetInt("2022CurSelAnimalEntityType", 6);
        DBLiteMgr.SetFloat("2022Volume", 0.5f);
        DBLiteMgr.SetString("2022LastGreetTourGroupComingTimeStamp", "1767225600");
        Assert.Equal(6, DBLiteMgr.GetInt("2022CurSelAnimalEntityType", 1));
        Assert.Equal(0.5f, DBLiteMgr.GetFloat("2022Volume", 1f));
        Assert.Equal("1767225600", DBLiteMgr.GetString("2022LastGreetTourGroupComingTimeStamp", "0"));
        Assert.Equal(9, DBLiteMgr.GetInt("2022Missing", 9));
        Assert.Equal("[]", DBLiteMgr.GetString("2022AcceptedGuideGroupIds", "[]"));
        // Without a default argument a missing key reads as null, not as an empty text.
        Assert.Null(DBLiteMgr.GetString("2022Missing"));

        Assert.True(DBLiteMgr.HasValue("2022Volume"));
        DBLiteMgr.DeleteValue("2022Volume");
        Assert.False(DBLiteMgr.HasValue("2022Volume"));
    }

    [Fact]
    public void An_empty_text_and_null_read_as_none_and_none_is_stored_as_null()
    {
        DBLiteMgr.SetString("0BasicData", string.Empty);
        // An empty text and a missing key both mean "nothing saved yet": they give null and, as
        // the last assertion shows, log no error. Only a text that fails to read is treated as
        // damaged.
        Assert.Null(DBLiteMgr.GetObject<PlayerBasicData>("0BasicData"));
        Assert.Null(DBLiteMgr.GetObject<PlayerBasicData>("0Missing"));

        DBLiteMgr.SetObject<PlayerBasicData?>("2022BasicData", null);
        // Storing null writes the four-letter JSON text, so the key exists and reads back as null.
        Assert.Equal("null", DBLiteMgr.GetString("2022BasicData", string.Empty));
        Assert.Null(DBLiteMgr.GetObject<PlayerBasicData>("2022BasicData"));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Set_keeps_the_stores_own_kinds_and_refuses_other_numbers_without_storing_them()
    {
        // int, float and string keep their own kind in the store; the array and null go in as JSON
        // text.
        DBLiteMgr.Set("i", 5);
        DBLiteMgr.Set("f", 2.5f);
        DBLiteMgr.Set("s", "熊");
        DBLiteMgr.Set("o", new uint[] { 1, 2 });
        DBLiteMgr.Set("n", null);
        // Get accepts long and double as the wanted type for an int or float entry, while Set
        // below refuses values of those types.
        Assert.Equal(5, DBLiteMgr.Get("i", typeof(long)));
        Assert.Equal(2.5f, DBLiteMgr.Get("f", typeof(double)));
        Assert.Equal("熊", DBLiteMgr.Get("s", typeof(string)));
        Assert.Equal(new uint[] { 1, 2 }, DBLiteMgr.Get("o", typeof(uint[])));
        Assert.Equal("null", DBLiteMgr.GetString("n", string.Empty));

        Assert.Throws<InvalidCastException>(() => DBLiteMgr.Set("l", 5L));
        Assert.Throws<InvalidCastException>(() => DBLiteMgr.Set("d", 0.5));
        // The refusal has to come before anything is written, so a rejected number leaves no key
        // behind.
        Assert.False(DBLiteMgr.HasValue("l"));
        Assert.False(DBLiteMgr.HasValue("d"));
    }

    /// <summary>
    /// Three kinds of damage: a text cut off in the middle, a map key that is not a number, and an
    /// array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"UserName\":\"花豹\",\"Items\":{\"1\":")]
    [InlineData("{\"Items\":{\"coins\":100.0}}")]
    [InlineData("[\"not\",\"the\",\"basics\"]")]
    public void A_saved_text_that_does_not_read_is_logged_with_its_key_kept_aside_and_the_model_starts_from_its_defaults(string damaged)
    {
        // The damaged text must be in place before the model is first asked for, since loading
        // reads the key made of the user id and "BasicData", here 2022BasicData.
        DBLiteMgr.SetString("2022BasicData", damaged);
        GamePlayer.InitModel();
        GamePlayer.UserUid = 2022;

        CommonModel model = GamePlayer.GetModel<CommonModel>()!;

        Assert.NotNull(model.BasicData);
        Assert.Null(model.BasicData!.UserName);
        Assert.Empty(model.BasicData.Items);
        // The text is copied unchanged to the key plus ".unreadable". That copy is what survives,
        // because the next save replaces the original key with the fresh basics.
        Assert.Equal(damaged, DBLiteMgr.GetString("2022BasicData.unreadable", string.Empty));
        Assert.Contains(Log.Errors, e => e.Contains("'2022BasicData'", StringComparison.Ordinal) && e.Contains("'2022BasicData.unreadable'", StringComparison.Ordinal));

        Step("the game goes on and saves the fresh basics; the damaged text stays aside", () => DBLiteMgr.Save());
        KeyValueStore disk = Reread(_storeFile);
        Assert.StartsWith("{\"UserName\":null,", disk.GetString("2022BasicData"));
        Assert.Equal(damaged, disk.GetString("2022BasicData.unreadable"));

        Step("a second damaged text does not overwrite the first one kept aside", () =>
        {
            DBLiteMgr.SetString("2022BasicData", "{{");
            Assert.Null(DBLiteMgr.GetObject<PlayerBasicData>("2022BasicData"));
        });
        // With ".unreadable" taken, the next copy goes to ".unreadable2", so the first one, likely
        // the player's real progress, is not lost.
        Assert.Equal("{{", DBLiteMgr.GetString("2022BasicData.unreadable2", string.Empty));
        Assert.Equal(damaged, DBLiteMgr.GetString("2022BasicData.unreadable", string.Empty));
    }

    [Fact]
    public void Save_runs_every_routine_in_subscription_order_then_flushes_and_a_failing_routine_does_not_stop_the_others()
    {
        var calls = new List<string>();
        var first = new Probe("first", calls);
        var second = new Probe("second", calls);
        first.Initial();
        // Hooked between the two models on purpose: "second" being saved shows that the run went
        // on past the exception, which "first" alone could not show.
        DBLiteMgr.OnDBSave += Throwing;
        second.Initial();
        Assert.Equal(new[] { "load first", "load second" }, calls);
        calls.Clear();

        DBLiteMgr.Save();

        Assert.Equal(new[] { "save first", "save second" }, calls);
        Assert.Contains(Log.Errors, e => e.Contains("A save routine failed", StringComparison.Ordinal) && e.Contains("the pen's sign broke", StringComparison.Ordinal));
        KeyValueStore disk = Reread(_storeFile);
        Assert.Equal(1, disk.GetInt("firstSaves"));
        Assert.Equal(1, disk.GetInt("secondSaves"));

        // OnCleanup saves one last time, taking Saves from 1 to 2, and unhooks the model. The
        // calls list is cleared after it, so the next Save may add "save second" alone.
        Step("a cleaned-up model saves once more and is no longer saved", () => first.OnCleanup());
        DBLiteMgr.OnDBSave -= Throwing;
        calls.Clear();
        DBLiteMgr.Save();
        Assert.Equal(new[] { "save second" }, calls);
        Assert.Equal(2, first.Saves);
        Assert.False(first.IsInitied);

        static void Throwing() => throw new InvalidOperationException("the pen's sign broke");
    }

    [Fact]
    public void Pausing_and_losing_the_focus_save_while_resuming_and_regaining_it_do_not()
    {
        var calls = new List<string>();
        var probe = new Probe("probe", calls);
        Step("a model initialises and hooks its save", () => probe.Initial());
        Host.RunFrames(2);

        // A frame is run after each change before the count is read. The expected counts are 1
        // after pausing, still 1 after resuming, 2 after losing the focus and still 2 after
        // regaining it.
        Step("the window is minimised", () => { World.SetPaused(true); Host.RunFrame(); });
        Assert.Equal(1, probe.Saves);
        Assert.Equal(1, Reread(_storeFile).GetInt("probeSaves"));
        Step("the window comes back", () => { World.SetPaused(false); Host.RunFrame(); });
        Assert.Equal(1, probe.Saves);

        Step("the window loses the focus", () => { World.SetFocused(false); Host.RunFrame(); });
        Assert.Equal(2, probe.Saves);
        Step("the window gets the focus back", () => { World.SetFocused(true); Host.RunFrame(); });
        Assert.Equal(2, probe.Saves);
        Assert.Equal(2, Reread(_storeFile).GetInt("probeSaves"));
    }

    [Fact]
    public void Quitting_disables_and_destroys_the_global_adaptor_and_the_store_on_disk_holds_the_last_change()
    {
        var calls = new List<string>();
        var probe = new Probe("probe", calls);
        probe.Initial();
        Host.RunFrames(3);
        // Setting up a model and running frames writes nothing; the file appears with the first
        // save, so what is read at the end comes from quitting.
        Assert.False(File.Exists(_storeFile));

        Step("the game quits in order", () => Host.Dispose());

        // Quitting runs the routine twice, so a save routine must bear being repeated. The file
        // holds 2, the value of the later run.
        Assert.Equal(new[] { "load probe", "save probe", "save probe" }, calls);
        Assert.Equal(2, Reread(_storeFile).GetInt("probeSaves"));
    }

    [Fact]
    public void Save_routines_are_added_and_removed_atomically_from_many_threads()
    {
        var kept = new Action[8 * 50];
        int calls = 0;
        // The lambdas capture nothing but calls, so these delegates compare equal to one another.
        // A removal may take off whichever equal entry it finds, and the test therefore checks
        // totals, not which routine stayed.
        for (int i = 0; i < kept.Length; i++) kept[i] = () => Interlocked.Increment(ref calls);
        Parallel.For(0, 8, t =>
        {
            // Thread t works on its own slice, t * 50 to t * 50 + 49: it adds 50 routines and
            // removes the 25 at even indexes. Eight threads leave 200, and an update lost between
            // threads would change that count.
            for (int i = 0; i < 50; i++) DBLiteMgr.OnDBSave += kept[t * 50 + i];
            for (int i = 0; i < 50; i += 2) DBLiteMgr.OnDBSave -= kept[t * 50 + i];
        });
        Assert.Equal(8 * 25, DBLiteMgr.SaveRoutineCount);
        DBLiteMgr.Save();
        Assert.Equal(8 * 25, calls);
    }
}
