using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Game.State;
using BusBay.Game.Scenes;

namespace BusBay.Game.Menus;

/// <summary>
/// The parking level list: opens the levels whose predecessor has been completed, remembers the chosen level and
/// shows the loading overlay, which loads the parking level scene.
/// </summary>
public sealed class LevelSelection1 : Script
{
    public AudioSource music = null!;
    public SceneObject levelsPanel = null!;
    /// <summary>The loading overlay that loads the parking level scene once it is shown.</summary>
    public SceneObject loading = null!;

    /// <summary>Lock covers: <c>l2</c> covers level 2's button, and so on. <c>l21</c> … <c>l30</c> stay forever.</summary>
    public SceneObject l2 = null!;
    public SceneObject l3 = null!;
    public SceneObject l4 = null!;
    public SceneObject l5 = null!;
    public SceneObject l6 = null!;
    public SceneObject l7 = null!;
    public SceneObject l8 = null!;
    public SceneObject l9 = null!;
    public SceneObject l10 = null!;
    public SceneObject l11 = null!;
    public SceneObject l12 = null!;
    public SceneObject l13 = null!;
    public SceneObject l14 = null!;
    public SceneObject l15 = null!;
    public SceneObject l16 = null!;
    public SceneObject l17 = null!;
    public SceneObject l18 = null!;
    public SceneObject l19 = null!;
    public SceneObject l20 = null!;
    public SceneObject l21 = null!;
    public SceneObject l22 = null!;
    public SceneObject l23 = null!;
    public SceneObject l24 = null!;
    public SceneObject l25 = null!;
    public SceneObject l26 = null!;
    public SceneObject l27 = null!;
    public SceneObject l28 = null!;
    public SceneObject l29 = null!;
    public SceneObject l30 = null!;

    /// <summary>The parking level chosen, 1 to 20; 0 until the first choice.</summary>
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

    public void Level01() => Choose(1);

    public void Level02() => Choose(2);

    public void Level03() => Choose(3);

    public void Level04() => Choose(4);

    public void Level05() => Choose(5);

    public void Level06() => Choose(6);

    public void Level07() => Choose(7);

    public void Level08() => Choose(8);

    public void Level09() => Choose(9);

    public void Level10() => Choose(10);

    public void Level11() => Choose(11);

    public void Level12() => Choose(12);

    public void Level13() => Choose(13);

    public void Level14() => Choose(14);

    public void Level15() => Choose(15);

    public void Level16() => Choose(16);

    public void Level17() => Choose(17);

    public void Level18() => Choose(18);

    public void Level19() => Choose(19);

    public void Level20() => Choose(20);

    public void Back() => Scenes.Load(BuildList.ModeSelection);

    private void Choose(int level)
    {
        levelsPanel.SetActive(false);
        loading.SetActive(true);
        LevelNo = level;
        Store.SetInt(Keys.Number, level);
        // The game's own level is played from now on, not a player's level chosen earlier.
        MyLevelsList.Chosen = null;
    }

    /// <summary>Completing level k (its key reads exactly 1) removes the lock of level k + 1, for k = 1 … 19.</summary>
    private void UnlockLevels()
    {
        SceneObject[] locks = { l2, l3, l4, l5, l6, l7, l8, l9, l10, l11, l12, l13, l14, l15, l16, l17, l18, l19, l20 };
        for (int k = 1; k <= 19; k++)
            if (Store.GetInt(Keys.ParkingLevel(k)) == 1) locks[k - 1].SetActive(false);
    }
}
