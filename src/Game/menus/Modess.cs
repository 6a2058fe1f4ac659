using BusBay.Engine.Core;

namespace BusBay.Game.Menus;

/// <summary>Switches one screen between its modes panel and its levels panel.</summary>
public sealed class Modess : Script
{
    public SceneObject ModesPanel = null!;
    public SceneObject LevelsPanel = null!;

    protected override void OnFirstFrame() => Clock.TimeScale = 1f;

    public void Mode1()
    {
        ModesPanel.SetActive(false);
        LevelsPanel.SetActive(true);
    }

    public void ModeBack()
    {
        ModesPanel.SetActive(true);
        LevelsPanel.SetActive(false);
    }
}
