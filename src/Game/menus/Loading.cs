using System.Collections;
using BusBay.Engine.Core;
using BusBay.Game.Scenes;

namespace BusBay.Game.Menus;

/// <summary>The splash screen: shows the game's name for six seconds, then opens the main menu.</summary>
public sealed class Loading : Script
{
    protected override void OnFirstFrame()
    {
        // A level left while paused leaves the clock slowed down; the splash waits in normal time.
        Clock.TimeScale = 1f;
        StartRoutine(waitt());
    }

    private IEnumerator waitt()
    {
        yield return Wait.For(6f);
        Scenes.Load(BuildList.MainMenu);
    }
}
