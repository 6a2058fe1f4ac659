using System.Globalization;
using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Rendering;
using BusBay.Engine.UI;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>
/// The level editor on a parking level: the level itself on the plan, built as the level scene builds it, under
/// handles for its checkpoints and car park (dragged to move them, by their knob to turn them), the panel of the
/// level's settings and the strip of the picked handle's place. The road is laid by a <see cref="RoadWorker"/> off
/// the frame, and the plan shows it when it is ready (an "updating" mark meanwhile; the road alone while a handle is
/// dragged); a handle the road cannot pass turns red with the reason.
/// </summary>
public sealed class LevelEditor : EditorScreen
{
    // ---------------------------------------------------------------- set in the scene

    /// <summary>The handles' looks: start, checkpoints 1 to 3, car park (in <see cref="ParkingHandle"/> order from Start).</summary>
    public HandleLook[] handles = Array.Empty<HandleLook>();
    /// <summary>The rows of the level's settings (<see cref="ParkingFields.All"/> in order).</summary>
    public EditorRow[] rows = Array.Empty<EditorRow>();
    /// <summary>The strip of the selected handle, its title, its note and its rows: x, z, height, heading.</summary>
    public SceneObject selectedPanel = null!;
    public Label selectedTitle = null!;
    public Label selectedNote = null!;
    public EditorRow[] placeRows = Array.Empty<EditorRow>();
    public Button autoBay = null!;

    // ---------------------------------------------------------------- state

    private EditorWorker<ParkingLevelRow, RoadWorker.Result>? _worker;
    private ParkingLevelLayout? _laid;
    private SceneObject? _built;
    private SceneObject? _preview;
    private LevelProblem? _problem;
    private ParkingLevelRow? _requestedRow;
    private int _requested = -1;
    private bool _requestedFull;
    private ParkingHandle _holding;
    private bool _turning;
    private Vector2 _holdOffset;

    /// <summary>The road laid for the level as it stands now, or the last one laid (null before the first).</summary>
    public ParkingLevelLayout? Laid => _laid;

    public override LevelProblem? Problem => _problem;

    public override bool Updating => _worker is not null && (_worker.Busy || _requested != Session.History.Version && RowChanged);

    /// <summary>How long putting the last road into the plan took on the frame (its scene objects), in milliseconds.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>How long the last road took to lay (the search alone), in milliseconds.</summary>
    public double LastLayMilliseconds { get; private set; }

    private ParkingLevelRow Row => Session.Level.Parking!;

    private bool RowChanged => !Equals(_requestedRow, Row);

    // ---------------------------------------------------------------- the road

    protected override void StartWork()
    {
        _worker = RoadWorker.Start();
        RequestRoad();
    }

    protected override void StopWork()
    {
        _worker?.Dispose();
        _worker = null;
    }

    protected override void Work()
    {
        TakeRoad();
        RequestRoad();
    }

    private void RequestRoad()
    {
        if (_worker is null) return;
        // While a handle is dragged (or moved by a held key) the plan shows the quick picture of the road; the whole
        // level follows when the drag ends.
        bool quick = Quick;
        if (!RowChanged && (quick || _requestedFull)) return;
        _requestedRow = Row;
        _requested = Session.History.Version;
        _requestedFull = !quick;
        _worker.Request(Row, _requested, full: !quick);
    }

    private void TakeRoad()
    {
        if (_worker is null || !_worker.TryTake(out var result)) return;
        LastLayMilliseconds = result.LayMilliseconds;
        _problem = result.Problem;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (result.Layout is not null && result.Preview is not null)
        {
            // The quick picture: the road alone, in place of the whole level until the drag ends.
            _built?.SetActive(false);
            _preview?.Destroy();
            _preview = level.CreateChild("QuickRoad");
            _preview.AddComponent(new MeshRenderer { Mesh = result.Preview, SharedMaterial = Materials.Standard, CastsShadow = false });
            _laid = result.Layout;
        }
        else if (result.Layout is not null)
        {
            _built?.Destroy();
            _preview?.Destroy();
            _preview = null;
            var root = level.CreateChild("Level");
            ParkingLevelBuilder.BuildLevel(root, result.Layout);
            // The plan is built again after each change: drawn piece by piece, not merged for a scene that stays.
            Unfix(root);
            _built = root;
            _laid = result.Layout;
            FirstShown();
        }
        LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _worker.Consumed();
    }

    internal static void Unfix(SceneObject o)
    {
        o.IsStatic = false;
        for (int i = 0; i < o.ChildCount; i++) Unfix(o.GetChild(i));
    }

    /// <summary>Moves handle <paramref name="h"/> to <paramref name="place"/> as a drag does (one step of the history
    /// with the rest of drag number <paramref name="drag"/>; the plan shows the quick picture meanwhile).</summary>
    public void DragTo(ParkingHandle h, Vector2 place, int drag)
    {
        MovedQuickly();
        Edit(ParkingEdits.Move(Row, h, place, Session.Snap, _laid), "move " + ParkingEdits.Name(h), "drag-" + drag.ToString(CultureInfo.InvariantCulture));
    }

    // ---------------------------------------------------------------- keys

    protected override void PlanKeys(float dt)
    {
        var input = Input;
        if (input.KeyCodeDown(KeyCodes.D0 + 1)) Select(ParkingHandle.Check1);
        if (input.KeyCodeDown(KeyCodes.D0 + 2)) Select(ParkingHandle.Check2);
        if (input.KeyCodeDown(KeyCodes.D0 + 3)) Select(ParkingHandle.Check3);
        if (input.KeyCodeDown(KeyCodes.P)) Select(ParkingHandle.Bay);
        if (input.KeyCodeDown(KeyCodes.RightBracket) || input.PadPressed == PadControl.RightBumper || input.KeyPressed(Key.Enter)) Cycle(1);
        if (input.KeyCodeDown(KeyCodes.LeftBracket) || input.PadPressed == PadControl.LeftBumper) Cycle(-1);

        var selected = Session.Selected;
        bool movable = ParkingEdits.IsCheckpoint(selected) || selected == ParkingHandle.Bay;
        if (!movable)
        {
            TriggerZoom(dt);
            ArrowsPan(dt);
            return;
        }
        // The arrows (and the left stick, the d-pad) move the selected handle a step a press, repeating while held.
        int dx = 0, dz = 0;
        if (Repeats(Key.Left, KeyCodes.Left)) dx = -1;
        else if (Repeats(Key.Right, KeyCodes.Right)) dx = 1;
        else if (Repeats(Key.Up, KeyCodes.Up)) dz = 1;
        else if (Repeats(Key.Down, KeyCodes.Down)) dz = -1;
        if (dx != 0 || dz != 0)
        {
            float step = (Session.Snap ? ParkingEdits.GridStep : ParkingEdits.FineStep) * (Shift ? 10f : 1f);
            var (place, _) = ParkingEdits.PlaceOf(Row, selected, _laid);
            Edit(ParkingEdits.Move(Row, selected, place + new Vector2(dx, dz) * step, Session.Snap, _laid), "move " + ParkingEdits.Name(selected), KeyRun);
        }
        int turn = 0;
        if (RepeatsCode(KeyCodes.Q) || RepeatsPad(PadControl.LeftTrigger)) turn = -1;
        else if (RepeatsCode(KeyCodes.E) || RepeatsPad(PadControl.RightTrigger)) turn = 1;
        if (turn != 0)
        {
            float step = (Session.Snap ? ParkingEdits.TurnStep : ParkingEdits.FineTurn) * (Shift ? 3f : 1f);
            var (_, yaw) = ParkingEdits.PlaceOf(Row, selected, _laid);
            Edit(ParkingEdits.Turn(Row, selected, yaw + turn * step, Session.Snap, _laid), "turn " + ParkingEdits.Name(selected), KeyRun);
        }
    }

    protected override bool LetGo()
    {
        if (Session.Selected == ParkingHandle.None) return false;
        Select(ParkingHandle.None);
        return true;
    }

    // ---------------------------------------------------------------- pointer

    protected override bool TakeHold(Vector2 canvas)
    {
        // The selected handle's knob first, then any handle's disc or knob, nearest first.
        var hit = HandleAt(canvas, out bool knob);
        _holding = ParkingHandle.None;
        if (hit == ParkingHandle.None) return false;
        Select(hit);
        if (hit == ParkingHandle.Start)
        {
            Say("The start is the same in every level: it does not move");
            return false;
        }
        _holding = hit;
        _turning = knob;
        var (place, _) = ParkingEdits.PlaceOf(Row, hit, _laid);
        _holdOffset = place - View.ToGround(Input.PointerPosition);
        return true;
    }

    protected override void HoldTo(Vector2 ground)
    {
        if (!_turning)
        {
            DragTo(_holding, ground + _holdOffset, DragNumber);
            return;
        }
        var (place, _) = ParkingEdits.PlaceOf(Row, _holding, _laid);
        var d = ground - place;
        if (d.LengthSquared() < 1e-4f) return;
        float yaw = MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg;
        Edit(ParkingEdits.Turn(Row, _holding, yaw, Session.Snap, _laid), "turn " + ParkingEdits.Name(_holding), DragRun);
    }

    protected override void LetGoOfHold(bool dragged, bool held)
    {
        // A click on open ground (no drag to speak of) lets go of the selection.
        if (!held && !dragged && Session.Selected != ParkingHandle.Start) Select(ParkingHandle.None);
        _holding = ParkingHandle.None;
    }

    /// <summary>The handle under a canvas point, and whether it is its heading knob.</summary>
    private ParkingHandle HandleAt(Vector2 canvas, out bool knob)
    {
        knob = false;
        var best = ParkingHandle.None;
        float bestD = float.MaxValue;
        for (int i = 0; i < handles.Length; i++)
        {
            var h = ParkingHandle.Start + i;
            var look = handles[i];
            if (!look.Root.ActiveSelf) continue;
            var center = Flat(look.Root.Transform.Position);
            if (h != ParkingHandle.Start)
            {
                float dk = Vector2.Distance(canvas, Flat(look.Knob.Transform.Position));
                // A knob is reached a little more easily: it is small.
                if (dk < KnobReach && dk - 6f < bestD)
                {
                    bestD = dk - 6f;
                    best = h;
                    knob = true;
                }
            }
            float dd = Vector2.Distance(canvas, center);
            if (dd < DiscReach && dd < bestD)
            {
                bestD = dd;
                best = h;
                knob = false;
            }
        }
        return best;
    }

    private const float DiscReach = 34f, KnobReach = 26f;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    // ---------------------------------------------------------------- edits

    /// <summary>Makes the level's parking row <paramref name="row"/>, as one step of the history.</summary>
    private void Edit(ParkingLevelRow row, string what, string? run = null) => Edit(Session.Level with { Parking = row }, what, run);

    protected override (Vector2 Min, Vector2 Max) Bounds()
    {
        if (_laid is not null) return (new Vector2(_laid.BoundsMin.X, _laid.BoundsMin.Z), new Vector2(_laid.BoundsMax.X, _laid.BoundsMax.Z));
        Vector2 min, max;
        min = max = new Vector2(ParkingLevels.Start.Position.X, ParkingLevels.Start.Position.Z);
        foreach (var h in ParkingEdits.Movable)
        {
            var (p, _) = ParkingEdits.PlaceOf(Row, h, null);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    protected override float ViewTop => _laid is not null ? _laid.BoundsMax.Y + 300f : 400f;

    public void Select(ParkingHandle h)
    {
        Session.Selected = h;
        Session.History.CloseRun();
    }

    /// <summary>Selects the next (or previous) handle that moves.</summary>
    private void Cycle(int step)
    {
        var list = ParkingEdits.Movable;
        int i = Array.IndexOf(list, Session.Selected);
        i = i < 0 ? (step > 0 ? 0 : list.Length - 1) : ((i + step) % list.Length + list.Length) % list.Length;
        Select(list[i]);
    }

    /// <summary>A field's value stepped by a row's − or +.</summary>
    public void Step(int row, int steps)
    {
        var field = ParkingFields.All[row];
        Edit(field.Stepped(Row, steps), "set " + field.Label.ToLowerInvariant());
        Session.History.CloseRun();
        Refresh(true);
    }

    /// <summary>A row's value pressed: a choice takes its next value, anything else is typed.</summary>
    public override void Press(EditorRow row)
    {
        int f = Array.IndexOf(rows, row);
        if (f >= 0 && ParkingFields.All[f].IsChoice)
        {
            Step(f, 1);
            return;
        }
        StartTyping(row);
        Refresh(true);
    }

    /// <summary>The selected handle's x, z, height or heading stepped by its row's − or +.</summary>
    public void Nudge(int placeRow, int steps)
    {
        float step = placeRow == 3
            ? (Session.Snap ? ParkingEdits.TurnStep : ParkingEdits.FineTurn)
            : (Session.Snap ? ParkingEdits.GridStep : ParkingEdits.FineStep);
        SetPlace(placeRow, PlaceValue(placeRow) + steps * step, null);
        Session.History.CloseRun();
        Refresh(true);
    }

    /// <summary>Hands the car park's place back to the planner.</summary>
    public void AutoBay()
    {
        Edit(ParkingEdits.AutoBay(Row), "let the planner place the car park");
        Refresh(true);
    }

    private float PlaceValue(int placeRow)
    {
        var h = Session.Selected;
        var (place, yaw) = ParkingEdits.PlaceOf(Row, h, _laid);
        return placeRow switch
        {
            0 => place.X,
            1 => place.Y,
            2 => ParkingEdits.IsCheckpoint(h) ? Row.Pose(ParkingEdits.CheckpointOf(h)).Position.Y : 0f,
            _ => yaw,
        };
    }

    private void SetPlace(int placeRow, float value, string? run)
    {
        var h = Session.Selected;
        if (!ParkingEdits.IsCheckpoint(h) && h != ParkingHandle.Bay) return;
        var (place, _) = ParkingEdits.PlaceOf(Row, h, _laid);
        string name = ParkingEdits.Name(h);
        switch (placeRow)
        {
            case 0: Edit(ParkingEdits.Move(Row, h, new Vector2(Math.Clamp(value, -WorldReach, WorldReach), place.Y), false, _laid), "move " + name, run); break;
            case 1: Edit(ParkingEdits.Move(Row, h, new Vector2(place.X, Math.Clamp(value, -WorldReach, WorldReach)), false, _laid), "move " + name, run); break;
            case 2: Edit(ParkingEdits.Raise(Row, h, Math.Clamp(value, -HeightReach, HeightReach)), "raise " + name, run); break;
            default: Edit(ParkingEdits.Turn(Row, h, value, false, _laid), "turn " + name, run); break;
        }
    }

    /// <summary>How far from the middle of the world a pose may be placed (metres), and how high or low.</summary>
    public const float WorldReach = LevelRules.WorldHalf, HeightReach = LevelRules.WorldHeight;

    // ---------------------------------------------------------------- typing

    protected override string RowText(EditorRow row)
    {
        int p = Array.IndexOf(placeRows, row);
        if (p >= 0) return PlaceValue(p).ToString("0.##", CultureInfo.InvariantCulture);
        var field = ParkingFields.All[Array.IndexOf(rows, row)];
        return field.IsChoice ? field.Show(Row) : field.Get(Row).ToString("0.##", CultureInfo.InvariantCulture);
    }

    protected override int RowLength(EditorRow row) => 12;

    protected override string? RowTyped(EditorRow row, string text, string run)
    {
        int p = Array.IndexOf(placeRows, row);
        if (p >= 0)
        {
            if (!TryNumber(text, out float v)) return $"\"{text}\" is not a number";
            SetPlace(p, v, run);
            return null;
        }
        var field = ParkingFields.All[Array.IndexOf(rows, row)];
        var value = field.Parse(text, out var problem);
        if (value is not { } value1) return problem;
        Edit(Session.Level with { Parking = field.Set(Row, value1) }, "set " + field.Label.ToLowerInvariant(), run);
        return null;
    }

    protected override EditorRow? KindRowOf(string path)
    {
        for (int i = 0; i < rows.Length; i++)
            if (ParkingFields.All[i].Key == path) return rows[i];
        return null;
    }

    protected override bool PickOnPlan(LevelProblem problem)
    {
        if (problem.Handle == ParkingHandle.None) return false;
        Select(problem.Handle);
        return true;
    }

    // ---------------------------------------------------------------- the check

    protected override IEditorCheck? StartCheck() => new LevelCheck(Row);

    protected override void PickStop(CheckReport report)
    {
        if (report.Near != ParkingHandle.None) Select(report.Near);
    }

    protected override string CheckedWords => "parks in";

    protected override (int Checkpoint, float? RouteFrom, ParkingLevelLayout? Layout) DriveFrom() =>
        (ParkingEdits.CheckpointOf(Session.Selected), null, _laid is not null && Equals(_laid.Row, Row) ? _laid : null);

    // ---------------------------------------------------------------- drawing

    protected override int Selection => (int)Session.Selected;

    protected override void PlanMarks()
    {
        float canvasPerMetre = CanvasPerMetre;
        var banner = Shown;
        for (int i = 0; i < handles.Length; i++)
        {
            var h = ParkingHandle.Start + i;
            var look = handles[i];
            var (place, yaw) = ParkingEdits.PlaceOf(Row, h, _laid);
            var at = ToCanvas(place);
            look.Root.Transform.Position = new Vector3(at, 0f);
            bool selected = Session.Selected == h;
            bool bad = banner is not null && banner.Handle == h;
            var color = bad ? Palette.Stop : h switch
            {
                ParkingHandle.Start => Palette.Sky,
                ParkingHandle.Bay => Palette.Go,
                _ => Palette.Accent,
            };
            look.Disc.Color = color;
            look.Disc.BorderColor = selected ? Rgba.White : new Rgba(0.1f, 0.12f, 0.16f, 0.9f);
            look.Disc.BorderWidth = selected ? 6f : 3f;
            var dir = new Vector2(MathF.Sin(yaw * MathX.Deg2Rad), -MathF.Cos(yaw * MathX.Deg2Rad));
            float reach = Math.Clamp(8f * canvasPerMetre, 64f, 120f);
            look.Knob.Transform.LocalPosition = new Vector3(dir * reach, 0f);
            look.Stem.Transform.LocalPosition = new Vector3(dir * (reach * 0.5f + 10f), 0f);
            look.Stem.Transform.LocalRotation = MathX.Euler(0f, 0f, yaw - 90f);
            look.Stem.GetComponent<UiRect>()!.Size = new Vector2(reach - 26f, 8f);
            look.Knob.GetComponent<Image>()!.Color = color;
            if (look.ReasonPlate.ActiveSelf != bad) look.ReasonPlate.SetActive(bad);
        }
    }

    protected override void RefreshKind(LevelProblem? banner)
    {
        var row = Row;
        for (int i = 0; i < rows.Length; i++)
        {
            var field = ParkingFields.All[i];
            var r = rows[i];
            bool applies = field.Applies(row);
            r.Name.Color = banner is not null && field.Key == banner.Path ? Palette.Stop : applies ? Palette.Text : Palette.Muted;
            if (r == TypingRow) continue;
            r.ValueText.Text = applies ? field.Show(row) : "—";
            r.ValueText.Color = Palette.Text;
        }

        var sel = Session.Selected;
        bool movable = ParkingEdits.IsCheckpoint(sel) || sel == ParkingHandle.Bay;
        selectedPanel.SetActive(sel != ParkingHandle.None);
        selectedTitle.Text = ParkingEdits.Name(sel).ToUpperInvariant();
        for (int p = 0; p < placeRows.Length; p++)
        {
            var r = placeRows[p];
            bool shown = movable && (p != 2 || ParkingEdits.IsCheckpoint(sel));
            r.Root.SetActive(shown);
            if (!shown || r == TypingRow) continue;
            float v = PlaceValue(p);
            r.ValueText.Text = p == 3 ? ParkingEdits.Wrap(v).ToString("0.#", CultureInfo.InvariantCulture) + "°" : v.ToString("0.0", CultureInfo.InvariantCulture);
            r.ValueText.Color = Palette.Text;
        }
        autoBay.Owner.SetActive(sel == ParkingHandle.Bay && row.Bay is not null);
        selectedNote.Text = sel switch
        {
            ParkingHandle.Start => "The same in every level.",
            ParkingHandle.Bay => row.Bay is null ? "Placed by the planner." : "Placed by you.",
            _ => "A continue starts here.",
        };
        if (banner is not null)
        {
            int i = banner.Handle - ParkingHandle.Start;
            if (i >= 0 && i < handles.Length) handles[i].Reason.Text = banner.Reason;
        }
    }

    protected override string PlanHint => Session.Selected == ParkingHandle.None
        ? "Drag a handle to move it, its knob to turn it  ·  Right-drag, arrows: pan  ·  Wheel, + −: zoom  ·  1 2 3 P: pick"
        : "Arrows: move  ·  Q E: turn  ·  Shift: ten steps  ·  G: grid  ·  Esc: let go  ·  Ctrl+Z / Ctrl+Y: undo / redo";
}
