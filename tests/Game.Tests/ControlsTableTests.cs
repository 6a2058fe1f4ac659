/*
 * Compares the README's controls table with the default key and pad bindings. The labels in Rows
 * tie each action to its table row, TableRows reads the table from disk, and the test looks for
 * each default's name in the matching cells. Changing a default binding or a row label therefore
 * means changing the README too.
 */
using BusBay.Engine.Input;

namespace BusBay.Game.Tests;

/// <summary>The README's controls table is what "Reset to defaults" brings back.</summary>
public class ControlsTableTests
{
    private static readonly (GameAction Action, string Row)[] Rows =
    {
        (GameAction.Accelerate, "Accelerate"), (GameAction.Brake, "Brake; at a stop, let go and press again to reverse"),
        (GameAction.SteerLeft, "Steer left / right"), (GameAction.SteerRight, "Steer left / right"),
        (GameAction.Handbrake, "Handbrake"), (GameAction.Camera, "Change camera"), (GameAction.Pause, "Pause"),
        (GameAction.Horn, "Horn"), (GameAction.BackToRoad, "Back to the road"), (GameAction.Mirrors, "Mirrors on/off"),
        (GameAction.FreeLook, "Free look"), (GameAction.Cruise, "Cruise control"),
    };

    private static string[] TableRows()
    {
        // Walks up from the test's output folder to the nearest folder holding a README.md; dir
        // ends as null if there is none.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return File.ReadAllLines(Path.Combine(dir!.FullName, "README.md")).Where(l => l.StartsWith("| ", StringComparison.Ordinal)).ToArray();
    }

    [Fact]
    public void Every_default_binding_is_in_the_readme_table()
    {
        var rows = TableRows();
        // An action missing from Rows fails here instead of going unchecked.
        Assert.Equal(InputBindings.ActionCount, Rows.Select(r => r.Action).Distinct().Count());
        foreach (var (action, label) in Rows)
        {
            // Both steering actions share one row. SingleOrDefault gives null for a missing row
            // and throws if a label appears twice.
            var row = rows.SingleOrDefault(r => r.StartsWith("| " + label + " |", StringComparison.Ordinal));
            Assert.True(row is not null, $"The README has no row \"{label}\".");
            // The leading bar makes cells[0] empty, so the label is cells[1].
            var cells = row!.Split('|', StringSplitOptions.TrimEntries);
            string keyboard = cells[2], pad = cells[4];
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                int k = InputBindings.DefaultKey(action, s);
                // Zero marks a slot with no default key.
                if (k != 0) Assert.Contains(KeyCodes.Name(k), keyboard);
            }
            var p = InputBindings.DefaultPad(action);
            string padName = PadControls.IsStick(p) ? PadControls.Name(p)[..10] : PadControls.Name(p); // "Left stick"
            Assert.Contains(padName, pad, StringComparison.OrdinalIgnoreCase);
        }
    }
}
