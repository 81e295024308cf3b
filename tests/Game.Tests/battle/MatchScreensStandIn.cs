/*
 * Builds the JSON text of two screen templates by nesting calls to Node, which writes one object
 * with its rect, components and children. At and Stretch supply the rects, and the string
 * constants supply ready component lists. The caller puts the commas between siblings, while Node
 * adds the brackets around them. Names and nesting must match the paths the views look up, such as
 * pos/num in a ranking row. The text is not parsed here, so a slip in it shows only when a
 * template is loaded.
 */
using System.Text;

namespace Game.Tests.battle;

/// <summary>
/// Plain stand-ins of the match screen's and the result screen's templates with every child their views look up,
/// at places that do not overlap, for runs where the catalogue does not ship the real ones.
/// </summary>
internal static class MatchScreensStandIn
{
    /// <summary>
    /// Two components with a comma and no brackets, since Node puts the list into an array. Unlike
    /// the label and the pictures, it does not turn raycastTarget off, so presses reach the button
    /// and not what is drawn over it.
    /// </summary>
    private const string Button = """{ "class": "Image", "sprite": "atlas:Common_Battle/white" }, { "class": "Tessara.UIEventAdaptor", "UseButtonAnim": false }""";
    private const string Label = """{ "class": "Text", "font": "UI/Font/default_font.TTF", "fontSize": 30, "raycastTarget": false }""";
    private const string Picture = """{ "class": "Image", "sprite": "atlas:Common_Battle/white", "raycastTarget": false }""";
    private const string Fill = """{ "class": "Image", "sprite": "atlas:Common_Battle/white", "type": "Filled", "fillMethod": "Horizontal", "raycastTarget": false }""";

    public static string FightJson()
    {
        var b = new StringBuilder();
        b.Append("""{ "name": "UIPVPFightView", "layer": "UI", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] }, "children": [""");
        // Both icons start inactive and are anchored at the panel's middle, so their positions
        // count from its centre, as the edge-icon test reckons.
        b.Append(Node("PlayerDirIconsPanel", Stretch, null, Node("King", At(0.5f, 0.5f, 60, 60), Picture, active: false) + "," + Node("NPC_COMBAT", At(0.5f, 0.5f, 60, 60), Picture, active: false))).Append(',');
        b.Append(Node("CountDownPanel", At(0.5f, 0.95f, 200, 80), null, Node("time", Stretch, Label))).Append(',');
        // An anchor may lie outside the parent: 1.5 of the bar's height of 20 puts the lead icon's
        // centre at 30, which is 10 above the bar's top.
        b.Append(Node("AccumulationBar", At(0.5f, 0.5f, 120, 20), null, Node("Progress", Stretch, Picture, Node("Bar", Stretch, Fill)) + "," + Node("LeadIcon", At(0.5f, 1.5f, 30, 30), Picture))).Append(',');
        string row = RankRow("row");
        // The layout sets the rows' width but leaves them their own height of 50. The own row
        // comes after the template row because it has to stay last in the panel.
        b.Append(Node("RankPanel", At(0.8f, 0.8f, 300, 300), null, Node("Rank", Stretch, """{ "class": "VerticalLayoutGroup", "childControlWidth": true, "childControlHeight": false, "childForceExpandHeight": false }""", row + "," + RankRow("selfRank")))).Append(',');
        // The image has zero alpha, so it is unseen but still gives the stick a 400 by 400 area to
        // be pressed; the background and handle let the pointer through.
        b.Append(Node("DirectionJoystick", At(0.3f, 0.2f, 400, 400), """{ "class": "Image", "sprite": "atlas:Common_Battle/white", "color": "#ffffff00" }, { "class": "Tessara.UIJoystick", "joystickType": "Fixed", "deadZone": 0.1, "handleRange": 0.9 }""",
            Node("Background", At(0.5f, 0.5f, 300, 300), Picture, Node("Handle", At(0.5f, 0.5f, 120, 120), Picture))));
        b.Append("] }");
        return b.ToString();
    }

    /// <summary>
    /// Both rows come from here, so the same child paths work on the leaders' row and on the
    /// player's own.
    /// </summary>
    private static string RankRow(string name) =>
        Node(name, FormattableString.Invariant($$"""{ "anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 50] }"""), null,
            Node("pos", At(0.1f, 0.5f, 40, 40), null, Node("num", Stretch, Label) + "," + Node("icon", Stretch, Picture)) + "," +
            Node("playerName", At(0.5f, 0.5f, 150, 40), Label) + "," + Node("expValue", At(0.85f, 0.5f, 80, 40), Label));

    public static string FinishJson()
    {
        var b = new StringBuilder();
        b.Append("""{ "name": "UIBattleFinishView", "layer": "UI", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] }, "components": [ { "class": "Image", "sprite": "atlas:Common_Battle/white", "color": "#00000080" } ], "children": [""");
        b.Append(Node("deadTips", At(0.5f, 0.9f, 600, 60), Label)).Append(',');
        b.Append(Node("rank", At(0.5f, 0.8f, 600, 60), null, Node("leadIcon", At(0.1f, 0.5f, 50, 50), Picture) + "," + Node("rankText", Stretch, Label))).Append(',');
        b.Append(Node("mass", At(0.5f, 0.7f, 600, 60), null, Node("massText", Stretch, Label) + "," + Node("newRecord", At(0.9f, 0.5f, 80, 40), Picture))).Append(',');
        // Victory and Defeated fill the same panel and both start active, so only the view's
        // choice between them keeps them from showing together.
        b.Append(Node("infoPanel", At(0.5f, 0.5f, 800, 300), null,
            Node("Victory", Stretch, null,
                Node("Statistics", At(0.5f, 0.85f, 400, 60), null, Node("obtainCupCountText", At(0.6f, 0.5f, 100, 50), Label) + "," + Node("cupIcon", At(0.3f, 0.5f, 50, 50), Picture)) + "," +
                Node("rewardIcon", At(0.9f, 0.4f, 80, 80), Picture) + "," +
                Node("progress", At(0.5f, 0.4f, 600, 120), null,
                    Node("bg", At(0.5f, 0.7f, 500, 40), Picture, Node("bar", Stretch, Fill) + "," + Node("barText", Stretch, Label)) + "," +
                    Node("unlockTips", At(0.5f, 0.2f, 500, 40), Label))) + "," +
            Node("Defeated", Stretch, null, Node("ReviveCountdown", At(0.5f, 0.5f, 500, 60), Label)))).Append(',');
        // These children repeat the names used under infoPanel, so a lookup needs the parent in
        // its path.
        b.Append(Node("OptionPanel", At(0.5f, 0.2f, 900, 200), null,
            Node("Victory", Stretch, null, Node("BackToHome", At(0.25f, 0.5f, 300, 120), Button) + "," + Node("RewardDouble", At(0.75f, 0.5f, 300, 120), Button)) + "," +
            Node("Defeated", Stretch, null, Node("Revive", At(0.25f, 0.5f, 300, 120), Button) + "," + Node("ReviveDouble", At(0.75f, 0.5f, 300, 120), Button))));
        // Closes the children array and the root object opened by the first Append; the last child
        // takes no comma, which JSON would refuse.
        b.Append("] }");
        return b.ToString();
    }

    private const string Stretch = """{ "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] }""";

    /// <summary>
    /// Both anchors are the same point, a fraction of the parent, so sizeDelta is the size itself.
    /// Invariant formatting keeps the decimal point: a culture with decimal commas would turn 0.5
    /// into 0,5, which JSON reads as two numbers.
    /// </summary>
    private static string At(float x, float y, float w, float h) =>
        FormattableString.Invariant($$"""{ "anchorMin": [{{x}}, {{y}}], "anchorMax": [{{x}}, {{y}}], "sizeDelta": [{{w}}, {{h}}] }""");

    /// <summary>
    /// Null components or children come out as empty arrays, and active is written only when false.
    /// The name goes in unescaped, so it must hold no quote or backslash.
    /// </summary>
    private static string Node(string name, string rect, string? components, string? children = null, bool active = true) =>
        $$"""{ "name": "{{name}}", "layer": "UI"{{(active ? "" : ", \"active\": false")}}, "rect": {{rect}}, "components": [{{components}}], "children": [{{children}}] }""";
}
