/*
 * Builds the home view's template as one JSON string. Json opens the root by hand and appends its
 * children in order, each made by Node from a name, a rectangle, its components and the text of
 * its own children. At and Stretch supply the rectangles, and the Button, Label and Lang constants
 * the common component lists. Commas between siblings are written by hand, so adding or moving a
 * node means keeping them right.
 */
using System.Text;

namespace Game.Tests.lobby;

/// <summary>
/// A plain stand-in of the home view's template with every child the view looks up, at places that do not overlap:
/// the touch area under everything, the top bar at the top, the pen panel in the middle, the bottom bar at the bottom.
/// </summary>
internal static class HomeViewStandIn
{
    /// <summary>
    /// Two components without the enclosing brackets, which Node adds. The press animation is
    /// turned off for each button built from this.
    /// </summary>
    private const string Button = """{ "class": "Image", "sprite": "atlas:Lobby/white" }, { "class": "Tessara.UIEventAdaptor", "UseButtonAnim": false }""";
    private const string Label = """{ "class": "Text", "font": "UI/Font/default_font.TTF", "fontSize": 30 }""";
    private const string Lang = """{ "class": "Tessara.LanguageText", "font": "UI/Font/default_font.TTF", "fontSize": 30 }""";

    public static string Json()
    {
        var b = new StringBuilder();
        b.Append("""{ "name": "UIHomeView", "layer": "UI", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] }, "children": [""");
        // The touch area is the first child, so the panels after it come later in sibling order
        // and lie over it.
        b.Append(Node("OperationArea", Stretch, """{ "class": "Tessara.Empty4Raycast" }, { "class": "Tessara.UIEventAdaptor", "UseButtonAnim": false }""")).Append(',');
        b.Append(Node("TrophyButton", At(0.2f, 0.95f, 300, 100), Button, Node("TrophyNum", At(0.5f, 0.5f, 100, 50), Label) + "," + Node("nameBg", At(0.5f, 0f, 200, 50), null, Node("UserName", Stretch, Label)))).Append(',');
        b.Append(Node("MoneyPanel", At(0.8f, 0.95f, 300, 100), null, Node("MoneyBg", Stretch, null, Node("MoneyText", Stretch, Label)) + "," + Node("MoneyAddBtn", At(1f, 0.5f, 80, 80), Button))).Append(',');
        b.Append(Node("EntryPanel", At(0.9f, 0.7f, 150, 500), null,
            Node("AnimalStoreBtn", At(0.5f, 0.85f, 120, 120), Button) + "," + Node("GiftBagBtn", At(0.5f, 0.5f, 120, 120), Button) + "," + Node("AttendanceBtn", At(0.5f, 0.15f, 120, 120), Button))).Append(',');
        b.Append(Node("GreetTourGroupPoster", At(0.5f, 0.6f, 600, 400), null, Node("GreetTourGroupMoney", Stretch, Label), active: false)).Append(',');
        // Starts inactive, as do the other detail panels, so nothing but the bars and entry
        // buttons is up until the controller opens one.
        b.Append(Node("ZooPanelDetailPanel", At(0.5f, 0.35f, 900, 400), """{ "class": "Image", "sprite": "atlas:Lobby/white" }""",
            Node("PanelNameText", At(0.5f, 0.9f, 400, 60), Lang) + "," +
            Node("NextLvDesc", At(0.5f, 0.7f, 800, 60), null, Node("PromoteText", Stretch, Label)) + "," +
            Node("lvDetailBtn", At(0.1f, 0.5f, 100, 100), Button) + "," +
            Node("TickLabel", At(0.5f, 0.5f, 300, 60), null, Node("IncomeText", Stretch, Label)) + "," +
            Node("LvProcessBar", At(0.5f, 0.35f, 600, 30), """{ "class": "Slider", "interactable": false }""") + "," +
            Node("LevelUpBtn", At(0.5f, 0.12f, 300, 90), Button,
                Node("Disable", Stretch, """{ "class": "Image", "sprite": "atlas:Lobby/white", "raycastTarget": false }""") + "," +
                Node("showContent", Stretch, null, Node("CostText", Stretch, Label)) + "," + Node("fullLevel", Stretch, null)), active: false)).Append(',');
        var levels = new StringBuilder();
        // Five rows, each 0.18 of the height below the last: 0.9, 0.72, 0.54, 0.36 and 0.18. The
        // comma goes before each row but the first, so the list has none at its end.
        for (int i = 0; i < 5; i++) levels.Append(i > 0 ? "," : "").Append(Node("Level" + i, At(0.5f, 0.9f - i * 0.18f, 800, 60), Lang));
        b.Append(Node("LvDetailPanel", At(0.5f, 0.5f, 1000, 800), null, Node("content", Stretch, null, levels.ToString()) + "," + Node("returnBtn", At(0.9f, 0.95f, 100, 100), Button), active: false)).Append(',');
        b.Append(Node("AnimalDetailPanel", At(0.5f, 0.35f, 900, 400), null,
            Node("AnimName", At(0.5f, 0.9f, 400, 60), Lang) + "," + Node("Animal", At(0.2f, 0.5f, 200, 200), null, Node("AnimalIcon", Stretch, """{ "class": "Image" }""")) + "," +
            Node("Type", At(0.6f, 0.6f, 300, 60), null, Node("TypeText", Stretch, Lang)) + "," + Node("Desc", At(0.6f, 0.3f, 500, 100), null, Node("DescText", Stretch, Lang)), active: false)).Append(',');
        // RightButton and RightButton2 share one rectangle, so only one of them may be active at a
        // time; the second starts inactive. As the last child, this node has no comma after it,
        // which strict JSON would not allow.
        b.Append(Node("BottomPanel", At(0.5f, 0.06f, 1080, 200), null,
            Node("GreetGroupTips", At(0.5f, 1f, 500, 60), Label, active: false) + "," +
            Node("GreetGroupOpenButton", At(0.5f, 1.3f, 200, 100), Button, active: false) + "," +
            Node("LeftButton", At(0.25f, 0.5f, 400, 150), Button, Node("Text", Stretch, Lang)) + "," +
            Node("RightButton", At(0.75f, 0.5f, 400, 150), Button, Node("ADIcon", At(1f, 1f, 40, 40), null, active: false) + "," + Node("Text", Stretch, Lang)) + "," +
            Node("RightButton2", At(0.75f, 0.5f, 400, 150), Button, Node("Text", Stretch, Lang), active: false)));
        // Closes the children array and the root object that the first Append opened.
        b.Append("] }");
        return b.ToString();
    }

    /// <summary>
    /// Anchors at the parent's corners with zero offsets make a node fill its parent, whatever the
    /// parent's size.
    /// </summary>
    private const string Stretch = """{ "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [0, 0], "offsetMax": [0, 0] }""";

    /// <summary>
    /// Both anchors are the same point, given as fractions of the parent, so sizeDelta is the
    /// node's full size. At(0.2f, 0.95f, 300, 100) gives anchors [0.2, 0.95] and size [300, 100].
    /// The invariant culture keeps the decimal point: a comma would turn one number into two array
    /// items.
    /// </summary>
    private static string At(float x, float y, float w, float h) =>
        FormattableString.Invariant($$"""{ "anchorMin": [{{x}}, {{y}}], "anchorMax": [{{x}}, {{y}}], "sizeDelta": [{{w}}, {{h}}] }""");

    /// <summary>
    /// Null components or children become empty text and so an empty array. The children must
    /// already be joined with commas, and the name is inserted unescaped, so it must hold no quotes
    /// or backslashes. The active key is written only when false.
    /// </summary>
    private static string Node(string name, string rect, string? components, string? children = null, bool active = true) =>
        $$"""{ "name": "{{name}}", "layer": "UI"{{(active ? "" : ", \"active\": false")}}, "rect": {{rect}}, "components": [{{components}}], "children": [{{children}}] }""";
}
