using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>
/// The level editor on a route: the course as the list of the pen's steps on the left (added, removed, moved up and
/// down, and each one's values on the right), the route drawn on the plan as its level scene draws it with each step's
/// mark (a click on a mark picks the step in the list, and a pick in the list shows the mark), and the route's own
/// settings. The course is laid by a <see cref="CourseWorker"/> off the frame as the values are typed; a step the
/// loader refuses turns red with the reason.
/// </summary>
public sealed class RouteEditor : EditorScreen
{
    // ---------------------------------------------------------------- set in the scene

    /// <summary>The rows of the course's list on its page (each a button showing a step).</summary>
    public EditorRow[] listRows = Array.Empty<EditorRow>();
    public Label listPage = null!;
    /// <summary>The add menu: its card, one button for each kind of step (<see cref="CourseSteps.Kinds"/>).</summary>
    public SceneObject addMenu = null!;
    /// <summary>The right panel's two pages: the route's settings and the picked step's values.</summary>
    public SceneObject routePage = null!;
    public SceneObject stepPage = null!;
    public Label stepTitle = null!;
    /// <summary>The route's settings (<see cref="RouteFields.All"/>), and its subtitle.</summary>
    public EditorRow[] routeRows = Array.Empty<EditorRow>();
    public EditorRow subtitleRow = null!;
    /// <summary>The rows a step's values go into (as many as a step has at most), and a mark's name.</summary>
    public EditorRow[] fieldRows = Array.Empty<EditorRow>();
    public EditorRow markRow = null!;
    /// <summary>The marks of the steps on the plan, as many as are shown at most.</summary>
    public StepMarkLook[] marks = Array.Empty<StepMarkLook>();

    /// <summary>Steps the list shows on a page.</summary>
    public const int PageRows = 13;

    // ---------------------------------------------------------------- state

    private EditorWorker<RouteLevelPlan, CourseWorker.Result>? _worker;
    private CourseWorker.Result? _laid;
    private SceneObject? _built;
    private SceneObject? _preview;
    private RouteLevelPlan? _requestedPlan;
    private int _requested = -1;
    private bool _requestedFull;
    private int _page;
    private bool _picked;
    private IReadOnlyList<EditorField<CourseStep>> _fields = Array.Empty<EditorField<CourseStep>>();
    private float _lastTyped = float.NegativeInfinity;

    private RouteLevelPlan Plan => Session.Level.Route!;

    private int Picked => Session.SelectedStep >= 0 && Session.SelectedStep < Plan.Course.Count ? Session.SelectedStep : -1;

    /// <summary>The course laid for the route as it stands (or the last one laid), with its steps' places.</summary>
    public CourseWorker.Result? Laid => _laid;

    public override LevelProblem? Problem => _laid?.Problem;

    public override bool Updating => _worker is not null && (_worker.Busy || !SamePlan(_requestedPlan, Plan));

    private static bool SamePlan(RouteLevelPlan? a, RouteLevelPlan b) =>
        a is not null && new EditorLevel(null, a).Equals(new EditorLevel(null, b));

    // ---------------------------------------------------------------- the course

    protected override void StartWork()
    {
        _worker = CourseWorker.Start();
        RequestCourse();
    }

    protected override void StopWork()
    {
        _worker?.Dispose();
        _worker = null;
    }

    protected override void Work()
    {
        TakeCourse();
        RequestCourse();
    }

    private void RequestCourse()
    {
        if (_worker is null) return;
        // While values are being typed the plan shows the quick picture; the whole route follows when typing rests.
        bool quick = Quick || Clock.RealTime - _lastTyped < 0.5f;
        bool changed = !SamePlan(_requestedPlan, Plan);
        if (!changed && (quick || _requestedFull)) return;
        _requestedPlan = Plan;
        _requested = Session.History.Version;
        _requestedFull = !quick;
        _worker.Request(Plan, _requested, full: !quick);
    }

    private void TakeCourse()
    {
        if (_worker is null || !_worker.TryTake(out var result)) return;
        _laid = result;
        if (result.Parts is { } parts)
        {
            _built?.Destroy();
            _preview?.Destroy();
            _preview = null;
            var root = level.CreateChild("Route");
            foreach (var part in parts)
            {
                var o = root.CreateChild("Part");
                o.Transform.Position = part.Position;
                o.Transform.Rotation = part.Rotation;
                o.Transform.LocalScale = part.Scale;
                o.AddComponent(new MeshRenderer { Mesh = part.Mesh, SharedMaterial = part.Material, CastsShadow = false });
            }
            _built = root;
            FirstShown();
        }
        else if (result.Preview is { } mesh)
        {
            _built?.SetActive(false);
            _preview?.Destroy();
            _preview = level.CreateChild("QuickCourse");
            _preview.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = Materials.Standard, CastsShadow = false });
            FirstShown();
        }
        _worker.Consumed();
    }

    // ---------------------------------------------------------------- picking steps

    /// <summary>Picks step <paramref name="index"/> (-1: none): the list shows it, the plan centres on its mark, the
    /// panel shows its values.</summary>
    public void Pick(int index, bool look = true)
    {
        index = index >= Plan.Course.Count ? Plan.Course.Count - 1 : index;
        Session.SelectedStep = index;
        Session.History.CloseRun();
        if (index >= 0)
        {
            _page = index / PageRows;
            if (look && _laid is { } laid && index < laid.Places.Length && laid.Places[index] is { } p) LookAt(new Vector2(p.X, p.Z), View.HalfHeight);
        }
        Refresh(true);
    }

    /// <summary>A row of the list pressed: its step is picked.</summary>
    public void PickRow(int row)
    {
        int index = _page * PageRows + row;
        if (index >= Plan.Course.Count) return;
        Pick(index);
        // Picked with the mouse, the plan's keys (N, Delete, the arrows) act on it; picked with the panel's keys, they
        // stay in the panel.
        if (Input.PointerReleased && KeysTo == KeysGo.Panel) ToMap();
    }

    /// <summary>The list's page before or after.</summary>
    public void Page(int by)
    {
        int pages = Math.Max(1, (Plan.Course.Count + PageRows - 1) / PageRows);
        _page = Math.Clamp(_page + by, 0, pages - 1);
        Refresh(true);
    }

    /// <summary>The route's settings page of the panel (the picked step stays picked).</summary>
    public void ShowRoute()
    {
        Session.SelectedStep = -1;
        Refresh(true);
    }

    // ---------------------------------------------------------------- edits of the list

    private void Edit(RouteLevelPlan plan, string what, string? run = null) => Edit(Session.Level with { Route = plan }, what, run);

    /// <summary>Opens or closes the add menu.</summary>
    public void AddMenu()
    {
        if (KeysTo == KeysGo.Typing) CommitTyping();
        addMenu.SetActive(!addMenu.ActiveSelf);
        if (addMenu.ActiveSelf)
        {
            KeysTo = KeysGo.Panel;
            App.Ui.KeysTaken = false;
        }
    }

    /// <summary>Adds a step of <paramref name="kind"/> after the picked one (or at the end) and picks it.</summary>
    public void Add(string kind)
    {
        addMenu.SetActive(false);
        int at = Picked >= 0 ? Picked + 1 : Plan.Course.Count;
        var step = CourseSteps.New(kind, Plan.Course);
        Edit(CourseSteps.Insert(Plan, at, step), "add a " + CourseSteps.KindName(kind).ToLowerInvariant());
        Session.History.CloseRun();
        Pick(at, look: false);
    }

    /// <summary>Removes the picked step.</summary>
    public void RemoveStep()
    {
        int i = Picked;
        if (i < 0) return;
        Edit(CourseSteps.Remove(Plan, i), "remove step " + (i + 1).ToString(CultureInfo.InvariantCulture));
        Session.History.CloseRun();
        Pick(Math.Min(i, Plan.Course.Count - 1), look: false);
    }

    /// <summary>Moves the picked step up (<paramref name="by"/> &lt; 0) or down the list.</summary>
    public void MoveStep(int by)
    {
        int i = Picked;
        if (i < 0) return;
        var moved = CourseSteps.Move(Plan, i, by);
        if (ReferenceEquals(moved, Plan)) return;
        Edit(moved, "move step " + (i + 1).ToString(CultureInfo.InvariantCulture));
        Session.History.CloseRun();
        Pick(Math.Clamp(i + by, 0, Plan.Course.Count - 1), look: false);
    }

    /// <summary>Puts a copy of the picked step after it.</summary>
    public void CopyStep()
    {
        int i = Picked;
        if (i < 0) return;
        var step = Plan.Course[i] is CourseStep.Mark ? CourseSteps.New(LevelFormat.Mark, Plan.Course) : Plan.Course[i];
        Edit(CourseSteps.Insert(Plan, i + 1, step), "copy step " + (i + 1).ToString(CultureInfo.InvariantCulture));
        Session.History.CloseRun();
        Pick(i + 1, look: false);
    }

    /// <summary>A route setting's − or +.</summary>
    public void StepRoute(int row, int steps)
    {
        var f = RouteFields.All[row];
        Edit(f.Stepped(Plan, steps), "set " + f.Label.ToLowerInvariant());
        Session.History.CloseRun();
        Refresh(true);
    }

    /// <summary>A value of the picked step's − or +.</summary>
    public void StepField(int row, int steps)
    {
        int i = Picked;
        if (i < 0 || row >= _fields.Count) return;
        var f = _fields[row];
        Edit(CourseSteps.Replace(Plan, i, f.Stepped(Plan.Course[i], steps)), "set the " + f.Label.ToLowerInvariant() + " of step " + (i + 1).ToString(CultureInfo.InvariantCulture));
        Session.History.CloseRun();
        Refresh(true);
    }

    /// <summary>A row's value pressed: a choice takes its next value, anything else is typed.</summary>
    public override void Press(EditorRow row)
    {
        int r = Array.IndexOf(routeRows, row);
        if (r >= 0 && RouteFields.All[r].IsChoice)
        {
            StepRoute(r, 1);
            return;
        }
        int f = Array.IndexOf(fieldRows, row);
        if (f >= 0 && f < _fields.Count && _fields[f].IsChoice)
        {
            StepField(f, 1);
            return;
        }
        StartTyping(row);
        Refresh(true);
    }

    // ---------------------------------------------------------------- keys

    protected override void PlanKeys(float dt)
    {
        var input = Input;
        TriggerZoom(dt);
        if (input.KeyCodeDown(KeyCodes.RightBracket) || input.PadPressed == PadControl.RightBumper || input.KeyPressed(Key.Enter))
            Pick(Math.Min(Picked + 1, Plan.Course.Count - 1));
        if (input.KeyCodeDown(KeyCodes.LeftBracket) || input.PadPressed == PadControl.LeftBumper) Pick(Math.Max(Picked - 1, 0));
        if (input.KeyCodeDown(KeyCodes.Delete)) RemoveStep();
        if (input.KeyCodeDown(KeyCodes.Insert) || input.KeyCodeDown(KeyCodes.N) || input.PadPressed == PadControl.A && Picked < 0) AddMenu();
        if (Ctrl) return;
        if (input.KeyCodeHeld(KeyCodes.LeftAlt) || input.KeyCodeHeld(KeyCodes.RightAlt))
        {
            if (input.KeyPressed(Key.Up)) MoveStep(-1);
            else if (input.KeyPressed(Key.Down)) MoveStep(1);
            return;
        }
        ArrowsPan(dt);
    }

    protected override void ClosePopup() => addMenu.SetActive(false);

    protected override bool LetGo()
    {
        if (addMenu.ActiveSelf)
        {
            addMenu.SetActive(false);
            return true;
        }
        if (Picked < 0) return false;
        Pick(-1);
        return true;
    }

    // ---------------------------------------------------------------- pointer

    protected override bool TakeHold(Vector2 canvas)
    {
        // A click on a step's mark picks the step; the plan is dragged either way.
        _picked = false;
        int best = -1;
        float bestD = MarkReach;
        for (int i = 0; i < marks.Length; i++)
        {
            var look = marks[i];
            if (!look.Root.ActiveSelf) continue;
            float d = Vector2.Distance(canvas, new Vector2(look.Root.Transform.Position.X, look.Root.Transform.Position.Y));
            if (d < bestD) { bestD = d; best = i; }
        }
        if (best >= 0)
        {
            _picked = true;
            Pick(StepOfMark(best), look: false);
        }
        return false;
    }

    protected override void HoldTo(Vector2 ground) { }

    protected override void LetGoOfHold(bool dragged, bool held)
    {
        if (!dragged && !_picked && Picked >= 0) Pick(-1);
    }

    private const float MarkReach = 26f;

    // The marks go to the steps that have a place, in order: mark k is the k-th such step.
    private readonly int[] _markSteps = new int[512];

    private int StepOfMark(int mark) => _markSteps[mark];

    // ---------------------------------------------------------------- typing

    protected override string RowText(EditorRow row)
    {
        if (row == subtitleRow) return Plan.Subtitle;
        if (row == markRow) return Picked >= 0 && Plan.Course[Picked] is CourseStep.Mark m ? m.Name : "";
        int r = Array.IndexOf(routeRows, row);
        if (r >= 0)
        {
            var f = RouteFields.All[r];
            return f.IsChoice ? f.Show(Plan) : f.Get(Plan).ToString("0.##", CultureInfo.InvariantCulture);
        }
        int k = Array.IndexOf(fieldRows, row);
        if (k < 0 || k >= _fields.Count || Picked < 0) return "";
        var field = _fields[k];
        var step = Plan.Course[Picked];
        return field.IsChoice ? field.Show(step) : field.Get(step).ToString("0.##", CultureInfo.InvariantCulture);
    }

    protected override int RowLength(EditorRow row) => row == subtitleRow ? LevelRules.MaxSubtitle : row == markRow ? 32 : 12;

    protected override string? RowTyped(EditorRow row, string text, string run)
    {
        _lastTyped = (float)Clock.RealTime;
        if (row == subtitleRow)
        {
            Edit(Plan with { Subtitle = Clean(text) }, "type the subtitle", run);
            return null;
        }
        if (row == markRow)
        {
            if (Picked < 0) return null;
            Edit(CourseSteps.Replace(Plan, Picked, new CourseStep.Mark(Clean(text))), "name mark " + (Picked + 1).ToString(CultureInfo.InvariantCulture), run);
            return null;
        }
        int r = Array.IndexOf(routeRows, row);
        if (r >= 0)
        {
            var f = RouteFields.All[r];
            var v = f.Parse(text, out var problem);
            if (v is not { } value) return problem;
            Edit(f.Set(Plan, value), "set " + f.Label.ToLowerInvariant(), run);
            return null;
        }
        int k = Array.IndexOf(fieldRows, row);
        if (k < 0 || k >= _fields.Count || Picked < 0) return null;
        var field = _fields[k];
        var typed = field.Parse(text, out var why);
        if (typed is not { } got) return why;
        Edit(CourseSteps.Replace(Plan, Picked, field.Set(Plan.Course[Picked], got)), "set the " + field.Label.ToLowerInvariant() + " of step " + (Picked + 1).ToString(CultureInfo.InvariantCulture), run);
        return null;
    }

    protected override EditorRow? KindRowOf(string path)
    {
        if (path == "subtitle") return subtitleRow;
        for (int i = 0; i < routeRows.Length; i++)
            if (RouteFields.All[i].Key == path) return routeRows[i];
        var (step, field) = CourseSteps.At(path);
        if (step < 0 || step != Picked) return null;
        if (field == "name") return markRow;
        for (int i = 0; i < _fields.Count && i < fieldRows.Length; i++)
            if (_fields[i].Key == field) return fieldRows[i];
        return null;
    }

    protected override bool PickOnPlan(LevelProblem problem)
    {
        var (step, field) = CourseSteps.At(problem.Path);
        if (step < 0) return false;
        Pick(step);
        return field.Length == 0;
    }

    // ---------------------------------------------------------------- the check

    protected override IEditorCheck? StartCheck() => new RouteCheck(Plan);

    protected override void PickStop(CheckReport report)
    {
        if (report.Step >= 0) Pick(report.Step, look: false);
    }

    protected override string CheckedWords => "finishes in";

    protected override (int Checkpoint, float? RouteFrom, ParkingLevelLayout? Layout) DriveFrom()
    {
        // From the picked step, when it is a checkpoint and the course laid is the route's as it stands.
        int i = Picked;
        bool fromHere = i >= 0 && Plan.Course[i] is CourseStep.Checkpoint && _laid is { } laid && SamePlan(laid.Plan, Plan) && i < laid.Along.Length;
        return (0, fromHere ? _laid!.Along[i] : null, null);
    }

    // ---------------------------------------------------------------- the plan

    protected override (Vector2 Min, Vector2 Max) Bounds()
    {
        if (_laid?.Course is not { } c || c.Points.Count == 0) return (new Vector2(-100f, -100f), new Vector2(100f, 100f));
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in c.Points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        return (min - new Vector2(20f), max + new Vector2(20f));
    }

    protected override float ViewTop
    {
        get
        {
            if (_laid?.Course is not { } c || c.Points.Count == 0) return 400f;
            float top = 0f;
            foreach (var p in c.Points) top = MathF.Max(top, p.Y);
            return top + 300f;
        }
    }

    protected override float FreeLeft => 456f;

    protected override int Selection => Picked * 1000 + _page * 7 + (addMenu.ActiveSelf ? 1 : 0);

    protected override void PlanMarks()
    {
        var places = _laid?.Places;
        var banner = Shown;
        int bad = banner is null ? -1 : CourseSteps.At(banner.Path).Step;
        int k = 0;
        if (places is not null)
            for (int i = 0; i < places.Length && i < Plan.Course.Count && k < marks.Length; i++)
            {
                if (places[i] is not { } p) continue;
                var look = marks[k];
                _markSteps[k] = i;
                k++;
                if (!look.Root.ActiveSelf) look.Root.SetActive(true);
                look.Root.Transform.Position = new Vector3(ToCanvas(new Vector2(p.X, p.Z)), 0f);
                bool picked = i == Picked;
                look.Disc.Color = i == bad ? Palette.Stop : ColorOf(Plan.Course[i]);
                look.Disc.BorderColor = picked ? Rgba.White : new Rgba(0.08f, 0.1f, 0.14f, 0.9f);
                look.Disc.BorderWidth = picked ? 5f : 2.5f;
                look.Root.Transform.LocalScale = picked ? new Vector3(1.35f, 1.35f, 1f) : Vector3.One;
                string number = NumberText(i);
                if (!ReferenceEquals(look.Number.Text, number)) look.Number.Text = number;
            }
        for (; k < marks.Length; k++)
            if (marks[k].Root.ActiveSelf) marks[k].Root.SetActive(false);
    }

    private static readonly string[] Numbers = Enumerable.Range(1, 512).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string NumberText(int i) => i < Numbers.Length ? Numbers[i] : "…";

    /// <summary>The colour of a step's mark, by what it does.</summary>
    internal static Rgba ColorOf(CourseStep step) => step switch
    {
        CourseStep.Straight or CourseStep.Turn or CourseStep.Roundabout => Palette.PanelLight,
        CourseStep.Coins => Palette.Coin,
        CourseStep.Checkpoint => Palette.Sky,
        CourseStep.Stop => Palette.Go,
        CourseStep.Finish => Rgba.White,
        CourseStep.Hazard => Palette.Cone,
        CourseStep.Traffic or CourseStep.Crossing => Rgba.Hex("#C792EA"),
        _ => Palette.Muted,
    };

    protected override void RefreshKind(LevelProblem? banner)
    {
        var plan = Plan;
        int count = plan.Course.Count;
        int pages = Math.Max(1, (count + PageRows - 1) / PageRows);
        _page = Math.Clamp(_page, 0, pages - 1);
        int bad = banner is null ? -1 : CourseSteps.At(banner.Path).Step;
        for (int r = 0; r < listRows.Length; r++)
        {
            int i = _page * PageRows + r;
            var row = listRows[r];
            bool shown = i < count;
            if (row.Root.ActiveSelf != shown) row.Root.SetActive(shown);
            if (!shown) continue;
            row.Name.Text = NumberText(i);
            row.ValueText.Text = CourseSteps.Describe(plan.Course[i]);
            row.ValueText.Color = i == bad ? Palette.Stop : Palette.Text;
            var image = row.Value.Owner.GetComponent<Image>()!;
            image.Color = i == Picked ? Palette.Accent.Scaled(0.55f) : Rgba.Hex("#34465C");
            image.BorderColor = i == Picked ? Palette.Accent : new Rgba(1f, 1f, 1f, 0.25f);
        }
        listPage.Text = count == 0 ? "No steps yet: ADD one"
            : "Steps " + (_page * PageRows + 1).ToString(CultureInfo.InvariantCulture) + "–" + Math.Min(count, (_page + 1) * PageRows).ToString(CultureInfo.InvariantCulture)
              + " of " + count.ToString(CultureInfo.InvariantCulture);

        int picked = Picked;
        routePage.SetActive(picked < 0);
        stepPage.SetActive(picked >= 0);
        for (int i = 0; i < routeRows.Length; i++)
        {
            var f = RouteFields.All[i];
            var row = routeRows[i];
            row.Name.Color = banner is not null && banner.Path == f.Key ? Palette.Stop : Palette.Text;
            if (row == TypingRow) continue;
            row.ValueText.Text = f.Show(plan);
            row.ValueText.Color = Palette.Text;
        }
        if (subtitleRow != TypingRow)
        {
            subtitleRow.ValueText.Text = plan.Subtitle.Length > 0 ? OneLine(plan.Subtitle) : "—";
            subtitleRow.ValueText.Color = plan.Subtitle.Length > 0 ? Palette.Text : Palette.Muted;
        }
        subtitleRow.Name.Color = banner is not null && banner.Path == "subtitle" ? Palette.Stop : Palette.Text;

        if (picked < 0) return;
        var step = plan.Course[picked];
        stepTitle.Text = "STEP " + NumberText(picked) + "  ·  " + CourseSteps.KindName(LevelFormat.StepName(step)).ToUpperInvariant();
        _fields = CourseSteps.Fields(step, CourseSteps.Marks(plan.Course));
        string badField = bad == picked ? CourseSteps.At(banner!.Path).Field : "";
        for (int i = 0; i < fieldRows.Length; i++)
        {
            var row = fieldRows[i];
            bool shown = i < _fields.Count;
            if (row.Root.ActiveSelf != shown) row.Root.SetActive(shown);
            if (!shown) continue;
            var f = _fields[i];
            row.Name.Text = f.Label;
            row.Range.Text = f.Range;
            row.Name.Color = f.Key == badField ? Palette.Stop : Palette.Text;
            tips[row.Value] = f.Help + (f.IsChoice ? "  (Enter: next)" : "  (Enter: type a value)");
            tips[row.Less!] = f.Label + ": one step down";
            tips[row.More!] = f.Label + ": one step up";
            if (row == TypingRow) continue;
            row.ValueText.Text = f.Show(step);
            row.ValueText.Color = Palette.Text;
        }
        bool mark = step is CourseStep.Mark;
        if (markRow.Root.ActiveSelf != mark) markRow.Root.SetActive(mark);
        if (mark && markRow != TypingRow)
        {
            markRow.ValueText.Text = OneLine(((CourseStep.Mark)step).Name);
            markRow.Name.Color = badField == "name" ? Palette.Stop : Palette.Text;
        }
    }

    protected override string PlanHint => Picked < 0
        ? "Pick a step by its mark or row  ·  N: add a step  ·  Right-drag, arrows: pan  ·  Wheel: zoom"
        : "[ ]: before / after  ·  Alt+↑↓: move  ·  Delete: remove  ·  Tab: its values  ·  Esc: let go";
}
