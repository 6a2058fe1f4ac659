/*
 * Builds the whole object tree of the editor and wires it to one EditorScreen component. Build
 * opens on the session's level, picks the route or the parking kind of editor from it, and creates
 * that component first, since the builders after it write their labels, buttons and panels into
 * its fields. Controls get their actions as delegates on that same instance, and tooltips are
 * gathered in its tips, keyed by button. Row builders return EditorRow records that the editor
 * keeps in index order. Panels needed only at times are built here and left inactive, so showing
 * them is a matter of switching them on.
 */
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Editor;
using BusBay.Game.State;

namespace BusBay.Game.Scenes;

/// <summary>
/// The level editor: the plan camera over the level being made, the handles and grid drawn over the plan, the top bar
/// (back, undo, redo, grid, fit), the panel of the level's settings on the right, the selected handle's panel, the
/// status line with the "updating" mark, and the question asked before leaving with changes not saved.
/// </summary>
public static class LevelEditorScene
{
    /// <summary>
    /// Height of one row and also the step from one row's centre to the next. The settings panel's
    /// height is computed from it too, so rows and panel grow together.
    /// </summary>
    internal const float RowHeight = 54f;

    /// <summary>
    /// The order matters: the editor must exist before any panel, because the builders store into
    /// it and bind its methods, and the overlay must exist before the handles, marks and stop sign
    /// that are parented to it.
    /// </summary>
    public static void Build(Scene scene)
    {
        // No fog and no sky: the plan is seen from high above, all of it at once.
        scene.Lighting.FogStart = 90000f;
        // The fog would begin at 90000, far beyond the camera's far plane of 1200, so nothing that
        // is drawn can reach it.
        scene.Lighting.FogEnd = 100000f;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(60f, -35f, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Sun, Color = new Rgba(1f, 0.97f, 0.9f), Intensity = 1.1f });

        var camera = scene.CreateObject("PlanCamera", new Vector3(0f, 400f, 0f));
        camera.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        // From a height of 400, looking straight down, the near and far planes take in everything
        // between heights of 399 and -800.
        var view = camera.AddComponent(new Camera { OrthographicSize = 150f, Near = 1f, Far = 1200f, Background = Rgba.Hex("#26323F") });

        var levelHolder = scene.CreateObject("EditedLevel");
        // The level the editor opens on decides which kind of editor the scene holds.
        bool route = EditorSession.LevelFor(scene).Kind == LevelKind.Route;
        var host = scene.CreateObject("LevelEditor");
        // Both kinds are held as EditorScreen, so the shared panels need not know which they
        // serve. The view and the level holder are set in the initialiser, before the component is
        // attached to its host.
        EditorScreen editor = route
            ? host.AddComponent(new RouteEditor { view = view, level = levelHolder })
            : host.AddComponent(new LevelEditor { view = view, level = levelHolder });

        // The plan's overlay: grid lines under the marks, under every panel.
        var overlay = UiKit.Canvas(scene, "PlanOverlay", -1);
        var lines = new List<Image>();
        // Here level counts the horizontal lines and has nothing to do with the level being
        // edited. Together they make a fixed pool of 180 lines.
        const int vertical = 110, level = 70;
        for (int i = 0; i < vertical + level; i++)
        {
            // Position and length are left to the editor: each line starts inactive, one unit in
            // size, and is only a piece of the pool.
            var line = UiKit.Element(overlay, "GridLine" + i, Vector2.Zero, new Vector2(1f, 1f));
            lines.Add(line.AddComponent(new Image { Color = new Rgba(1f, 1f, 1f, 0.16f), CornerRadius = 0f }));
            line.SetActive(false);
        }
        // One array holds both directions, and verticalLines is where it splits: indices 0 to 109
        // are the vertical lines, 110 to 179 the horizontal ones. Changing the counts above keeps
        // the two in step.
        editor.gridLines = lines.ToArray();
        editor.verticalLines = vertical;

        var canvas = UiKit.Canvas(scene, "EditorCanvas");
        TopBar(canvas, editor);
        if (editor is LevelEditor parking)
        {
            // The position in this array is the handle's index in parking.handles: S is 0, the
            // numbered ones are 1 to 3 and P is 4. A reordering would change which handle each
            // index means.
            var marks = new[] { "S", "1", "2", "3", "P" };
            var looks = new HandleLook[marks.Length];
            // Only index 0 passes true for fixedPlace, which gives the S handle a smaller knob.
            for (int i = 0; i < marks.Length; i++) looks[i] = Handle(overlay, "Handle" + marks[i], marks[i], i == 0);
            parking.handles = looks;
            SidePanel(canvas, parking);
            SelectedPanel(canvas, parking);
        }
        else
        {
            // The cast holds because the host was given either a LevelEditor or a RouteEditor, and
            // the first was ruled out by the test above.
            var routeEditor = (RouteEditor)editor;
            RouteEditorScene.Marks(overlay, routeEditor);
            RouteEditorScene.CoursePanel(canvas, routeEditor);
            RouteEditorScene.SettingsPanel(canvas, routeEditor);
            RouteEditorScene.AddMenu(canvas, routeEditor);
        }
        // Used by both kinds of editor, so it is built outside the branch. The corner radius of 22
        // is half the side of 44, which makes the mark a disc.
        var stop = UiKit.Element(overlay, "CheckStop", Vector2.Zero, new Vector2(44f, 44f));
        stop.AddComponent(new Image { Color = Palette.Stop, CornerRadius = 22f, BorderColor = Rgba.White, BorderWidth = 4f, DropShadow = true });
        UiKit.Picture(stop, "Icon", Icons.Close(), Vector2.Zero, new Vector2(28f, 28f));
        stop.SetActive(false);
        editor.stopMark = stop;
        StatusBar(canvas, editor, route);
        Confirm(canvas, editor);
        CheckCard(canvas, editor);

        var tip = UiKit.Panel(canvas, "Tooltip", new Vector2(960f, 540f), new Vector2(300f, 52f), Rgba.Hex("#0E151DF2"), 14f, false);
        // The text starts empty because one tooltip serves all the buttons; their wording is
        // registered in editor.tips as each panel is built.
        editor.tooltipText = UiKit.Label(tip, "Text", "", Vector2.Zero, new Vector2(280f, 46f), 24f, Palette.Text, shadow: false);
        tip.SetActive(false);
        editor.tooltip = tip;
    }

    /// <summary>
    /// Builds one handle and returns its parts, so that the editor can move, turn and recolour them
    /// without looking them up by name. Children are placed from the root's centre with y growing
    /// downwards: the knob at -80 sits above the disc, the reason plate at 62 below it.
    /// </summary>
    private static HandleLook Handle(SceneObject overlay, string name, string mark, bool fixedPlace)
    {
        var root = UiKit.Element(overlay, name, Vector2.Zero, new Vector2(60f, 60f));
        var stem = UiKit.Element(root, "Stem", Vector2.Zero, new Vector2(60f, 8f));
        stem.AddComponent(new Image { Color = new Rgba(0.08f, 0.1f, 0.14f, 0.85f), CornerRadius = 4f });
        var knob = UiKit.Element(root, "Knob", new Vector2(0f, -80f), new Vector2(30f, 30f));
        knob.AddComponent(new Image { Color = Palette.Accent, CornerRadius = 15f, BorderColor = new Rgba(0.08f, 0.1f, 0.14f, 0.9f), BorderWidth = 3f });
        // The knob shrinks from 30 to 20 for the handle built with fixedPlace; the other handles
        // keep the full size.
        if (fixedPlace) knob.GetComponent<UiRect>()!.Size = new Vector2(20f, 20f);
        var disc = root.AddComponent(new Image { Color = Palette.Accent, CornerRadius = 30f, DropShadow = true, BorderWidth = 3f });
        var label = UiKit.Label(root, "Mark", mark, Vector2.Zero, new Vector2(56f, 56f), 34f, Palette.TextDark, shadow: false);
        var plate = UiKit.Panel(root, "Reason", new Vector2(0f, 62f), new Vector2(620f, 48f), Rgba.Hex("#7A1C1FEE"), 12f, false);
        var reason = UiKit.Label(plate, "Text", "", Vector2.Zero, new Vector2(600f, 44f), 22f, Palette.Text, shadow: false);
        // Hidden until there is a reason to give. The plate is returned as well as its label,
        // since hiding the label alone would leave an empty red strip.
        plate.SetActive(false);
        return new HandleLook { Root = root, Disc = disc, Mark = label, Knob = knob, Stem = stem, ReasonPlate = plate, Reason = reason };
    }

    /// <summary>
    /// Fills the bar for both kinds of editor. Offsets are from the bar's centre, so the usable
    /// range is -952 to 952: BACK covers -935 to -765, the title -745 to -265, and UNDO starts at
    /// -255. Widening a button or the title means moving its neighbours.
    /// </summary>
    private static void TopBar(SceneObject canvas, EditorScreen editor)
    {
        var bar = UiKit.Panel(canvas, "TopBar", new Vector2(960f, 52f), new Vector2(1904f, 88f), Palette.PanelDark, 22f);
        // The handler string keeps the LevelEditor prefix for a route too; what is called is the
        // delegate, here Back on whichever editor was created.
        var back = SmallButton(bar, "Back", "BACK", "Esc", new Vector2(-850f, 0f), 170f, ButtonStyle.Dark, "LevelEditor.Back", editor.Back);
        editor.tips[back] = "Back to the menus (asks first when there are changes not saved)  (Esc)";
        editor.title = UiKit.Label(bar, "Title", "PARKING LEVEL", new Vector2(-505f, -13f), new Vector2(480f, 44f), 30f, Palette.Accent, TextAlign.Left, false);
        editor.checkLine = UiKit.Label(bar, "CheckLine", "", new Vector2(-505f, 22f), new Vector2(480f, 28f), 20f, Palette.Muted, TextAlign.Left, false);
        var undo = SmallButton(bar, "Undo", "UNDO", "Ctrl+Z", new Vector2(-185f, 0f), 140f, ButtonStyle.Secondary, "LevelEditor.Undo", editor.Undo);
        editor.undoButton = undo;
        // Depends on SmallButton naming its caption label "Text". Under another name the lookup
        // would give no label to keep, and the same goes for the redo and grid captions below.
        editor.undoText = undo.Owner.Find("Text")!.GetComponent<Label>()!;
        var redo = SmallButton(bar, "Redo", "REDO", "Ctrl+Y", new Vector2(-35f, 0f), 140f, ButtonStyle.Secondary, "LevelEditor.Redo", editor.Redo);
        editor.redoButton = redo;
        editor.redoText = redo.Owner.Find("Text")!.GetComponent<Label>()!;
        var grid = SmallButton(bar, "Grid", "GRID ON", "G", new Vector2(130f, 0f), 170f, ButtonStyle.Dark, "LevelEditor.Grid", editor.Grid);
        // The caption is kept because it states the grid's present state, so it has to change when
        // the grid is switched; "GRID ON" is only what it says at first.
        editor.gridText = grid.Owner.Find("Text")!.GetComponent<Label>()!;
        editor.tips[grid] = "Snap places to whole metres and headings to 15°, or move freely  (G)";
        var fit = SmallButton(bar, "Fit", "FIT", "F", new Vector2(280f, 0f), 110f, ButtonStyle.Dark, "LevelEditor.Fit", editor.Fit);
        editor.tips[fit] = "Show the whole level  (F)";
        var check = SmallButton(bar, "Check", "CHECK", "C", new Vector2(425f, 0f), 160f, ButtonStyle.Primary, "LevelEditor.Check", editor.Check);
        // The action is the same Check call in both cases; only the wording follows the kind of
        // level, finishing a route or parking.
        editor.tips[check] = editor is RouteEditor
            ? "Let the autopilot drive the route: does it finish, and in what time (the par)?  (C)"
            : "Let the autopilot drive the level: does it park, and in what time (the par)?  (C)";
        var drive = SmallButton(bar, "TestDrive", "TEST DRIVE", "T", new Vector2(625f, 0f), 210f, ButtonStyle.Secondary, "LevelEditor.TestDrive", editor.Drive);
        editor.tips[drive] = "Drive the level as it stands, from the start or the picked checkpoint; nothing of the drive is saved  (T)";
        var save = SmallButton(bar, "Save", "SAVE", "Ctrl+S", new Vector2(845f, 0f), 190f, ButtonStyle.Go, "LevelEditor.Save", editor.Save);
        editor.tips[save] = "Save the level into your levels folder (a level the game would refuse is not saved: the field at fault is named)  (Ctrl+S)";
        // The bar keeps to the top of any window.
        bar.AddComponent(new EdgeAnchors { items = new[] { bar }, edges = new[] { -1 }, Sides = new[] { 0 } });
    }

    /// <summary>A button of the bar: its name, and the key that does the same under it.</summary>
    internal static Button SmallButton(SceneObject parent, string name, string text, string key, Vector2 at, float width, ButtonStyle style,
        string handler, Action action)
    {
        // The button is made with an empty caption because it needs two lines of text, which are
        // added as labels of their own. The key given here is only shown, not bound: changing the
        // string does not change which key works.
        var obj = UiKit.Button(parent, name, "", at, new Vector2(width, 66f), style, handler, action);
        // Takes the style's text colour, the third value, so that both labels match the button's
        // look; the key's label uses it at 70% opacity.
        var (_, _, color) = UiKit.Colors(style);
        UiKit.Label(obj, "Text", text, new Vector2(0f, -9f), new Vector2(width - 16f, 36f), 28f, color, shadow: false);
        UiKit.Label(obj, "Key", key, new Vector2(0f, 19f), new Vector2(width - 16f, 22f), 18f, color.WithAlpha(0.7f), shadow: false);
        // Returns the component, not the object, because tips is keyed by Button; callers that
        // need the object go through Owner.
        return obj.GetComponent<Button>()!;
    }

    /// <summary>
    /// Stacks two headings, three text rows and one row per parking field. The height is summed
    /// first, since the panel is placed by its centre, and y then walks the same sums downwards; a
    /// row or gap added to one must be added to the other.
    /// </summary>
    private static void SidePanel(SceneObject canvas, LevelEditor editor)
    {
        var fields = ParkingFields.All;
        // The fixed parts come to 310 and each field adds 54, so eight fields, for example, would
        // give 742.
        float height = 30f + 44f + 3 * RowHeight + 10f + 44f + fields.Count * RowHeight + 20f;
        // The panel's top edge, 10 below the top bar. Half the height is added to it below to get
        // the centre.
        float top = LevelEditor.TopBarBottom + 10f;
        var panel = UiKit.Panel(canvas, "Settings", new Vector2(1680f, top + height * 0.5f), new Vector2(460f, height), Palette.PanelDark, 26f);
        // Child positions count from the panel's centre, so the walk starts at minus half the
        // height, and this puts the heading's centre 30 below the top edge.
        float y = -height * 0.5f + 30f;
        UiKit.Label(panel, "Heading", "THE LEVEL", new Vector2(0f, y), new Vector2(420f, 40f), 28f, Palette.Accent, shadow: false);
        // Half of the heading's 44 plus half a row leads from the heading's centre to the first
        // row's centre: 22 + 27 = 49.
        y += 22f + RowHeight * 0.5f;
        // Names and help texts are matched by position, and the rows keep that order in
        // editor.texts: 0 is the name, 1 the author, 2 the description.
        editor.texts = TextRows(panel, ref y, editor, new[] { "Name", "Author", "Description" }, new[]
        {
            "The level's name: MY LEVELS shows it, and the file is named after it",
            "Who made the level",
            "A line about the level for MY LEVELS",
        });
        // TextRows leaves y where a fourth row's centre would be. Taking off half a row returns to
        // the bottom of the last row, then come the gap of 10 and half a heading: a net step of 5.
        y += 10f - RowHeight * 0.5f + 22f;
        UiKit.Label(panel, "RoadHeading", "ROAD AND BAY", new Vector2(0f, y), new Vector2(420f, 40f), 28f, Palette.Accent, shadow: false);
        y += 22f + RowHeight * 0.5f;
        // Each row's buttons call editor.Step with the field's index in ParkingFields.All and -1
        // or 1, so the list's order ties rows to fields.
        var rows = FieldRows(panel, ref y, editor, fields, editor.Step, "LevelEditor.Less", "LevelEditor.More");
        editor.rows = rows;
        panel.AddComponent(new EdgeAnchors { items = new[] { panel }, edges = new[] { -1 }, Sides = new[] { 1 } });
    }

    /// <summary>A row to type into for each name, one under another from <paramref name="y"/>, each with its tooltip.</summary>
    internal static EditorRow[] TextRows(SceneObject panel, ref float y, EditorScreen editor, string[] names, string[] help)
    {
        // The help array must be at least as long as names, or the lookup by index throws. On
        // return y stands one row past the last row's centre.
        var texts = new EditorRow[names.Length];
        for (int t = 0; t < texts.Length; t++)
        {
            texts[t] = TextRow(panel, names[t], new Vector2(0f, y), editor);
            editor.tips[texts[t].Value] = help[t] + "  (Enter: type, Enter again: done, Esc: undo the typing)";
            y += RowHeight;
        }
        return texts;
    }

    /// <summary>A row with − and + for each field, one under another from <paramref name="y"/>, each with its tooltips;
    /// <paramref name="step"/> takes the field's index and the steps.</summary>
    internal static EditorRow[] FieldRows<T>(SceneObject panel, ref float y, EditorScreen editor, IReadOnlyList<EditorField<T>> fields,
        Action<int, int> step, string lessHandler, string moreHandler)
    {
        var rows = new EditorRow[fields.Count];
        for (int i = 0; i < fields.Count; i++)
        {
            // The lambdas need their own copy: a for loop has one i for all its rounds, and by the
            // time a button is pressed it would equal fields.Count.
            int index = i;
            var f = fields[i];
            // Declared before it is built because the press action must refer to the row it
            // belongs to. The lambda captures the variable, not its value, so a later press sees
            // the finished row; null! only quiets the compiler until then.
            EditorRow row = null!;
            row = StepRow(panel, "Row" + f.Key, f.Label, f.Range, new Vector2(0f, y),
                () => step(index, -1), () => step(index, 1), () => editor.Press(row), lessHandler, moreHandler);
            // The hint follows what Enter does for the field: a choice moves to its next value,
            // any other field is typed into.
            editor.tips[row.Value] = f.Help + (f.IsChoice ? "  (Enter: next)" : "  (Enter: type a value)");
            // Less and More are optional on EditorRow, but StepRow fills both, which is why the
            // null check can be waived here.
            editor.tips[row.Less!] = f.Label + ": one step down";
            editor.tips[row.More!] = f.Label + ": one step up";
            rows[i] = row;
            y += RowHeight;
        }
        return rows;
    }

    /// <summary>
    /// A row with a name and one wide button to type into. Less and More are not set, so code that
    /// goes through rows of both kinds must allow for null.
    /// </summary>
    internal static EditorRow TextRow(SceneObject panel, string name, Vector2 at, EditorScreen editor)
    {
        var root = UiKit.Element(panel, "Text" + name, at, new Vector2(420f, RowHeight));
        // Names over 8 characters get smaller type to fit the 130 wide label: "Description" with
        // 11 is set at 20, "Author" with 6 at 24.
        var label = UiKit.Label(root, "Name", name, new Vector2(-145f, 0f), new Vector2(130f, 40f), name.Length > 8 ? 20f : 24f, Palette.Text, TextAlign.Left, false);
        EditorRow row = null!;
        var value = UiKit.Button(root, "Value", "", new Vector2(72f, 0f), new Vector2(276f, 44f), ButtonStyle.Dark, "LevelEditor.Type", () => editor.Press(row));
        var text = UiKit.Label(value, "Text", "", Vector2.Zero, new Vector2(260f, 40f), 22f, Palette.Text, TextAlign.Left, false);
        // With no range line of its own, the row gives its name label as Range too, so anything
        // written to Range would replace the name.
        row = new EditorRow { Root = root, Name = label, Range = label, Value = value.GetComponent<Button>()!, ValueText = text };
        return row;
    }

    /// <summary>
    /// Builds a row of name, range, minus, value and plus, and leaves the value's text empty for
    /// the editor to fill. It knows nothing of fields: the three actions carry the meaning. Across
    /// the row, minus covers -1 to 45, the value 50 to 174 and plus 179 to 225, just inside the
    /// half width of 230 of the settings panel.
    /// </summary>
    internal static EditorRow StepRow(SceneObject parent, string name, string title, string range, Vector2 at, Action less, Action more, Action press,
        string lessHandler = "LevelEditor.Less", string moreHandler = "LevelEditor.More")
    {
        var root = UiKit.Element(parent, name, at, new Vector2(420f, RowHeight));
        var label = UiKit.Label(root, "Name", title, new Vector2(-112f, -9f), new Vector2(196f, 30f), 24f, Palette.Text, TextAlign.Left, false);
        var rangeLabel = UiKit.Label(root, "Range", range, new Vector2(-112f, 16f), new Vector2(196f, 22f), 17f, Palette.Muted, TextAlign.Left, false);
        var minus = UiKit.Button(root, "Less", "−", new Vector2(22f, 0f), new Vector2(46f, 44f), ButtonStyle.Dark, lessHandler, less, null, 32f);
        var value = UiKit.Button(root, "Value", "", new Vector2(112f, 0f), new Vector2(124f, 44f), ButtonStyle.Dark, "LevelEditor.Type", press);
        var text = UiKit.Label(value, "Text", "", Vector2.Zero, new Vector2(116f, 40f), 22f, Palette.Text, TextAlign.Center, false);
        var plus = UiKit.Button(root, "More", "+", new Vector2(202f, 0f), new Vector2(46f, 44f), ButtonStyle.Dark, moreHandler, more, null, 32f);
        return new EditorRow
        {
            Root = root, Name = label, Range = rangeLabel, Value = value.GetComponent<Button>()!, ValueText = text,
            Less = minus.GetComponent<Button>()!, More = plus.GetComponent<Button>()!,
        };
    }

    /// <summary>The strip above the status line that shows the selected handle: its name, then its place, height and
    /// heading, each with steps down and up, and (for the car park) the way to hand its place back to the planner.</summary>
    private static void SelectedPanel(SceneObject canvas, LevelEditor editor)
    {
        // Spans 8 to 1432 across, clear of the settings panel that begins at 1450, and 902 to 994
        // down, which leaves 16 above the status bar.
        var panel = UiKit.Panel(canvas, "Selected", new Vector2(720f, 948f), new Vector2(1424f, 92f), Palette.PanelDark, 20f);
        editor.selectedTitle = UiKit.Label(panel, "Title", "", new Vector2(-590f, -16f), new Vector2(230f, 36f), 28f, Palette.Accent, TextAlign.Left, false);
        editor.selectedNote = UiKit.Label(panel, "Note", "", new Vector2(-590f, 20f), new Vector2(230f, 28f), 17f, Palette.Muted, TextAlign.Left, false);
        // Names, keys and rows share one index, which is also what Nudge receives: 0 east, 1
        // north, 2 height, 3 heading. A change of order here must be matched there.
        string[] names = { "East (x), m", "North (z), m", "Height, m", "Heading, 0° = north" };
        string[] keys = { "Left / Right", "Up / Down", "", "Q / E" };
        var rows = new EditorRow[4];
        for (int i = 0; i < rows.Length; i++)
        {
            // Copied per round for the step actions, and row is declared ahead of its own press
            // action, for the same reasons as in FieldRows.
            int index = i;
            EditorRow row = null!;
            // Cells are 250 wide and set 262 apart, so their centres fall at -340, -78, 184 and
            // 446 with 12 between them.
            row = Cell(panel, "Place" + i, names[i], new Vector2(-340f + i * 262f, 0f),
                () => editor.Nudge(index, -1), () => editor.Nudge(index, 1), () => editor.Press(row));
            // An empty key leaves out the part about the plan, so the height's tooltip reads only
            // "Height, m  (Enter: type a value)".
            editor.tips[row.Value] = names[i] + (keys[i].Length > 0 ? "  (on the plan: " + keys[i] + ")" : "") + "  (Enter: type a value)";
            editor.tips[row.Less!] = names[i] + ": one step down";
            editor.tips[row.More!] = names[i] + ": one step up";
            rows[i] = row;
        }
        editor.placeRows = rows;
        var auto = UiKit.Button(panel, "AutoBay", "", new Vector2(630f, 0f), new Vector2(140f, 66f), ButtonStyle.Secondary, "LevelEditor.AutoBay", editor.AutoBay);
        UiKit.Label(auto, "Text", "AUTO", new Vector2(0f, -9f), new Vector2(124f, 34f), 26f, Palette.Text, shadow: false);
        UiKit.Label(auto, "Key", "place", new Vector2(0f, 18f), new Vector2(124f, 22f), 17f, Palette.Text.WithAlpha(0.75f), shadow: false);
        editor.autoBay = auto.GetComponent<Button>()!;
        editor.tips[editor.autoBay] = "Hand the car park's place back to the planner, which puts it past checkpoint 3";
        editor.selectedPanel = panel;
        panel.AddComponent(new EdgeAnchors { items = new[] { panel }, edges = new[] { 1 }, Sides = new[] { -1 } });
        // Nothing is selected when the scene is built, so the strip starts hidden.
        panel.SetActive(false);
    }

    /// <summary>One value of the selected handle: its name over its value, with a step down and up either side.</summary>
    private static EditorRow Cell(SceneObject parent, string name, string title, Vector2 at, Action less, Action more, Action press)
    {
        var root = UiKit.Element(parent, name, at, new Vector2(250f, 84f));
        var label = UiKit.Label(root, "Name", title, new Vector2(0f, -22f), new Vector2(244f, 26f), 19f, Palette.Muted, TextAlign.Center, false);
        // Both step buttons pass the same handler name; the direction lies only in the delegates,
        // -1 for less and 1 for more.
        var minus = UiKit.Button(root, "Less", "−", new Vector2(-96f, 14f), new Vector2(44f, 40f), ButtonStyle.Dark, "LevelEditor.Nudge", less, null, 30f);
        var value = UiKit.Button(root, "Value", "", new Vector2(0f, 14f), new Vector2(132f, 40f), ButtonStyle.Dark, "LevelEditor.Type", press);
        var text = UiKit.Label(value, "Text", "", Vector2.Zero, new Vector2(124f, 36f), 22f, Palette.Text, TextAlign.Center, false);
        var plus = UiKit.Button(root, "More", "+", new Vector2(96f, 14f), new Vector2(44f, 40f), ButtonStyle.Dark, "LevelEditor.Nudge", more, null, 30f);
        // As in a text row, the title label stands in for Range because a cell shows no range.
        return new EditorRow
        {
            Root = root, Name = label, Range = label, Value = value.GetComponent<Button>()!, ValueText = text,
            Less = minus.GetComponent<Button>()!, More = plus.GetComponent<Button>()!,
        };
    }

    /// <summary>
    /// Builds the status line and the problem banner to one shared span. For a parking level it
    /// runs from 8 to 1432, so the middle is 720 and the width 1424; for a route from 456 to 1432,
    /// giving 944 and 976. The narrower route version also uses smaller type.
    /// </summary>
    private static void StatusBar(SceneObject canvas, EditorScreen editor, bool route)
    {
        // Between the panels: the whole width left of the settings, or (a route) between the course's list and them.
        float left = route ? 456f : 8f, right = 1432f, middle = (left + right) * 0.5f, width = right - left;
        var bar = UiKit.Panel(canvas, "StatusBar", new Vector2(middle, 1040f), new Vector2(width, 60f), Palette.PanelDark, 18f, false);
        // The text leaves room on the right for the updating mark. At a width of 1424 it covers
        // -700 to 480 and the mark 500 to 700, which is 12 inside either end of the bar and 20
        // apart.
        editor.status = UiKit.Label(bar, "Text", "", new Vector2(-110f, 0f), new Vector2(width - 244f, 48f), route ? 20f : 22f, Palette.Text, TextAlign.Left, false);
        var updating = UiKit.Element(bar, "Updating", new Vector2(width * 0.5f - 112f, 0f), new Vector2(200f, 48f));
        UiKit.Label(updating, "Text", "UPDATING", new Vector2(22f, 0f), new Vector2(150f, 40f), 22f, Palette.Accent, TextAlign.Left, false);
        MenuUi.Spinner(updating, new Vector2(-60f, 0f), 13f);
        updating.SetActive(false);
        editor.updating = updating;
        bar.AddComponent(new EdgeAnchors { items = new[] { bar }, edges = new[] { 1 }, Sides = new[] { -1 } });
        // What stops the road, in a red banner under the top bar.
        var problem = UiKit.Panel(canvas, "Problem", new Vector2(middle, 136f), new Vector2(width, 56f), Rgba.Hex("#7A1C1FEE"), 16f, false);
        // The text is 34 narrower than the banner, 17 on either side. Label and plate are handed
        // over separately: one takes the message, the other is shown or hidden.
        editor.problemText = UiKit.Label(problem, "Text", "", Vector2.Zero, new Vector2(width - 34f, 48f), route ? 21f : 24f, Palette.Text, TextAlign.Center, false);
        problem.SetActive(false);
        editor.problemPlate = problem;
        problem.AddComponent(new EdgeAnchors { items = new[] { problem }, edges = new[] { -1 }, Sides = new[] { -1 } });
    }

    /// <summary>
    /// One card serves both the running check and its report. CANCEL and OK sit at the same spot,
    /// so only one of them can be shown at a time, and SHOW WHERE fits beside OK, which ends at 140
    /// while it begins at 150.
    /// </summary>
    private static void CheckCard(SceneObject canvas, EditorScreen editor)
    {
        var shade = UiKit.Overlay(canvas, "CheckCard", new Rgba(0.05f, 0.08f, 0.12f, 0.55f));
        // Moved 240 left of the screen's centre, from 960 to 720, which is the middle of the space
        // beside a parking level's settings.
        var card = UiKit.Panel(shade, "Card", new Vector2(-240f, 0f), new Vector2(1000f, 400f), Palette.PanelDark, 36f);
        editor.checkTitle = UiKit.Label(card, "Title", "CHECKING", new Vector2(0f, -130f), new Vector2(900f, 70f), 52f, Palette.Accent);
        editor.checkText = UiKit.Label(card, "Text", "", new Vector2(0f, -50f), new Vector2(920f, 80f), 28f, Palette.Text, shadow: false);
        var track = UiKit.Element(card, "BarTrack", new Vector2(0f, 30f), new Vector2(860f, 36f));
        track.AddComponent(new Image { Color = new Rgba(1f, 1f, 1f, 0.12f), CornerRadius = 18f });
        var bar = UiKit.Element(card, "Bar", new Vector2(0f, 30f), new Vector2(860f, 36f));
        // Progress is shown through FillAmount from 0 to 1 and not by resizing. The bar has the
        // same place and size as the track, so the unfilled part shows the track behind it.
        editor.checkBar = bar.AddComponent(new Image { Color = Palette.Accent, GradientBottom = Palette.AccentDark, CornerRadius = 18f, FillMode = FillMode.Horizontal, FillAmount = 0f });
        var cancel = UiKit.Button(card, "Cancel", "CANCEL", new Vector2(0f, 125f), new Vector2(320f, 88f), ButtonStyle.Danger, "LevelEditor.CancelCheck", editor.CancelCheck, Icons.Close(), 36f);
        editor.tips[cancel.GetComponent<Button>()!] = "Stop the check  (Esc)";
        editor.checkCancel = cancel;
        var done = UiKit.Button(card, "Done", "OK", new Vector2(0f, 125f), new Vector2(280f, 88f), ButtonStyle.Go, "LevelEditor.CloseCheck", editor.CloseCheck, Icons.Check(), 36f);
        // Enter takes the report, as Esc does.
        done.GetComponent<Button>()!.IsDefault = true;
        editor.tips[done.GetComponent<Button>()!] = "Back to the level  (Enter or Esc)";
        editor.checkDone = done;
        var show = UiKit.Button(card, "Show", "SHOW WHERE", new Vector2(300f, 125f), new Vector2(300f, 88f), ButtonStyle.Secondary, "LevelEditor.ShowStop", editor.ShowStop, null, 32f);
        editor.tips[show.GetComponent<Button>()!] = "Show on the plan where the bus stopped";
        editor.checkShow = show;
        // Hiding the shade hides the whole card with it, so the editor has one object to switch
        // for opening and closing.
        shade.SetActive(false);
        editor.checkCard = shade;
    }

    /// <summary>
    /// The question asked on the way out with unsaved changes. LEAVE and STAY only call the
    /// editor's methods of those names; the card itself decides nothing and starts hidden.
    /// </summary>
    private static void Confirm(SceneObject canvas, EditorScreen editor)
    {
        var shade = UiKit.Overlay(canvas, "ConfirmLeave");
        var card = UiKit.Panel(shade, "Card", Vector2.Zero, new Vector2(860f, 360f), Palette.PanelDark, 36f);
        UiKit.Label(card, "Title", "LEAVE THE EDITOR?", new Vector2(0f, -110f), new Vector2(800f, 70f), 52f, Palette.Accent);
        UiKit.Label(card, "Text", "The changes since the last save will be lost.", new Vector2(0f, -30f), new Vector2(800f, 50f), 30f, Palette.Text, shadow: false);
        var leave = UiKit.Button(card, "Leave", "LEAVE", new Vector2(-190f, 90f), new Vector2(320f, 92f), ButtonStyle.Danger, "LevelEditor.Leave", editor.Leave, Icons.Back(), 38f);
        var stay = UiKit.Button(card, "Stay", "STAY", new Vector2(190f, 90f), new Vector2(320f, 92f), ButtonStyle.Go, "LevelEditor.Stay", editor.Stay, Icons.Check(), 38f);
        editor.tips[leave.GetComponent<Button>()!] = "Leave without saving";
        // Enter keeps the changes: nothing is lost by a key pressed by habit.
        stay.GetComponent<Button>()!.IsDefault = true;
        editor.tips[stay.GetComponent<Button>()!] = "Back to the level  (Enter or Esc)";
        shade.SetActive(false);
        editor.confirmLeave = shade;
    }
}
