/*
 * Builds the parts of the level editor's screen that belong to a route and hands them to a
 * RouteEditor. Each public method creates its objects under the canvas or overlay it is given,
 * wires buttons to the editor's methods, and stores the labels, rows and pages in the editor's
 * fields. Nothing here fills in step data: step marks and rows start blank, and the marks, the
 * step page and the add menu start hidden. The editor's tips dictionary is shared by the panels
 * and must exist before they are built, since they write to it by button.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Editor;
using BusBay.Game.State;
using static BusBay.Game.Scenes.LevelEditorScene;

namespace BusBay.Game.Scenes;

/// <summary>
/// The level editor's parts for a route: the steps' marks on the plan, the course's list on the left with its page
/// and its buttons (add, move up and down, copy, remove), the panel on the right with the route's settings or the
/// picked step's values, and the menu of the kinds of step to add.
/// </summary>
public static class RouteEditorScene
{
    /// <summary>How many steps' marks the plan shows at most.</summary>
    public const int MostMarks = 160;

    /// <summary>
    /// Makes the whole pool of marks up front, hidden and without numbers, so the editor can reuse
    /// them instead of creating objects as the course changes. A step beyond the pool's size has no
    /// mark to use.
    /// </summary>
    public static void Marks(SceneObject overlay, RouteEditor editor)
    {
        var marks = new StepMarkLook[MostMarks];
        for (int i = 0; i < marks.Length; i++)
        {
            var root = UiKit.Element(overlay, "Step" + i, Vector2.Zero, new Vector2(34f, 34f));
            // The corner radius is half of the 34-unit side, which makes the square a disc; change
            // the two together.
            var disc = root.AddComponent(new Image { Color = Palette.PanelLight, CornerRadius = 17f, BorderWidth = 2.5f, DropShadow = true });
            var number = UiKit.Label(root, "Number", "", Vector2.Zero, new Vector2(32f, 30f), 17f, Palette.TextDark, shadow: false);
            root.SetActive(false);
            marks[i] = new StepMarkLook { Root = root, Disc = disc, Number = number };
        }
        editor.marks = marks;
    }

    /// <summary>
    /// Lays the panel out from top to bottom with one running y, measured from the panel's centre.
    /// The height is fixed but the row count is not: the last line of buttons is centred at -293 +
    /// 52 × PageRows, and the panel's bottom edge is at 445, so raising PageRows can push the
    /// buttons out.
    /// </summary>
    public static void CoursePanel(SceneObject canvas, RouteEditor editor)
    {
        const float top = EditorScreen.TopBarBottom + 10f, height = 890f;
        var panel = UiKit.Panel(canvas, "Course", new Vector2(232f, top + height * 0.5f), new Vector2(448f, height), Palette.PanelDark, 26f);
        float y = -height * 0.5f + 30f;
        UiKit.Label(panel, "Heading", "THE COURSE", new Vector2(0f, y), new Vector2(420f, 40f), 28f, Palette.Accent, shadow: false);
        y += 48f;
        var rows = new EditorRow[RouteEditor.PageRows];
        for (int i = 0; i < rows.Length; i++)
        {
            // The click handler needs its own copy: a for loop has one i for all its passes, so
            // capturing i would make each row pick PageRows, its value after the loop.
            int index = i;
            var root = UiKit.Element(panel, "Row" + i, new Vector2(0f, y), new Vector2(424f, 48f));
            var number = UiKit.Label(root, "Number", "", new Vector2(-186f, 0f), new Vector2(48f, 40f), 20f, Palette.Muted, TextAlign.Right, false);
            var button = UiKit.Button(root, "Step", "", new Vector2(26f, 0f), new Vector2(366f, 44f), ButtonStyle.Dark, "RouteEditor.PickRow", () => editor.PickRow(index));
            var text = UiKit.Label(button, "Text", "", new Vector2(0f, 0f), new Vector2(346f, 40f), 20f, Palette.Text, TextAlign.Left, false);
            var b = button.GetComponent<Button>()!;
            editor.tips[b] = "Pick this step: the plan shows it, the panel its values  (on the plan: [ and ])";
            // Name and Range are the same label here, so text written to one replaces the other.
            rows[i] = new EditorRow { Root = root, Name = number, Range = number, Value = b, ValueText = text };
            y += 52f;
        }
        editor.listRows = rows;
        y += 10f;
        var up = UiKit.Button(panel, "PageUp", "↑", new Vector2(-176f, y), new Vector2(56f, 44f), ButtonStyle.Dark, "RouteEditor.Page", () => editor.Page(-1), null, 24f);
        editor.tips[up.GetComponent<Button>()!] = "The list's page before";
        editor.listPage = UiKit.Label(panel, "Page", "", new Vector2(0f, y), new Vector2(280f, 40f), 20f, Palette.Muted, shadow: false);
        var down = UiKit.Button(panel, "PageDown", "↓", new Vector2(176f, y), new Vector2(56f, 44f), ButtonStyle.Dark, "RouteEditor.Page", () => editor.Page(1), null, 24f);
        editor.tips[down.GetComponent<Button>()!] = "The list's page after";
        y += 64f;
        // SmallButton gives back the Button itself, which serves directly as the key for tips;
        // UiKit.Button gives a scene object, whose Button has to be fetched first.
        var add = SmallButton(panel, "Add", "ADD", "N", new Vector2(-164f, y), 92f, ButtonStyle.Go, "RouteEditor.AddMenu", editor.AddMenu);
        editor.tips[add] = "Add a step after the picked one (or at the end): a straight, a bend, coins, a checkpoint, traffic…  (N or Insert)";
        var moveUp = SmallButton(panel, "MoveUp", "UP", "Alt+↑", new Vector2(-82f, y), 76f, ButtonStyle.Dark, "RouteEditor.MoveStep", () => editor.MoveStep(-1));
        editor.tips[moveUp] = "Move the picked step up the course  (Alt+Up)";
        var moveDown = SmallButton(panel, "MoveDown", "DOWN", "Alt+↓", new Vector2(0f, y), 84f, ButtonStyle.Dark, "RouteEditor.MoveStep", () => editor.MoveStep(1));
        editor.tips[moveDown] = "Move the picked step down the course  (Alt+Down)";
        var copy = SmallButton(panel, "Copy", "COPY", "", new Vector2(84f, y), 80f, ButtonStyle.Dark, "RouteEditor.CopyStep", editor.CopyStep);
        editor.tips[copy] = "Put a copy of the picked step after it";
        var remove = SmallButton(panel, "Remove", "DEL", "Delete", new Vector2(166f, y), 80f, ButtonStyle.Danger, "RouteEditor.RemoveStep", editor.RemoveStep);
        editor.tips[remove] = "Remove the picked step  (Delete)";
        // Edge -1 is the top and side -1 the left, so the panel keeps to that corner when the
        // window has another shape.
        panel.AddComponent(new EdgeAnchors { items = new[] { panel }, edges = new[] { -1 }, Sides = new[] { -1 } });
    }

    /// <summary>
    /// Builds two pages of equal size in one holder, the route's settings and the picked step's
    /// values. They cover each other, so only one should be active at a time; the route's page is
    /// the one left showing.
    /// </summary>
    public static void SettingsPanel(SceneObject canvas, RouteEditor editor)
    {
        var fields = RouteFields.All;
        // The height follows the route page: two headings, four text rows and one row per route
        // field, plus margins. The step page borrows it, and its eight rows clear the button at
        // the bottom as long as there are at least four route fields.
        float height = 30f + 44f + 4 * RowHeight + 10f + 44f + fields.Count * RowHeight + 20f;
        const float top = EditorScreen.TopBarBottom + 10f;
        var holder = UiKit.Element(canvas, "Settings", new Vector2(1680f, top + height * 0.5f), new Vector2(460f, height));

        // The route's own settings.
        var route = UiKit.Panel(holder, "Route", Vector2.Zero, new Vector2(460f, height), Palette.PanelDark, 26f);
        float y = -height * 0.5f + 30f;
        UiKit.Label(route, "Heading", "THE ROUTE", new Vector2(0f, y), new Vector2(420f, 40f), 28f, Palette.Accent, shadow: false);
        // Moves from the heading's centre to the first row's centre: half of the heading's 44
        // units, then half a row.
        y += 22f + RowHeight * 0.5f;
        var texts = TextRows(route, ref y, editor, new[] { "Name", "Author", "Description", "Subtitle" }, new[]
        {
            "The route's name: MY LEVELS shows it, and the file is named after it",
            "Who made the route",
            "A line about the route for MY LEVELS",
            "The line under the name when the route starts",
        });
        // Split by position: the first three rows are name, author and description, the fourth is
        // the subtitle. Reordering the names above means changing these two lines as well.
        editor.texts = texts[..3];
        editor.subtitleRow = texts[3];
        // Steps back half a row to the row's upper edge, then leaves a gap of 10 and half a
        // heading.
        y += 10f - RowHeight * 0.5f + 22f;
        UiKit.Label(route, "RoadHeading", "ROAD", new Vector2(0f, y), new Vector2(420f, 40f), 28f, Palette.Accent, shadow: false);
        y += 22f + RowHeight * 0.5f;
        var rows = FieldRows(route, ref y, editor, fields, editor.StepRoute, "RouteEditor.StepRoute", "RouteEditor.StepRoute");
        editor.routeRows = rows;
        editor.routePage = route;

        // The picked step's values.
        var step = UiKit.Panel(holder, "Step", Vector2.Zero, new Vector2(460f, height), Palette.PanelDark, 26f);
        y = -height * 0.5f + 30f;
        editor.stepTitle = UiKit.Label(step, "Heading", "STEP", new Vector2(0f, y), new Vector2(420f, 40f), 26f, Palette.Accent, shadow: false);
        y += 22f + RowHeight * 0.5f;
        editor.markRow = TextRow(step, "Name", new Vector2(0f, y), editor);
        editor.tips[editor.markRow.Value] = "The mark's name, which lanes of traffic can start or end at  (Enter: type)";
        var values = new EditorRow[8];
        // The fields start at the same y as the mark's name row, so that row and the first field
        // would overlap if both were shown.
        float fy = y;
        for (int i = 0; i < values.Length; i++)
        {
            int index = i;
            // Declared before it is assigned because the press handler refers to the row that
            // StepRow is still making. The lambda reads the variable when pressed, by which time
            // it holds the finished row.
            EditorRow row = null!;
            row = StepRow(step, "Field" + i, "", "", new Vector2(0f, fy),
                () => editor.StepField(index, -1), () => editor.StepField(index, 1), () => editor.Press(row), "RouteEditor.StepField", "RouteEditor.StepField");
            values[i] = row;
            fy += RowHeight;
        }
        editor.fieldRows = values;
        var back = UiKit.Button(step, "RouteSettings", "THE ROUTE'S SETTINGS", new Vector2(0f, height * 0.5f - 50f), new Vector2(420f, 56f), ButtonStyle.Secondary,
            "RouteEditor.ShowRoute", editor.ShowRoute, null, 24f);
        editor.tips[back.GetComponent<Button>()!] = "Let go of the step and show the route's name, theme and road  (Esc on the plan)";
        step.SetActive(false);
        editor.stepPage = step;
        // The anchor sits on the holder rather than on a page, so both pages move together to the
        // top right.
        holder.AddComponent(new EdgeAnchors { items = new[] { holder }, edges = new[] { -1 }, Sides = new[] { 1 } });
    }

    /// <summary>
    /// Builds the menu from CourseSteps.Kinds, so a new kind gets its button without a change here,
    /// while there is room.
    /// </summary>
    public static void AddMenu(SceneObject canvas, RouteEditor editor)
    {
        var shade = UiKit.Overlay(canvas, "AddMenu", new Rgba(0.05f, 0.08f, 0.12f, 0.5f));
        var card = UiKit.Panel(shade, "Card", new Vector2(-16f, 0f), new Vector2(1010f, 520f), Palette.PanelDark, 36f);
        UiKit.Label(card, "Title", "ADD A STEP", new Vector2(0f, -208f), new Vector2(900f, 60f), 44f, Palette.Accent);
        var kinds = CourseSteps.Kinds;
        for (int i = 0; i < kinds.Length; i++)
        {
            string kind = kinds[i];
            // Fills three columns row by row: i = 4 gives column 1, row 1, placed at (0, -60).
            // Five rows, or fifteen kinds, fit above CLOSE; a sixth row would be centred at 220
            // and lie over it.
            int col = i % 3, row = i / 3;
            var b = UiKit.Button(card, "Add" + kind, CourseSteps.KindName(kind).ToUpperInvariant(), new Vector2(-320f + col * 320f, -130f + row * 70f),
                new Vector2(300f, 60f), ButtonStyle.Dark, "RouteEditor.Add", () => editor.Add(kind), null, 24f);
            editor.tips[b.GetComponent<Button>()!] = "Add a " + CourseSteps.KindName(kind).ToLowerInvariant() + " after the picked step";
        }
        // CLOSE calls the same method as the course panel's ADD button, so editor.AddMenu has to
        // handle both opening and closing.
        var close = UiKit.Button(card, "Close", "CLOSE", new Vector2(0f, 222f), new Vector2(240f, 56f), ButtonStyle.Secondary, "RouteEditor.AddMenu", editor.AddMenu, Icons.Close(), 26f);
        editor.tips[close.GetComponent<Button>()!] = "Add nothing  (Esc)";
        shade.SetActive(false);
        editor.addMenu = shade;
    }
}
