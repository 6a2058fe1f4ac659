using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Game.State;
using BusBay.Game.Scenes;

namespace BusBay.Game.Menus;

/// <summary>The mode selection: parking levels, route levels or the player's own levels, an advertised page, and back to the garage.</summary>
public sealed class ModeSelection : Script
{
    /// <summary>The overlay shown while the garage loads.</summary>
    public SceneObject loading = null!;
    public AudioSource music = null!;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        if (Store.GetInt(Keys.Music) != 0) music.Stop();
        else music.Play();
    }

    public void Mode1() => Scenes.Load(BuildList.LevelSelection);

    public void Mode2() => Scenes.Load(BuildList.LevelSelection2);

    /// <summary>Opens the list of the player's own levels.</summary>
    public void MyLevels() => Scenes.Load(BuildList.MyLevels);

    /// <summary>Opens the address given by the button's binding.</summary>
    public void Ad(string url) => App.OpenAddress(url);

    public void Back()
    {
        loading.SetActive(true);
        Scenes.Load(BuildList.Garage);
    }
}
