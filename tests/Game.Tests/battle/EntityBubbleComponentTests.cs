/*
 * Covers the name tags that follow the animals and the rising experience texts of the player. The
 * constructor plugs the bubble component in before any entity is made, then sets up the interface
 * layer that serves as parent for tags and texts. Tags appear some frames after creation, when the
 * shared template is loaded and the lock-step clock runs, so tests wait for NameTag. Experience
 * texts go through BubbleMgr, whose shown and waiting counts tell whether a change was accepted.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>Name tags over the animals (one shared template, plain text, bounded length) and the player's floating experience texts.</summary>
public class EntityBubbleComponentTests : BattleTest
{
    public EntityBubbleComponentTests()
    {
        EntityComponentClasses.Bubble = typeof(EntityBubbleComponent);
        // The order matters: the controller has to be up before its layer can be asked for, and
        // the parent is set before Init.
        Controller.Public.Initialize();
        LockStepLogic.SetActivate(true);
        BubbleMgr._uiParent = Controller.Public.GetUILayerParent(eUILayerType.Scene);
        BubbleMgr.Init();
    }

    public override void Dispose()
    {
        // Bubbles go first, while the clock and the interface still exist; the base class tears
        // down the rest last.
        BubbleMgr.FreeBubble();
        LockStepLogic.SetActivate(false);
        base.Dispose();
    }

    private static EntityBubbleComponent Tag(Entity e) => e.GetComponent<EntityBubbleComponent>()!;

    [Fact]
    public void Every_animal_gets_its_tag_once_the_shared_template_is_in_and_the_tag_follows_it()
    {
        Entity a = Create(300, 4, new Vector3(-3, 0, 0)).Entity;
        Entity b = Create(301, 2, new Vector3(3, 0, 0)).Entity;
        Host.RunUntil(() => Tag(a).NameTag is not null && Tag(b).NameTag is not null, 120, "both tags show");
        Assert.Equal("E300", Tag(a).NameTag!.GetComponent<Text>()!.text);
        Assert.Same(Controller.Public.GetUILayerParent(eUILayerType.Scene), Tag(a).NameTag!.transform.parent);
        Vector2 before = ((RectTransform)Tag(a).NameTag!.transform).anchoredPosition;
        Step("the animal moves to the right", () => Model(a).Position = new Vector3(3, 0, -3));
        Host.RunFrames(3);
        // The tag lives in interface coordinates, so its anchored position has to change for it to
        // follow the moved model.
        Vector2 after = ((RectTransform)Tag(a).NameTag!.transform).anchoredPosition;
        AssertThat($"the tag moved with it ({before} to {after})", after != before);
    }

    [Fact]
    public void Set_ups_that_meet_the_template_still_loading_share_its_one_load()
    {
        var made = new List<Entity>();
        int reported = 0;
        // All three are created without a frame in between, so their set-ups overlap while the
        // template is still loading.
        for (int i = 0; i < 3; i++) made.Add(EntityExtensions.CreateEntityForBattle(300 + (ulong)i, "Tag" + i, eEntityType.Wolf, 4, new Vector3(i * 4, 0, 0), true, _ => reported++));
        Host.RunUntil(() => reported == 3 && made.All(e => Tag(e).NameTag is not null), 600, "three animals with their tags");
        // One reference for three tags shows that the load is shared and not taken once per
        // animal.
        Assert.Equal(1u, LoaderMgr.GetAssetInfo(EntityBubbleComponent.BubbleNamePath)!.reference);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void No_tag_shows_while_the_clock_is_off_and_the_tag_goes_with_its_entity()
    {
        LockStepLogic.SetActivate(false);
        Entity a = Create(300, 4, Vector3.zero).Entity;
        // Thirty frames with the clock off give the template time to load, so a missing tag is
        // down to the clock.
        Host.RunFrames(30);
        Assert.Null(Tag(a).NameTag);
        LockStepLogic.SetActivate(true);
        Host.RunUntil(() => Tag(a).NameTag is not null, 60, "the tag shows");
        GameObject tag = Tag(a).NameTag!;
        a.Free();
        Host.RunFrames(2);
        AssertThat("the tag is destroyed", !EngineObject.Alive(tag));
        Assert.Empty(Log.Errors);
    }

    /// <summary>
    /// Twelve characters pass whole. Thirteen are cut to eleven plus the ellipsis, which makes
    /// twelve again. Markup counts as ordinary characters: the opening colour tag is exactly eleven
    /// long.
    /// </summary>
    [Theory]
    [InlineData("花豹", "花豹")]
    [InlineData("<color=red>Boss</color>", "<color=red>…")]
    [InlineData("abcdefghijkl", "abcdefghijkl")]
    [InlineData("abcdefghijklm", "abcdefghijk…")]
    [InlineData("", "")]
    public void A_name_is_shown_as_plain_text_and_cut_to_twelve_characters(string name, string shown)
    {
        Assert.Equal(shown, EntityBubbleComponent.TagText(name));
    }

    [Fact]
    public void A_tag_never_reads_markup()
    {
        // With the clock off no tag is made yet, so the name can be changed before the tag reads
        // it.
        LockStepLogic.SetActivate(false);
        Entity a = Create(300, 4, Vector3.zero).Entity;
        a.EntityName = "<b>x</b>";
        LockStepLogic.SetActivate(true);
        Host.RunUntil(() => Tag(a).NameTag is not null, 120, "the tag shows");
        Text text = Tag(a).NameTag!.GetComponent<Text>()!;
        AssertThat("rich text is off", !text.supportRichText);
        Assert.Equal("<b>x</b>", text.text);
    }

    [Fact]
    public void Only_the_players_living_animal_floats_its_experience_changes()
    {
        Entity player = CreatePlayer(1, new Vector3(0, 0, 0));
        Entity other = Create(300, 4, new Vector3(5, 0, 0)).Entity;
        Tag(other).ExpChangeFloating(4);
        Host.RunFrames(2);
        // Shown and waiting are added up, so a text still queued for the other animal would be
        // noticed as well.
        Assert.Equal(0, BubbleMgr.ShownCount + BubbleMgr.WaitingCount);

        Tag(player).ExpChangeFloating(4);
        Tag(player).ExpChangeFloating(-6);
        Tag(player).ExpChangeFloating(0);
        Host.RunUntil(() => BubbleMgr.ShownCount == 3, 120, "three texts rise");
        var texts = new List<Text>();
        // The layer also holds the name tags, so the checks look for matching texts and do not
        // count the whole list.
        BubbleMgr._uiParent!.GetComponentsInChildren(false, texts);
        Assert.Contains(texts, t => t.text == "+4" && t.color == Color.white);
        Assert.Contains(texts, t => t.text == "-6" && t.color == Color.red);
        // Zero is drawn in red without a sign; white and the plus belong to gains.
        Assert.Contains(texts, t => t.text == "0" && t.color == Color.red);

        Data(player).IsDead = true;
        int before = BubbleMgr.ShownCount + BubbleMgr.WaitingCount;
        Tag(player).ExpChangeFloating(9);
        Assert.Equal(before, BubbleMgr.ShownCount + BubbleMgr.WaitingCount);
    }
}
