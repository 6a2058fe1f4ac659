using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.UI;

namespace BusBay.Game.Menus;

/// <summary>
/// A line of help on the pause card: the keys bound now to the driving actions ("W accelerate · S brake · …"). It is
/// written again only when the player's bindings change.
/// </summary>
public sealed class BindingsHelp : Script
{
    public Label text = null!;

    private int _version = -1;

    private static readonly (GameAction Action, string Word)[] Shown =
    {
        (GameAction.Accelerate, "accelerate"), (GameAction.Brake, "brake"), (GameAction.SteerLeft, "left"),
        (GameAction.SteerRight, "right"), (GameAction.Handbrake, "handbrake"), (GameAction.Camera, "camera"),
        (GameAction.Horn, "horn"), (GameAction.BackToRoad, "back to the road"), (GameAction.Mirrors, "mirrors"),
        (GameAction.Pause, "pause"),
    };

    protected override void OnFirstFrame() => Refresh();

    protected override void OnFrame()
    {
        if (Input.Bindings.Version != _version) Refresh();
    }

    /// <summary>The help line for a set of bindings (an action with no key is left out).</summary>
    public static string Describe(InputBindings b)
    {
        var sb = new StringBuilder();
        foreach (var (action, word) in Shown)
        {
            int key = b.Key(action, 0) != 0 ? b.Key(action, 0) : b.Key(action, 1);
            if (key == 0) continue;
            if (sb.Length > 0) sb.Append("  ·  ");
            sb.Append(KeyCodes.Name(key)).Append(' ').Append(word);
        }
        return sb.ToString();
    }

    private void Refresh()
    {
        _version = Input.Bindings.Version;
        text.Text = Describe(Input.Bindings);
    }
}
