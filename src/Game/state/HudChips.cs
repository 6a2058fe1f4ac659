using BusBay.Engine.Core;

namespace BusBay.Game.State;

/// <summary>
/// Shows the level and coin chips at the top of a level only while the driving controls are up. When a panel comes
/// up the controls go, and so do the chips: the panel says what matters, and the tip banner that the panels bring to
/// the top-right corner has the room the chips leave.
/// </summary>
public sealed class HudChips : Script
{
    /// <summary>The driving controls; the chips follow whether they are shown.</summary>
    public SceneObject drivingControls = null!;

    /// <summary>The chips (and the route's name under them).</summary>
    public SceneObject[] chips = System.Array.Empty<SceneObject>();

    protected override void OnFirstFrame() => Follow();

    protected override void OnAfterFrame() => Follow();

    private void Follow()
    {
        bool shown = drivingControls.ActiveSelf;
        for (int i = 0; i < chips.Length; i++)
            if (chips[i].ActiveSelf != shown) chips[i].SetActive(shown);
    }
}
