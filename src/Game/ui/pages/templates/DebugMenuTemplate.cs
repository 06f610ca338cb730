/*
 * Builds the debug menu as one popup with two panels in the same place: the category list, shown
 * first, and a category panel, created hidden. Buttons on the list either raise a game action or,
 * for the category, swap the two panels; the back button is given both panels for the return.
 * Widgets are created first and then wired to their script's fields, since those fields point at
 * the finished buttons and texts. A running count of action rows decides where the category button
 * goes.
 */
using System.Numerics;
using Engine.UI;
using Zorvane;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The developers' debug menu: the list of categories (the developer pages as actions, and a category button) and one
/// category's panel, laid out from the debug menu's widgets, with the menu's close button. Where the scene has the
/// developers' bar, one more action opens it. The category panel holds one
/// row of each kind, as the rows a menu built from the marked members would copy; its back button returns to the list.
/// </summary>
public static class DebugMenuTemplate
{
    /// <summary>
    /// Array order is the order on screen, from the top down. A new entry moves the later rows down
    /// by 125 units, and the list panel is only 900 high.
    /// </summary>
    private static readonly (string Name, cButton.eButton Action, string Label)[] s_Tools =
    [
        ("FramerateButton", cButton.eButton.SHOW_DEBUG_INFO, "Frame rate"),
        ("ConsoleButton", cButton.eButton.SHOW_DEBUG_CONSOLE, "Console"),
        ("HistoryButton", cButton.eButton.SHOW_DEBUG_HISTORY, "History"),
        ("AdvertsTestButton", cButton.eButton.TEST_ADS_SCREEN_ENTER, "Adverts"),
    ];

    private static readonly Vector2 RowSize = new(600f, 110f);

    public static void Build(PageTemplate t)
    {
        t.Script<cDebugMessageLog>();
        var panel = t.Popup(new Vector2(900f, 1220f));
        t.Label("Title", "Debug", panel, Top, new Vector2(0f, -90f), new Vector2(860f, 120f), HeadingSize);

        // Centred 620 below the popup's top and 900 high, the panel runs from 170 to 1070 down.
        // The close button begins at 1075, so a taller panel would run into it.
        var categories = t.Holder("Categories", panel, Top, new Vector2(0f, -620f), new Vector2(860f, 900f));
        Spacer(t, categories, "ToolsHeader", "Tools", -40f);
        for (int i = 0; i < s_Tools.Length; i++)
        {
            var (name, action, caption) = s_Tools[i];
            // Row centres start 150 below the panel's top and step by 125, which leaves 15 between
            // rows 110 high: 150, 275, 400, 525.
            var button = t.Button(name, action, caption, categories, Top, new Vector2(0f, -150f - i * 125f), RowSize);
            var widget = button.sceneObject.AddComponent<cDebugAction>();
            widget.m_Button = button.GetComponent<Button>();
            widget.m_Text = button.GetComponentInChildren<Text>(true);
        }
        // Counts the action rows placed so far, and so gives the index of the next free row.
        int actions = s_Tools.Length;
        if (SceneObject.Find(Zorvane.cIMGUIBar.ObjectName)?.GetComponent<Zorvane.cIMGUIBar>() is { } bar)
        {
            // The post-increment places this row at index 4, 650 down, and leaves 5 for the
            // category button. Without the bar the count stays 4 and the category button takes
            // this place, so no gap appears.
            var opener = t.Button("DebugBarButton", cButton.eButton.SHOW_DEBUG_VISUALISERS, "Debug bar", categories, Top, new Vector2(0f, -150f - actions++ * 125f), RowSize);
            opener.GetComponent<Button>()!.onClick.AddPersistentListener(bar, static b => b.OpenMenuBar());
            var widget = opener.sceneObject.AddComponent<cDebugAction>();
            widget.m_Button = opener.GetComponent<Button>();
            widget.m_Text = opener.GetComponentInChildren<Text>(true);
        }

        var category = t.Holder("Category", panel, Top, new Vector2(0f, -620f), new Vector2(860f, 900f), active: false);
        category.AddComponent<cDebugMenuExample>();
        var content = t.Holder("Content", category, Top, new Vector2(0f, -330f), new Vector2(860f, 660f));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 15f;
        layout.childAlignment = Engine.TextAnchor.UpperCenter;
        // The group only positions the rows and leaves their sizes alone, so each keeps the size
        // given to its holder. The zero offsets below do not matter for the same reason: the group
        // sets the positions.
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        Spacer(t, content, "Header", "Markers", 0f);
        var label = t.Holder("LabelRow", content, Top, Vector2.Zero, RowSize).AddComponent<cDebugLabel>();
        label.m_NameText = t.Label("Name", string.Empty, label.sceneObject, Centre, new Vector2(-150f, 0f), new Vector2(300f, 100f));
        label.m_ValueText = t.Label("Value", string.Empty, label.sceneObject, Centre, new Vector2(150f, 0f), new Vector2(300f, 100f));
        // Across the 600-wide row, the left arrow ends at -200, the name runs to 20, the value to
        // 160, and the right arrow starts at 200.
        var editable = t.Holder("EditableRow", content, Top, Vector2.Zero, RowSize).AddComponent<cDebugEditable>();
        editable.m_LeftButton = PlainButton(t, "Left", "<", editable.sceneObject, new Vector2(-250f, 0f), new Vector2(100f, 100f));
        editable.m_NameText = t.Label("Name", string.Empty, editable.sceneObject, Centre, new Vector2(-90f, 0f), new Vector2(220f, 100f));
        editable.m_ValueText = t.Label("Value", string.Empty, editable.sceneObject, Centre, new Vector2(90f, 0f), new Vector2(140f, 100f));
        editable.m_RightButton = PlainButton(t, "Right", ">", editable.sceneObject, new Vector2(250f, 0f), new Vector2(100f, 100f));
        var actionRow = t.Holder("ActionRow", content, Top, Vector2.Zero, RowSize).AddComponent<cDebugAction>();
        actionRow.m_Button = PlainButton(t, "Button", string.Empty, actionRow.sceneObject, Vector2.Zero, RowSize);
        // Finds the label PlainButton made as the button's child, so the button must exist first.
        actionRow.m_Text = actionRow.m_Button.GetComponentInChildren<Text>(true);

        var back = PlainButton(t, "BackButton", "Back", category, new Vector2(0f, -360f), new Vector2(300f, 90f));
        // The back button needs both panels, because returning means hiding one and showing the
        // other.
        var toList = back.sceneObject.AddComponent<cDebugCategoryBack>();
        toList.m_CategoriesPanel = categories;
        toList.m_CategoryPanel = category;
        var categoryPanel = category.AddComponent<cDebugCategoryPanel>();
        categoryPanel.m_CategoryLayoutGroup = layout;
        categoryPanel.m_BackButton = back;
        categoryPanel.m_CategoryContent = content.GetComponent<RectTransform>();

        // The category button opens the panel through the designer's bindings, as the scene holds them.
        var open = categories.AddComponent<cDebugCategoryButton>();
        // PlainButton measures from the parent's centre, not its top; adding 450, half the panel's
        // height, turns the row formula into that measure. With 4 actions this gives -200, which
        // is 650 below the top.
        open.m_CategoryButton = PlainButton(t, "MarkersButton", "Markers", categories, new Vector2(0f, 450f - 150f - actions * 125f), RowSize);
        open.m_CategoryText = open.m_CategoryButton.GetComponentInChildren<Text>(true);
        open.m_CategoryButton.onClick.AddPersistentListener(categories, static o => o.SetActive(false));
        // Paired with the listener above: without both, the panels would overlap or neither would
        // show.
        open.m_CategoryButton.onClick.AddPersistentListener(category, static o => o.SetActive(true));

        t.Button("CloseButton", cButton.eButton.SHOW_DEBUG_MENU, TermCatalogue.UI_General.OKButton, panel, Bottom, new Vector2(0f, 90f), new Vector2(400f, 110f), Accent, backKey: true);
    }

    /// <summary>
    /// The fromTop value is the strip's upper edge, negative downwards; 30 is half its height, so
    /// -40 puts the centre at -70.
    /// </summary>
    private static void Spacer(PageTemplate t, SceneObject parent, string name, string header, float fromTop)
    {
        var spacer = t.Holder(name, parent, Top, new Vector2(0f, fromTop - 30f), new Vector2(600f, 60f)).AddComponent<cDebugSpacer>();
        spacer.m_Text = t.Label("Text", header, spacer.sceneObject, Centre, Vector2.Zero, new Vector2(600f, 60f));
    }

    /// <summary>A button that carries no action of the game: what it does is wired on the menu.</summary>
    private static Button PlainButton(PageTemplate t, string name, string label, SceneObject parent, Vector2 offset, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var image = obj.AddComponent<Image>();
        image.color = Neutral;
        var button = obj.AddComponent<Button>();
        button.targetGraphic = image;
        Place(button.rectTransform, Centre, offset, size);
        var text = t.FullScreen("Label", obj).AddComponent<Text>();
        text.text = label;
        text.fontSize = ButtonLabelSize;
        text.alignment = Engine.TextAnchor.MiddleCenter;
        // The label covers the whole button but catches no touches, leaving them to the image
        // beneath.
        text.raycastTarget = false;
        return button;
    }
}
