/*
 * Checks when a LanguageText label takes its words from the table, when it asks to be redrawn and
 * when it is in LanguageData's registry. The constructor serves a three-row table from _files and
 * counts reads, and tests swap the file's content there before a reset. Label creates each object
 * inactive, sets the id and only then activates it, so the label wakes with its id in place. A
 * reset of the table pushes new words to the registered labels, and RecordingText notes the order
 * in which that happens.
 */
using Engine;

namespace Tessara.Tests.core;

public class LanguageTextTests : FrameworkTest
{
    /// <summary>Notes every redraw request, so the order in which labels are re-texted shows.</summary>
    private sealed class RecordingText : LanguageText
    {
        /// <summary>
        /// Static because AddComponent creates the labels and leaves no way to pass a list in. All
        /// recording labels share it, so the constructor clears it, and tests clear it again after
        /// setup.
        /// </summary>
        public static readonly List<string> Redraws = new();

        public override void SetVerticesDirty()
        {
            base.SetVerticesDirty();
            // Takes the text as it stands when the redraw is requested, so a label that asked
            // before changing its words would be listed with the old ones.
            Redraws.Add($"{name}:{text}");
        }
    }

    private readonly Dictionary<string, byte[]?> _files = new();
    private int _reads;

    public LanguageTextTests()
    {
        // Registry and table are static, so labels left from another test would otherwise be
        // counted here.
        LanguageData.ResetForNewWorld();
        RecordingText.Redraws.Clear();
        _files[LanguageData.DefaultPath] = Table(("1", "开始游戏"), ("2", "设置"), ("3", "商店"));
        LanguageData.ReadTableBytes = address =>
        {
            _reads++;
            // An address not in _files gives null, which the loader treats as a missing file.
            return _files.TryGetValue(address, out byte[]? b) ? b : null;
        };
    }

    public override void Dispose()
    {
        base.Dispose();
        LanguageData.ResetForNewWorld();
    }

    private static byte[] Table(params (string Id, string Words)[] rows) =>
        LanguageData.Write(rows.Select(r => LanguageDataTests.Row(uint.Parse(r.Id, System.Globalization.CultureInfo.InvariantCulture), r.Words)));

    /// <summary>
    /// Adding a component to an active object would wake it at once, before lang is set. With
    /// active false the label never wakes, which the registration test needs.
    /// </summary>
    private static T Label<T>(string name, uint lang, bool active = true) where T : LanguageText, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.SetActive(false);
        T label = go.AddComponent<T>();
        label.lang = lang;
        go.SetActive(active);
        return label;
    }

    /// <summary>
    /// The table holds ids 1 to 3, so 999 is absent. Both cases replace the authored text on
    /// enabling, and neither counts as an error worth logging.
    /// </summary>
    [Theory]
    [InlineData(0u)]
    [InlineData(999u)]
    public void An_id_of_0_or_one_the_table_lacks_shows_the_empty_text_once_enabled_whatever_was_authored(uint lang)
    {
        var go = new GameObject("label", typeof(RectTransform));
        go.SetActive(false);
        var label = go.AddComponent<LanguageText>();
        label.lang = lang;
        label.text = "authored";

        go.SetActive(true);

        Assert.Equal(string.Empty, label.text);
        Assert.Equal(string.Empty, label.GetLanguage());
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void An_enabled_label_shows_the_words_of_its_id_and_registers_when_it_wakes()
    {
        var go = new GameObject("label", typeof(RectTransform));
        go.SetActive(false);
        var label = go.AddComponent<LanguageText>();
        label.lang = 2;
        label.text = "authored";
        // The object is still inactive, so adding the component and setting its id has registered
        // nothing.
        Assert.Empty(LanguageData.LanguageTexts);

        go.SetActive(true);

        Assert.Equal("设置", label.text);
        Assert.Same(label, Assert.Single(LanguageData.LanguageTexts));
    }

    [Fact]
    public void Setting_the_current_id_does_not_redraw_and_a_new_id_redraws_with_its_words_at_once()
    {
        var label = Label<LanguageText>("label", 1);
        // DirtyVersion rises by one for each redraw request, so tests compare differences and not
        // absolute values, which include the requests made during creation.
        int before = label.DirtyVersion;

        label.lang = 1;
        Assert.Equal(before, label.DirtyVersion);

        label.lang = 3;
        Assert.Equal("商店", label.text);
        Assert.Equal(before + 1, label.DirtyVersion);
    }

    [Fact]
    public void Setting_the_id_to_0_keeps_the_shown_text_until_the_label_is_enabled_again()
    {
        var label = Label<LanguageText>("label", 1);
        int before = label.DirtyVersion;

        // Id 0 neither looks up words nor clears the label; the text changes only when enabling
        // reads the id again.
        label.lang = 0;
        Assert.Equal("开始游戏", label.text);
        Assert.Equal(before, label.DirtyVersion);

        label.gameObject.SetActive(false);
        label.gameObject.SetActive(true);
        Assert.Equal(string.Empty, label.text);
    }

    [Fact]
    public void Setting_the_text_redraws_only_when_it_changes_and_a_refresh_always_redraws()
    {
        var label = Label<LanguageText>("label", 1);
        int before = label.DirtyVersion;

        label.text = "开始游戏";
        Assert.Equal(before, label.DirtyVersion);
        label.text = "代码设的字";
        Assert.Equal(before + 1, label.DirtyVersion);
        label.text = null!;
        Assert.Equal(string.Empty, label.text);

        label.Refresh();
        Assert.Equal("开始游戏", label.text);
        label.Refresh();
        // The four requests are the new text, the null that empties it, and the two refreshes. The
        // second refresh counts although the words stayed the same; assigning the text already
        // shown did not.
        Assert.Equal(before + 4, label.DirtyVersion);
    }

    [Fact]
    public void A_reset_with_an_empty_path_reloads_the_same_file_and_retexts_every_live_label_in_registration_order()
    {
        var a = Label<RecordingText>("a", 1);
        var b = Label<RecordingText>("b", 2);
        // Disabled after it woke, so it has been registered already and keeps its place between a
        // and c.
        b.enabled = false;
        var c = Label<RecordingText>("c", 3);
        // Three labels shared one load of the table.
        Assert.Equal(1, _reads);
        _files[LanguageData.DefaultPath] = Table(("1", "开始"), ("2", "选项"), ("3", "商城"));
        // Forgets the redraws from creating the labels, so only those of the reset remain.
        RecordingText.Redraws.Clear();

        LanguageData.ResetLanguageTable("");

        Assert.Equal(2, _reads);
        Assert.Equal(new LanguageText[] { a, b, c }, LanguageData.LanguageTexts);
        // The disabled one is still registered, so it is re-texted as well.
        Assert.Equal(new[] { "a:开始", "b:选项", "c:商城" }, RecordingText.Redraws);
    }

    [Fact]
    public void A_destroyed_label_leaves_the_registry_and_a_later_reset_does_not_retext_it()
    {
        var a = Label<RecordingText>("a", 1);
        var b = Label<RecordingText>("b", 2);
        EngineObject.Destroy(a.gameObject);
        // The destruction takes effect during the pass; the reset has to come after it.
        Pass();
        RecordingText.Redraws.Clear();
        _files[LanguageData.DefaultPath] = Table(("1", "开始"), ("2", "选项"));

        LanguageData.ResetLanguageTable(null);

        Assert.Same(b, Assert.Single(LanguageData.LanguageTexts));
        Assert.Equal(new[] { "b:选项" }, RecordingText.Redraws);
        // The destroyed label can still be read from here, and its old words prove that the reset
        // passed it by.
        Assert.Equal("开始游戏", a.text);
    }

    [Fact]
    public void A_label_made_on_an_inactive_object_that_never_woke_is_never_registered()
    {
        var label = Label<LanguageText>("label", 1, active: false);
        EngineObject.Destroy(label.gameObject);
        Pass();

        Assert.Empty(LanguageData.LanguageTexts);
        // The id's setter fetches the words at once, even on a label that never woke, so showing
        // text does not depend on being registered.
        Assert.Equal("开始游戏", label.text);
    }

    [Fact]
    public void Labels_of_a_missing_table_show_empty_texts_and_come_right_when_the_table_is_reset_after_it_appears()
    {
        // Keeps the bytes before the dictionary is emptied, so the same table can appear later.
        byte[]? table = _files[LanguageData.DefaultPath];
        _files.Clear();
        var label = Label<LanguageText>("label", 1);
        Assert.Equal(string.Empty, label.text);
        Assert.Contains(Log.Errors, e => e.Contains("Data/LanguageData.bytes is missing or unreadable", StringComparison.Ordinal));

        _files[LanguageData.DefaultPath] = table;
        // The file's return alone changes nothing on screen; the reset reloads the table and
        // re-texts the label, which registered despite the failed load.
        LanguageData.ResetLanguageTable(null);

        Assert.Equal("开始游戏", label.text);
    }
}
