/*
 * Checks three helpers that stand apart from each other: drawing a random name, writing a
 * placement to a transform, and turning a text id into words. The name and text cases swap in tiny
 * tables of their own, so they do not depend on the shipped rows. Both end by expecting exactly
 * one logged error, which also proves that their successful calls logged nothing.
 */
using Engine;
using Tessara;

namespace Game.Tests.shell;

public class SharedRowsTests : TableTest
{
    [Fact]
    public void A_random_name_of_a_one_row_table_is_that_row_and_an_empty_table_gives_an_empty_name_with_an_error()
    {
        Table<tName>.TableData = Built<tName>(new[] { Row(4, ("name", "快乐小豹")) });
        // With one row, 0 is the only valid index, so repeated draws would expose a range that
        // runs past the end.
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal("快乐小豹", tName.GetRandName()));

        Table<tName>.TableData = Built<tName>(Array.Empty<TableRow>());
        Assert.Equal("", tName.GetRandName());
        Assert.Equal("tName has no rows: no name can be drawn", Assert.Single(Log.Errors));
    }

    [Fact]
    public void Written_to_the_world_under_a_scaled_parent_a_placement_keeps_its_world_point_and_turn_and_scales_locally()
    {
        var parent = new GameObject("parent");
        // The parent is moved, scaled and turned, so local and world values differ and a mix-up of
        // the two cannot pass.
        parent.transform.position = new Vector3(5, 0, 5);
        parent.transform.localScale = new Vector3(2, 2, 2);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        var placement = new tTransform { pos = new Vector3(1, 0, -3), eul = new Vector3(0, 45, 0), scale = new Vector3(1.5f, 1.5f, 1.5f) };

        placement.WriteWorld(child.transform);

        Assert.True(Vector3.Distance(new Vector3(1, 0, -3), child.transform.position) < 1e-4f);
        Assert.True(Mathf.Abs(child.transform.eulerAngles.y - 45f) < 1e-3f);
        // The scale is written as a local one: the parent's 2 times 1.5 gives 3 in the world,
        // while position and turn were taken as world values.
        Assert.True(Vector3.Distance(new Vector3(3, 3, 3), child.transform.lossyScale) < 1e-4f);

        placement.WriteLocal(child.transform);
        Assert.True(Vector3.Distance(new Vector3(1, 0, -3), child.transform.localPosition) < 1e-4f);
    }

    [Fact]
    public void A_text_id_without_a_row_logs_its_id_and_gives_the_empty_text()
    {
        // Replaces the source of the language table with a single row, 10015, so any other id is
        // unknown.
        LanguageData.ReadTableBytes = _ => LanguageData.Write(new[] { new LanguageData.tLanguage { id = 10015, words = "金币不足！" } });
        Assert.Equal("金币不足！", 10015u.ToWords());
        Assert.Equal("金币不足！", 10015.ToWords());
        Assert.Equal("", 424242u.ToWords());
        Assert.Equal("tLanguage item id = 424242 not found.", Assert.Single(Log.Errors));
    }
}
