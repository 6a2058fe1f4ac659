using BusBay.Engine.Core;

namespace BusBay.Game.Route;

/// <summary>
/// Keeps the driving screen's own buttons (pause, camera, control type) away while a panel or an overlay is up,
/// so that a key shortcut cannot open the pause panel over the fail or complete panel.
/// </summary>
public sealed class RouteScreenGuard : Script
{
    public SceneObject drivingButtons = null!;
    public SceneObject[] covers = null!;

    protected override void OnFrame()
    {
        bool covered = false;
        for (int i = 0; i < covers.Length; i++)
        {
            if (covers[i].ActiveSelf) { covered = true; break; }
        }
        if (drivingButtons.ActiveSelf == covered) drivingButtons.SetActive(!covered);
    }
}
