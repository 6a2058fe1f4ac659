using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Game.State;
using BusBay.Game.Scenes;

namespace BusBay.Game.Menus;

/// <summary>
/// The route level list: opens the routes whose predecessor has been completed, remembers the chosen route and
/// shows the loading overlay, which loads the route level scene.
/// </summary>
public sealed class LevelSelection2 : Script
{
    public AudioSource music = null!;
    public SceneObject levelsPanel = null!;
    /// <summary>The loading overlay that loads the route level scene once it is shown.</summary>
    public SceneObject loading = null!;
    /// <summary>Lock covers: entry i disappears once route i + 1 (key "lv" + (i + 1)) has been completed, so it
    /// sits over the button of route index i + 1.</summary>
    public List<SceneObject> UnlockButtons = null!;

    /// <summary>The route level index chosen, from 0.</summary>
    public static int LevelNo;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        if (Store.GetInt(Keys.Music) != 0) music.Stop();
        else music.Play();
        UnlockLevels();
        Ads.HideAllBanners();
        Ads.ShowAdaptiveBanner();
    }

    /// <summary><paramref name="level"/> is the route index, from 0, given by the button's binding.</summary>
    public void SelectLevel(int level)
    {
        LevelNo = level;
        MyLevelsList.Chosen = null;
        loading.SetActive(true);
        levelsPanel.SetActive(false);
    }

    public void Back() => Scenes.Load(BuildList.ModeSelection);

    private void UnlockLevels()
    {
        for (int i = 0; i < UnlockButtons.Count; i++)
            if (Store.GetInt(Keys.RouteLevel(i + 1)) == 1) UnlockButtons[i].SetActive(false);
    }
}
