/*
 * Tests the parts of the level editor that need no window: the undo history, the edits made on the
 * plan, the panel's typed and stepped fields, and the mapping between pixels and ground. Edits and
 * fields take a level or row and return a changed one, and the history keeps those results as
 * steps, comparing them by value. The tests can therefore share static starting rows without
 * disturbing one another. The view is the exception: zooming and fitting change the view object
 * itself, so the order of calls matters there.
 */
using System.Numerics;
using BusBay.Game.Content;
using BusBay.Game.Editor;

namespace BusBay.Game.Tests;

/// <summary>The editor's history: every change undoes back to the level as it was and redoes to the level as it became.</summary>
public class EditHistoryTests
{
    /// <summary>
    /// Row 7 is level 8. Tests derive changed copies from this level, so it also serves as the
    /// expected result after undoing everything.
    /// </summary>
    private static readonly EditorLevel Start = EditorLevel.FromGameLevel(ParkingLevels.Rows[7]);

    /// <summary>One edit of each kind the editor makes.</summary>
    public static readonly TheoryData<string> Edits = new()
    {
        "move checkpoint 1", "move checkpoint 3 off the grid", "turn checkpoint 2", "raise checkpoint 3", "place the car park",
        "turn the car park", "car park back to the planner", "narrow the road", "reverse to forwards", "theme", "obstacles",
        "first obstacle", "seed", "depot", "cut-in", "bend radius", "bay width", "speed", "name", "author", "description",
    };

    /// <summary>
    /// Turns a name from Edits into the changed level. The names in the two lists must match: one
    /// missing here throws, and one missing from Edits is never run by the theory. The level must
    /// have a parking row.
    /// </summary>
    internal static EditorLevel Apply(EditorLevel l, string edit)
    {
        var r = l.Parking!;
        EditorField<ParkingLevelRow> F(string key) => ParkingFields.Find(key)!;
        return edit switch
        {
            "move checkpoint 1" => l with { Parking = ParkingEdits.Move(r, ParkingHandle.Check1, new Vector2(-40.4f, -60.6f), true, null) },
            "move checkpoint 3 off the grid" => l with { Parking = ParkingEdits.Move(r, ParkingHandle.Check3, new Vector2(-30.17f, 5.55f), false, null) },
            "turn checkpoint 2" => l with { Parking = ParkingEdits.Turn(r, ParkingHandle.Check2, 100f, true, null) },
            "raise checkpoint 3" => l with { Parking = ParkingEdits.Raise(r, ParkingHandle.Check3, 4.5f) },
            "place the car park" => l with { Parking = ParkingEdits.Move(r, ParkingHandle.Bay, new Vector2(10f, 40f), true, null) },
            "turn the car park" => l with { Parking = ParkingEdits.Turn(r with { Bay = new BayPlace(0f, 30f, 0f) }, ParkingHandle.Bay, -45f, true, null) },
            "car park back to the planner" => l with { Parking = ParkingEdits.AutoBay(r) },
            "narrow the road" => l with { Parking = F("roadWidth").Stepped(r, -12) },
            "reverse to forwards" => l with { Parking = F("reverseIn").Stepped(r, 1) },
            "theme" => l with { Parking = F("theme").Stepped(r, 3) },
            "obstacles" => l with { Parking = F("obstacles").Stepped(r, -1) },
            "first obstacle" => l with { Parking = F("firstObstacle").Stepped(r, 1) },
            "seed" => l with { Parking = F("seed").Set(r, 4321) },
            "depot" => l with { Parking = F("depot").Stepped(r, 1) },
            "cut-in" => l with { Parking = F("cutIn").Stepped(r, 1) },
            "bend radius" => l with { Parking = F("turnRadius").Set(r, 25.5f) },
            "bay width" => l with { Parking = F("bayWidth").Stepped(r, -5) },
            "speed" => l with { Parking = F("topSpeed").Stepped(r, -2) },
            "name" => l.WithName("Harbour run"),
            "author" => l.WithAuthor("Sam"),
            "description" => l with { Description = "Back in past the cranes" },
            _ => throw new ArgumentException(edit),
        };
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void Every_edit_undoes_to_the_level_it_changed_and_redoes_to_the_one_it_made(string edit)
    {
        // Starting as saved is what lets the last assert expect no unsaved changes once every step
        // is undone.
        var history = new EditHistory<EditorLevel>(Start, saved: true);
        // A few edits before it, so the step is undone from the middle of a history.
        history.Apply(history.Current with { Parking = history.Current.Parking! with { Seed = 999, Bay = new BayPlace(5f, 6f, 7f) } }, "warm up");
        // Together with the step above, this puts two steps under the edit being tested. The bay
        // placed there also gives the car park edits a fixed place to start from.
        history.Apply(history.Current.WithName("Warm-up"), "warm up the name");
        var before = history.Current;
        var after = Apply(before, edit);
        // The history takes no step for an equal level, so an edit that changed nothing would make
        // the asserts below meaningless.
        Assert.NotEqual(before, after);

        Assert.True(history.Apply(after, edit));
        Assert.Equal(edit, history.UndoName);
        Assert.True(history.Undo());
        Assert.Equal(before, history.Current);
        Assert.Equal(edit, history.RedoName);
        Assert.True(history.Redo());
        Assert.Equal(after, history.Current);
        // All the way back is the level it started from, and it counts as saved again.
        while (history.Undo()) { }
        // Undo returns false once nothing is left, which ends the loop above. The two warm-up
        // steps are undone along with whatever the edit left behind.
        Assert.Equal(Start, history.Current);
        Assert.False(history.Unsaved);
    }

    [Fact]
    public void A_drag_is_one_step_however_many_moves_it_makes_and_the_next_drag_is_another()
    {
        var history = new EditHistory<EditorLevel>(Start);
        var l = Start;
        for (int i = 1; i <= 40; i++)
        {
            // Each move builds on the last one, as a drag does, ending with the checkpoint at x
            // 40, z −40.
            l = l with { Parking = ParkingEdits.Move(l.Parking!, ParkingHandle.Check2, new Vector2(i, -i), true, null) };
            // The third argument is the run's key. Successive changes with the same key join into
            // one step, so these 40 moves can be undone at once.
            history.Apply(l, "move checkpoint 2", "drag-1");
        }
        // Closing the run ends the joining. The next change starts a second step even though it
        // carries the same key, hence the UndoCount of 2.
        history.CloseRun();
        var afterFirst = history.Current;
        history.Apply(l with { Parking = ParkingEdits.Move(l.Parking!, ParkingHandle.Check2, new Vector2(90f, 0f), true, null) }, "move checkpoint 2", "drag-1");
        Assert.Equal(2, history.UndoCount);
        history.Undo();
        Assert.Equal(afterFirst, history.Current);
        history.Undo();
        Assert.Equal(Start, history.Current);
        Assert.False(history.CanUndo);
    }

    [Fact]
    public void A_change_to_an_equal_level_is_no_step_and_a_new_change_drops_what_could_be_redone()
    {
        var history = new EditHistory<EditorLevel>(Start);
        // An empty with makes a separate object holding equal values, so this shows that the
        // comparison is by value and not by reference.
        Assert.False(history.Apply(Start with { }, "nothing"));
        Assert.False(history.CanUndo);
        history.Apply(Apply(Start, "seed"), "seed");
        history.Apply(Apply(history.Current, "name"), "name");
        history.Undo();
        Assert.True(history.CanRedo);
        // Applied after the name was undone, so the history branches here: the name step can no
        // longer be redone and the level keeps its starting name.
        history.Apply(Apply(history.Current, "author"), "author");
        Assert.False(history.CanRedo);
        Assert.Equal("Sam", history.Current.Author);
        Assert.Equal(Start.Name, history.Current.Name);
    }

    [Fact]
    public void It_keeps_the_last_five_hundred_steps_and_undoes_them_in_order()
    {
        var history = new EditHistory<EditorLevel>(Start);
        var levels = new List<EditorLevel> { Start };
        // The level at index i has seed i, with the start at index 0, so the list tells which
        // level should be current after any number of undos.
        for (int i = 1; i <= 650; i++)
        {
            var l = history.Current with { Parking = history.Current.Parking! with { Seed = i } };
            history.Apply(l, "seed " + i);
            levels.Add(l);
        }
        Assert.Equal(EditHistory<EditorLevel>.Depth, history.UndoCount);
        // With a depth of 500, the undos lead from level 649 down to level 150. Levels 0 to 149
        // are out of reach, so the next Undo must return false.
        for (int i = 649; i >= 650 - EditHistory<EditorLevel>.Depth; i--)
        {
            Assert.True(history.Undo());
            Assert.Equal(levels[i], history.Current);
        }
        Assert.False(history.Undo());
        // Redo goes back up from the oldest level kept: 151 first, then on to 650.
        for (int i = 650 - EditHistory<EditorLevel>.Depth + 1; i <= 650; i++)
        {
            Assert.True(history.Redo());
            Assert.Equal(levels[i], history.Current);
        }
    }

    [Fact]
    public void A_level_counts_as_unsaved_until_it_is_saved_and_again_after_a_change()
    {
        var history = new EditHistory<EditorLevel>(Start);
        Assert.True(history.Unsaved);
        history.MarkSaved();
        Assert.False(history.Unsaved);
        history.Apply(Apply(Start, "depot"), "depot");
        Assert.True(history.Unsaved);
        // The unsaved mark depends on which level is current, not on whether anything was edited:
        // returning to the saved level clears it.
        history.Undo();
        Assert.False(history.Unsaved);
        // Forgetting the save makes the level unsaved although nothing in it changed.
        history.ForgetSaved();
        Assert.True(history.Unsaved);
    }
}

/// <summary>The plan's edits: the grid's snapping, headings kept in range, what a move keeps.</summary>
public class ParkingEditsTests
{
    private static readonly ParkingLevelRow Row = ParkingLevels.Rows[2];

    /// <summary>
    /// With the grid, halves go to the even metre here: 10.5 becomes 10 and −3.5 becomes −4.
    /// Without it, values are rounded to centimetres, so −3.666 becomes −3.67.
    /// </summary>
    [Theory]
    [InlineData(10.4f, -3.6f, true, 10f, -4f)]
    [InlineData(10.5f, -3.5f, true, 10f, -4f)]
    [InlineData(10.444f, -3.666f, false, 10.44f, -3.67f)]
    [InlineData(-0.004f, 0.3f, false, 0f, 0.3f)]
    public void A_moved_checkpoint_snaps_to_whole_metres_with_the_grid_and_keeps_its_height_and_tilt(float x, float z, bool snap, float ex, float ez)
    {
        var moved = ParkingEdits.Move(Row, ParkingHandle.Check2, new Vector2(x, z), snap, null);
        Assert.Equal(new Vector3(ex, Row.Check2.Position.Y, ez), moved.Check2.Position);
        Assert.Equal(Row.Check2.Euler, moved.Check2.Euler);
        Assert.Equal(Row.Check1, moved.Check1);
        Assert.Equal(Row.Check3, moved.Check3);
        // −0.004 rounds to negative zero, which compares equal to 0 and would pass the position
        // assert above, so the sign is checked separately.
        Assert.False(float.IsNegative(moved.Check2.Position.X));
    }

    /// <summary>
    /// Headings end up above −180 and up to 180: 181 becomes −179, while 540 and −180 both become
    /// 180. For −299.462, adding a full turn gives 60.538, which is 60 on the grid and 60.54 off
    /// it.
    /// </summary>
    [Theory]
    [InlineData(97f, true, 90f)]
    [InlineData(-299.462f, true, 60f)]
    [InlineData(-299.462f, false, 60.54f)]
    [InlineData(181f, false, -179f)]
    [InlineData(540f, true, 180f)]
    [InlineData(-180f, false, 180f)]
    public void A_heading_snaps_to_fifteen_degrees_with_the_grid_and_stays_within_a_half_turn(float yaw, bool snap, float expected)
    {
        var turned = ParkingEdits.Turn(Row, ParkingHandle.Check1, yaw, snap, null);
        Assert.Equal(expected, turned.Check1.Euler.Y, 3);
        Assert.Equal(Row.Check1.Euler.X, turned.Check1.Euler.X);
        Assert.Equal(Row.Check1.Euler.Z, turned.Check1.Euler.Z);
    }

    [Fact]
    public void The_start_does_not_move_and_the_car_park_takes_a_place_of_its_own_when_moved()
    {
        // Same, not Equal: a refused move hands back the very row it was given.
        Assert.Same(Row, ParkingEdits.Move(Row, ParkingHandle.Start, new Vector2(5f, 5f), true, null));
        Assert.Null(Row.Bay);
        // This row places no car park, so its position and heading can only come from the layout
        // generated for it.
        var laid = ParkingLayouts.Generate(Row);
        var (place, yaw) = ParkingEdits.PlaceOf(Row, ParkingHandle.Bay, laid);
        Assert.Equal(new Vector2(laid.Lot.Origin.X, laid.Lot.Origin.Z), place);
        Assert.Equal(laid.Lot.Yaw, yaw);
        // Moving it keeps the heading the planner chose; turning keeps the place.
        var moved = ParkingEdits.Move(Row, ParkingHandle.Bay, place + new Vector2(3f, 0f), false, laid);
        // The planner's origin need not lie on whole centimetres, so the expected place goes
        // through Tidy just as the edit's result does.
        Assert.Equal(new BayPlace(ParkingEdits.Tidy(place.X + 3f), ParkingEdits.Tidy(place.Y), laid.Lot.Yaw), moved.Bay);
    }

    [Fact]
    public void A_car_park_the_level_places_is_where_the_road_leads()
    {
        var row = ParkingLevels.Rows[0];
        var laid = ParkingLayouts.Generate(row);
        var (place, yaw) = ParkingEdits.PlaceOf(row, ParkingHandle.Bay, laid);
        // Somewhere else than the planner's choice: further on and turned a little.
        var bay = new BayPlace(MathF.Round(place.X + 20f), MathF.Round(place.Y - 10f), ParkingEdits.Wrap(yaw + 30f));
        // Generating again from the row with the bay set must use that place in full: origin and
        // heading match it, and the level rules find no problem with the new layout.
        var fixedRow = row with { Bay = bay };
        var fixedLaid = ParkingLayouts.Generate(fixedRow);
        Assert.Equal(bay.X, fixedLaid.Lot.Origin.X, 3);
        Assert.Equal(bay.Z, fixedLaid.Lot.Origin.Z, 3);
        Assert.Equal(bay.Yaw, fixedLaid.Lot.Yaw, 3);
        Assert.Null(LevelRules.CheckLaid(LevelFile.Of(fixedRow), fixedLaid));
    }
}

/// <summary>The panel's fields: typed values read with their range, steps kept in range, choices going round.</summary>
public class EditorFieldTests
{
    private static readonly ParkingLevelRow Row = ParkingLevels.Rows[0];

    /// <summary>
    /// Spaces around the value, a decimal comma and a trailing unit are accepted. The value is then
    /// rounded to the field's own precision, so 10.04 gives 10 for the road but 3.456 gives 3.46
    /// for the bay. A choice is typed by name and read as its index.
    /// </summary>
    [Theory]
    [InlineData("roadWidth", "12", 12f)]
    [InlineData("roadWidth", " 12,5 ", 12.5f)]
    [InlineData("roadWidth", "10.04 m", 10f)]
    [InlineData("roadWidth", "16", 16f)]
    [InlineData("bayWidth", "3.456", 3.46f)]
    [InlineData("obstacles", "2", 2f)]
    [InlineData("theme", "harbour", 2f)]
    [InlineData("reverseIn", "Reverse", 1f)]
    public void A_typed_value_in_range_is_read(string key, string text, float expected)
    {
        var field = ParkingFields.Find(key)!;
        Assert.Equal(expected, field.Parse(text, out var problem)!.Value, 3);
        Assert.Null(problem);
    }

    /// <summary>
    /// NaN, Infinity and 1e40, which is too large for a float, are turned away as not numbers
    /// instead of reaching the range check. The message begins with the field's label, so it can
    /// stand on its own.
    /// </summary>
    [Theory]
    [InlineData("roadWidth", "8.9", "outside 9.0–16.0 m")]
    [InlineData("roadWidth", "NaN", "is not a number")]
    [InlineData("roadWidth", "Infinity", "is not a number")]
    [InlineData("roadWidth", "1e40", "is not a number")]
    [InlineData("roadWidth", "wide", "is not a number")]
    [InlineData("roadWidth", "", "is not a number")]
    [InlineData("obstacles", "4", "outside 0–3")]
    [InlineData("theme", "moon", "one of Town / Park")]
    public void A_typed_value_that_is_not_a_number_in_range_is_refused_with_the_reason(string key, string text, string reason)
    {
        var field = ParkingFields.Find(key)!;
        Assert.Null(field.Parse(text, out var problem));
        Assert.Contains(reason, problem);
        Assert.StartsWith(field.Label, problem);
    }

    [Fact]
    public void Steps_stop_at_the_ends_of_the_range_and_choices_go_round()
    {
        var width = ParkingFields.Find("roadWidth")!;
        Assert.Equal(16f, width.Get(width.Stepped(Row, 1000)));
        Assert.Equal(9f, width.Get(width.Stepped(Row, -1000)));
        var theme = ParkingFields.Find("theme")!;
        // The row's theme is Town, the first choice: one step back wraps to Hills, the last, and a
        // full round of steps returns to Town.
        Assert.Equal(LevelTheme.Hills, theme.Stepped(Row, -1).Theme);
        Assert.Equal(LevelTheme.Town, theme.Stepped(Row, ParkingFields.ThemeNames.Length).Theme);
        var seed = ParkingFields.Find("seed")!;
        // A seed is a number and not a choice, so stepping down from 1 stays at 1.
        Assert.Equal(1, seed.Stepped(Row with { Seed = 1 }, -1).Seed);
    }

    [Fact]
    public void Choosing_to_reverse_in_puts_the_bay_straight_behind_the_entry()
    {
        // A non-zero offset to begin with, so the 0 below must come from choosing to reverse in.
        var forward = Row with { BayOffset = 2.5f };
        var reverse = ParkingFields.Find("reverseIn")!.Stepped(forward, 1);
        Assert.True(reverse.ReversesIn);
        Assert.Equal(0f, reverse.BayOffset);
        // ... and the offset is then not a setting of the level.
        var offset = ParkingFields.Find("bayOffset")!;
        Assert.False(offset.Applies(reverse));
        // Stepping a field that does not apply must leave the row's value alone, or the offset
        // would come back while the bus still reverses in.
        Assert.Equal(0f, offset.Stepped(reverse, 10).BayOffset);
    }

    [Fact]
    public void Every_game_level_lies_inside_the_ranges_the_panel_offers()
    {
        // Ties the two tables together: a level added outside a field's range, or a range narrowed
        // past an existing level, fails here.
        foreach (var row in ParkingLevels.Rows)
            foreach (var f in ParkingFields.All)
            {
                float v = f.Get(row);
                Assert.InRange(v, f.Min, f.Max);
            }
    }
}

/// <summary>The plan view: pixels and ground map onto each other, zoom keeps the point under the pointer, fit shows the box.</summary>
public class EditorViewTests
{
    [Fact]
    public void A_pixel_and_its_ground_point_map_onto_each_other_north_up()
    {
        // The centre of the view falls in the middle of the window, so ground point (10, 20) is at
        // pixel (640, 360). Pixel y grows downwards while z grows northwards, so the vertical axis
        // is flipped.
        var v = new EditorView { Screen = new Vector2(1280f, 720f), Center = new Vector2(10f, 20f), HalfHeight = 90f };
        Assert.Equal(new Vector2(640f, 360f), v.ToScreen(new Vector2(10f, 20f)));
        // North (+z) is up the window, east (+x) to the right.
        Assert.True(v.ToScreen(new Vector2(10f, 30f)).Y < 360f);
        Assert.True(v.ToScreen(new Vector2(20f, 20f)).X > 640f);
        var p = new Vector2(-33.3f, 71.2f);
        var back = v.ToGround(v.ToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void Zooming_keeps_the_ground_under_the_pointer_and_stops_at_its_limits()
    {
        var v = new EditorView { Screen = new Vector2(1920f, 1080f), Center = Vector2.Zero, HalfHeight = 100f };
        // Well away from the window's middle at (960, 540), where a zoom that simply kept the
        // centre would move the ground under the pointer.
        var pointer = new Vector2(300f, 200f);
        var under = v.ToGround(pointer);
        v.Zoom(3f, pointer);
        Assert.True(v.HalfHeight < 100f);
        var after = v.ToGround(pointer);
        Assert.Equal(under.X, after.X, 2);
        Assert.Equal(under.Y, after.Y, 2);
        // A positive amount zooms in and shrinks HalfHeight. These large amounts both ways must
        // land exactly on the limits.
        v.Zoom(100f, pointer);
        Assert.Equal(EditorView.MinHalfHeight, v.HalfHeight);
        v.Zoom(-100f, pointer);
        Assert.Equal(EditorView.MaxHalfHeight, v.HalfHeight);
    }

    [Fact]
    public void Fit_shows_the_whole_box_in_the_free_part_of_the_window()
    {
        var v = new EditorView { Screen = new Vector2(1280f, 720f) };
        var min = new Vector2(-180f, -300f);
        var max = new Vector2(540f, 20f);
        // The free part runs from x 0 to 950 and from y 70 down to 120 pixels above the bottom
        // edge, which is 720 − 120 = 600. The box is 720 m by 320 m, so its width sets the scale:
        // 950 / 720 allows about 1.3 pixels a metre, against 530 / 320 or about 1.7 for its
        // height.
        v.Fit(min, max, 0f, 950f, 70f, 120f);
        foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
        {
            var s = v.ToScreen(corner);
            Assert.InRange(s.X, 0f, 950f);
            Assert.InRange(s.Y, 70f, 600f);
        }
    }
}
