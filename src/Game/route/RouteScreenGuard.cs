using BusBay.Engine.Core;

namespace BusBay.Game.Route;

/// <summary>
/// Keeps the driving screen's own buttons (pause, camera, control type) and the on-screen driving controls away
/// while a panel or an overlay is up, so that a key shortcut cannot open the pause panel over the fail or complete
/// panel; hides the pedals and steering behind the panels (as in the parking levels). The driving controls stay
/// through the short overlays, so a brake held from code (at the finish) keeps holding until the bus has stopped.
/// </summary>
public sealed class RouteScreenGuard : Script
{
    public SceneObject drivingButtons = null!;
    public SceneObject vehicleButtons = null!;
    public SceneObject[] covers = null!;
    public SceneObject[] panels = null!;

    protected override void OnFrame()
    {
        bool covered = false;
        for (int i = 0; i < covers.Length; i++)
        {
            if (covers[i].ActiveSelf) { covered = true; break; }
        }
        if (drivingButtons.ActiveSelf == covered) drivingButtons.SetActive(!covered);
        bool panel = false;
        for (int i = 0; i < panels.Length; i++)
        {
            if (panels[i].ActiveSelf) { panel = true; break; }
        }
        if (vehicleButtons.ActiveSelf == panel) vehicleButtons.SetActive(!panel);
    }
}
