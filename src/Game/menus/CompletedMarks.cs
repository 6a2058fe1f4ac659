using BusBay.Engine.Core;

namespace BusBay.Game.Menus;

/// <summary>
/// Puts a tick on every level button whose level has been completed, so the list shows the player's progress
/// and not only what is open: mark i shows when the stored key i reads exactly 1.
/// </summary>
public sealed class CompletedMarks : Script
{
    public SceneObject[] marks = Array.Empty<SceneObject>();
    public string[] keys = Array.Empty<string>();

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < marks.Length && i < keys.Length; i++)
            marks[i].SetActive(Store.GetInt(keys[i]) == 1);
    }
}
