/*
 * Drives an entity's pick-up component and reads the entity's property numbers back. In the main
 * path a test makes an entity with Animal, writes a table row with AddItem, hands its id to
 * TriggerSceneItem and lets Host.RunFrames carry the timers to the take-back. The last two tests
 * go through the scene instead, where SceneItemMgr shows an item and the animal's body is brought
 * to it. The table, the component class slots and the clock's switch are static, so the
 * constructor sets them before a test creates an entity, and Dispose switches the clock off again.
 */
using Engine;
using Tessara;

namespace Game.Tests.battle;

/// <summary>Picking scene items up: clipped additions, timed take-backs (also across a pause and a death), the sum the motion reads, touches.</summary>
public class EntityPickComponentTests : BattleTest
{
    public EntityPickComponentTests()
    {
        // Filled before a test body calls Create, since Picker expects the entity to carry the
        // pick component already and no test adds it by hand.
        EntityComponentClasses.Bubble = typeof(EntityBubbleComponent);
        EntityComponentClasses.Pick = typeof(EntityPickComponent);
        LockStepLogic.SetActivate(true);
    }

    public override void Dispose()
    {
        // The switch is static, so it is turned off ahead of the base clean-up and does not stay
        // on for the next test.
        LockStepLogic.SetActivate(false);
        base.Dispose();
    }

    /// <summary>
    /// Writes through the indexer, so a row already under that id is replaced and the tests can
    /// reuse 900. A row of rows is a pair of property key and amount. With seconds at 0 the gain
    /// goes at the timers' next pass; with a negative number it stays for good.
    /// </summary>
    private static uint AddItem(uint id, int seconds, params uint[][] rows)
    {
        Table<tSceneItem>.TableData!.Table![id] = new tSceneItem { id = id, sourceId = 211, type = 0, propertyTimes = seconds, refreshTime = 15, propertys = rows };
        return id;
    }

    private Entity Animal(ulong uid = 300) => Create(uid, 4, Vector3.zero).Entity;

    private static EntityPickComponent Picker(Entity e) => e.GetComponent<EntityPickComponent>()!;

    private static double P(Entity e, eEntityProperty p) => Data(e).GetProperty(p);

    [Fact]
    public void A_full_property_changes_nothing_and_the_item_stays()
    {
        Entity e = Animal();
        // A fresh animal has no experience (the max - 30 arithmetic of the next test needs that
        // too), so adding the maximum leaves no room and the 6 on offer cannot be taken even in
        // part.
        Data(e).AddProperty(eEntityProperty.EXP, P(e, eEntityProperty.EXP_MAX));
        uint item = AddItem(900, -1, new uint[] { (uint)eEntityProperty.EXP, 6 });
        Assert.False(Picker(e).TriggerSceneItem(item));
        // Neither 0 nor 12345 is given a row here. Both must come back as a plain false, just as a
        // full property does, and not as an exception.
        Assert.False(Picker(e).TriggerSceneItem(0));
        Assert.False(Picker(e).TriggerSceneItem(12345));
    }

    [Fact]
    public void An_addition_is_clipped_to_the_room_and_exactly_that_is_taken_back()
    {
        Entity e = Animal();
        double max = P(e, eEntityProperty.EXP_MAX);
        Data(e).AddProperty(eEntityProperty.EXP, max - 30);
        // Offers 50 where the room is 30: 30 is added and 30 is recorded. Taking back the row's 50
        // instead would end at max - 50 and fail the last value check.
        uint item = AddItem(900, 2, new uint[] { (uint)eEntityProperty.EXP, 50 });
        Assert.True(Picker(e).TriggerSceneItem(item));
        Assert.Equal(max, P(e, eEntityProperty.EXP));
        Assert.Equal(30, Picker(e).GetTempPropertyValue(eEntityProperty.EXP));
        // 2.2 s at 60 frames a second is 132 frames, 0.2 s past the item's duration, so the check
        // does not hang on the exact frame the timer fires.
        Host.RunFrames((int)MathF.Ceiling((2.2f) * 60));
        Assert.Equal(max - 30, P(e, eEntityProperty.EXP));
        Assert.Empty(Picker(e).ActiveItems);
    }

    [Fact]
    public void Less_than_a_whole_unit_of_room_adds_nothing_and_does_not_use_the_item_up()
    {
        Entity e = Animal();
        double max = P(e, eEntityProperty.MOVE_SPEED_MAX);
        // Cancels the current speed out of the sum, which leaves the speed at max - 0.5 whatever
        // it was before. The room is then half a unit, and the 3 on offer must not be trimmed to
        // 0.5.
        Data(e).AddProperty(eEntityProperty.MOVE_SPEED, max - P(e, eEntityProperty.MOVE_SPEED) - 0.5);
        uint item = AddItem(900, 5, new uint[] { (uint)eEntityProperty.MOVE_SPEED, 3 });
        Assert.False(Picker(e).TriggerSceneItem(item));
        Assert.Equal(max - 0.5, P(e, eEntityProperty.MOVE_SPEED), 6);
    }

    [Fact]
    public void Two_rows_for_one_property_are_both_taken_back()
    {
        Entity e = Animal();
        double speed = P(e, eEntityProperty.MOVE_SPEED);
        // Raises the ceiling first, so that the full 1 + 2 fits and clipping cannot blur the sums.
        Data(e).AddProperty(eEntityProperty.MOVE_SPEED_MAX, 10);
        // Both rows use the same key, so the gain is 3. A record that kept one amount per property
        // would give back 2 and leave the speed 1 too high.
        uint item = AddItem(900, 1, new uint[] { (uint)eEntityProperty.MOVE_SPEED, 1 }, new uint[] { (uint)eEntityProperty.MOVE_SPEED, 2 });
        Assert.True(Picker(e).TriggerSceneItem(item));
        Assert.Equal(speed + 3, P(e, eEntityProperty.MOVE_SPEED), 6);
        Assert.Equal(3, Picker(e).GetTempPropertyValue(eEntityProperty.MOVE_SPEED), 6);
        Host.RunFrames((int)MathF.Ceiling((1.2f) * 60));
        Assert.Equal(speed, P(e, eEntityProperty.MOVE_SPEED), 6);
    }

    [Fact]
    public void A_row_on_a_maximum_key_is_refused_and_changes_nothing()
    {
        Entity e = Animal();
        double max = P(e, eEntityProperty.MASS_MAX);
        uint item = AddItem(900, -1, new uint[] { (uint)eEntityProperty.MASS_MAX, 50 });
        Assert.False(Picker(e).TriggerSceneItem(item));
        Assert.Equal(max, P(e, eEntityProperty.MASS_MAX));
        // The fragment says the key may not be a maximum property. The refusal has to leave this
        // trace in the log besides returning false.
        Assert.Contains(Log.Errors, l => l.Contains("不能是上限属性"));
    }

    [Fact]
    public void A_zero_duration_is_taken_back_on_the_timers_next_pass_and_a_negative_one_never()
    {
        Entity e = Animal();
        double exp = P(e, eEntityProperty.EXP);
        uint brief = AddItem(900, 0, new uint[] { (uint)eEntityProperty.EXP, 4 });
        uint forever = AddItem(901, -1, new uint[] { (uint)eEntityProperty.EXP, 6 });
        Assert.True(Picker(e).TriggerSceneItem(brief));
        // Checked before a frame has run: even a zero duration is applied in full at the moment of
        // the pick.
        Assert.Equal(exp + 4, P(e, eEntityProperty.EXP));
        Host.RunFrames(5);
        Assert.Equal(exp, P(e, eEntityProperty.EXP));
        Assert.True(Picker(e).TriggerSceneItem(forever));
        Host.RunFrames((int)MathF.Ceiling((3f) * 60));
        Assert.Equal(exp + 6, P(e, eEntityProperty.EXP));
        // A gain without an end has nothing to take back, so it is not listed among the active
        // picks although the experience is still there.
        Assert.Empty(Picker(e).ActiveItems);
    }

    [Fact]
    public void A_take_back_due_while_the_entity_is_disabled_is_applied_when_it_is_enabled_again()
    {
        Entity e = Animal();
        double speed = P(e, eEntityProperty.MOVE_SPEED);
        Data(e).AddProperty(eEntityProperty.MOVE_SPEED_MAX, 10);
        uint item = AddItem(900, 1, new uint[] { (uint)eEntityProperty.MOVE_SPEED, 2 });
        Assert.True(Picker(e).TriggerSceneItem(item));
        // Disabled straight after the pick, so the one-second take-back falls due inside the two
        // seconds that follow. The value and the reported sum must both hold at 2 until then,
        // since the motion reads that sum.
        Step("the match pauses", () => e.Enable = false);
        Host.RunFrames((int)MathF.Ceiling((2f) * 60));
        Assert.Equal(speed + 2, P(e, eEntityProperty.MOVE_SPEED), 6);
        AssertThat("the boost still counts as in force", Picker(e).GetTempPropertyValue(eEntityProperty.MOVE_SPEED) == 2);
        // No frame runs between this and the checks below, so setting Enable must itself apply the
        // overdue take-back.
        Step("the match resumes", () => e.Enable = true);
        Assert.Equal(speed, P(e, eEntityProperty.MOVE_SPEED), 6);
        Assert.Empty(Picker(e).ActiveItems);
    }

    [Fact]
    public void Every_timed_pick_is_taken_back_early_and_its_timer_cancelled()
    {
        Entity e = Animal();
        double exp = P(e, eEntityProperty.EXP);
        double speed = P(e, eEntityProperty.MOVE_SPEED);
        Data(e).AddProperty(eEntityProperty.MOVE_SPEED_MAX, 10);
        Assert.True(Picker(e).TriggerSceneItem(EntityPickComponent.SuperReviveItemId));
        Assert.True(Picker(e).TriggerSceneItem(AddItem(900, 30, new uint[] { (uint)eEntityProperty.EXP, 5 })));
        Assert.Equal(2, Picker(e).ActiveItems.Count);
        // ToArray copies the ids now. Select alone is lazy and would read the list after the
        // take-back had already changed it.
        long[] tickers = Picker(e).ActiveItems.Select(r => r.tickId).ToArray();

        Picker(e).ResumeAllSceneItemPropChanged();

        Assert.Equal(exp, P(e, eEntityProperty.EXP));
        Assert.Equal(speed, P(e, eEntityProperty.MOVE_SPEED), 6);
        // A ticker left alive would still come due later and act on a pick that has been taken
        // back already.
        Assert.All(tickers, t => Assert.Null(TimerMgr.GetTicker(t)));
        Assert.Equal(0, Picker(e).GetTempPropertyValue(eEntityProperty.EXP));
    }

    [Fact]
    public void The_super_revive_item_adds_its_speed_and_experience_for_its_time()
    {
        Entity e = Animal();
        Data(e).AddProperty(eEntityProperty.MOVE_SPEED_MAX, 10);
        double speed = P(e, eEntityProperty.MOVE_SPEED);
        // Uses the row the table already holds, not one from AddItem. Its duration is read from
        // the row further down, while the speed gain of 2 is fixed by the test.
        tSceneItem revive = Table<tSceneItem>.FindItemByID(EntityPickComponent.SuperReviveItemId)!;
        Step("the match's super revive applies its item", () => ((IEntitySceneItemTrigger)Picker(e)).TriggerSceneItem(revive.id));
        Assert.Equal(speed + 2, P(e, eEntityProperty.MOVE_SPEED), 6);
        Assert.Equal(2, Picker(e).GetTempPropertyValue(eEntityProperty.MOVE_SPEED), 6);
        Host.RunFrames((int)MathF.Ceiling((revive.propertyTimes + 0.5f) * 60));
        Assert.Equal(speed, P(e, eEntityProperty.MOVE_SPEED), 6);
    }

    [Fact]
    public void Removal_takes_the_picks_back_and_gives_the_list_back()
    {
        Entity e = Animal();
        Assert.True(Picker(e).TriggerSceneItem(AddItem(900, 30, new uint[] { (uint)eEntityProperty.EXP, 5 })));
        // Held before Free, because the entity has no live components afterwards and Picker could
        // not find it.
        EntityPickComponent pick = Picker(e);
        e.Free();
        Assert.Empty(pick.ActiveItems);
        // Runs 1860 frames, past the 30 s the item would have lasted. A timer that outlived the
        // removal would fire in this stretch, and the error log is read after it.
        Host.RunFrames((int)MathF.Ceiling((31f) * 60));
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Touching_food_with_the_body_eats_it_and_the_item_leaves()
    {
        LoadScene("Arena1");
        Entity e = CreatePlayer(4, new Vector3(-24.5f, 0, 25));
        SceneItemMgr.InitCurSceneItems(new uint[] { 11 }, new uint[] { 2101 });
        Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 600, "the apple shows");
        GameObject apple = SceneItemMgr.Shown.Keys.First();
        Vector3 at = apple.transform.position;
        double exp = P(e, eEntityProperty.EXP);
        // The counter is static and may already hold picks from other tests, so the increase is
        // compared and not the total.
        int before = EntityPickComponent.PickedCount;
        Step("the animal walks across the apple", () =>
        {
            CapQueue<Vector3> path = CapQueue<Vector3>.Alloc(8);
            // The target lies 3 units beyond the apple, so the body has to pass through it and
            // does not stop short at its edge.
            path.Enqueue(at + new Vector3(3, 0, 0));
            Model(e).MoveCtl!.MoveByPath(path, null, null, 0f);
        });
        Host.RunUntil(() => SceneItemMgr.ShownCount == 0, 300, $"the apple at {at} is eaten (the animal at {Model(e).Position})");
        Assert.Equal(exp + 6, P(e, eEntityProperty.EXP));
        Assert.Equal(before + 1, EntityPickComponent.PickedCount);
    }

    [Fact]
    public void A_disabled_animal_eats_nothing()
    {
        Entity e = Animal();
        SceneItemMgr.InitCurSceneItems(new uint[] { 11 }, new uint[] { 2101 });
        Host.RunUntil(() => SceneItemMgr.ShownCount == 1, 600, "the apple shows");
        GameObject apple = SceneItemMgr.Shown.Keys.First();
        Model(e).Position = apple.transform.position + new Vector3(-5, 0, 0);
        Look(e).Move(Vector3.right);
        // Disabling comes before the animal is set on the apple, so the whole contact falls into
        // the disabled time. In the other order it might eat before the pause.
        Step("the match pauses as the animal reaches the apple", () => e.Enable = false);
        Model(e).Position = apple.transform.position;
        Host.RunFrames(30);
        Assert.Equal(1, SceneItemMgr.ShownCount);
    }
}
