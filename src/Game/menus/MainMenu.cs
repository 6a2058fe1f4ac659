using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Game.State;
using BusBay.Game.Scenes;

namespace BusBay.Game.Menus;

/// <summary>The main menu: play, the settings the levels read, the exit confirmation and the three web pages.</summary>
public sealed class MainMenu : Script
{
    public SceneObject MainMenuPanel = null!;
    public SceneObject ExitPanel = null!;
    public SceneObject SettingsPanel = null!;
    /// <summary>The overlay shown while the garage loads.</summary>
    public SceneObject Loading = null!;
    /// <summary>Music toggle face shown while the music is off (pressing it turns the music on).</summary>
    public SceneObject on = null!;
    /// <summary>Music toggle face shown while the music is on (pressing it turns the music off).</summary>
    public SceneObject off = null!;
    public SceneObject leftPng = null!;
    public SceneObject rightPng = null!;
    public SceneObject steeringPng = null!;
    public SceneObject touchPng = null!;
    public AudioSource music = null!;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;

        if (Store.GetInt(Keys.Music) != 0)
        {
            off.SetActive(false);
            on.SetActive(true);
            music.Stop();
        }
        else
        {
            off.SetActive(true);
            on.SetActive(false);
            music.Play();
        }

        if (Store.GetInt(Keys.ControlSide) != 0)
        {
            leftPng.SetActive(false);
            rightPng.SetActive(true);
        }
        else
        {
            leftPng.SetActive(true);
            rightPng.SetActive(false);
        }

        int control = Store.GetInt(Keys.Control);
        if (control == 1)
        {
            steeringPng.SetActive(false);
            touchPng.SetActive(true);
        }
        else if (control == 0)
        {
            steeringPng.SetActive(true);
            touchPng.SetActive(false);
        }

        Ads.HideTopLeftBanner();
        Ads.HideTopRightBanner();
        Ads.ShowAdaptiveBanner();
    }

    public void Play()
    {
        Loading.SetActive(true);
        Scenes.Load(BuildList.Garage);
    }

    /// <summary>This game's page in the app store, under the identifier the platform reports.</summary>
    public void RateUs() => Open(StoreHost() + "/store/apps/details?id=" + App.Platform.ApplicationId);

    public void PrivacyPolicy() => Open(App.Settings().PrivacyPolicyUrl);

    /// <summary>The developer's page in the app store.</summary>
    public void More() => Open(StoreHost() + "/store/apps/dev?id=" + App.Settings().DeveloperId);

    /// <summary>The notice that says where a link went.</summary>
    public LinkNotice linkNotice = null!;

    private void Open(string address) => linkNotice.Show(address, App.OpenAddress(address));

    public void Exit()
    {
        ExitPanel.SetActive(true);
        MainMenuPanel.SetActive(false);
        Loading.SetActive(false);
        music.Pause();
    }

    public void Settings()
    {
        SettingsPanel.SetActive(true);
        MainMenuPanel.SetActive(false);
        Loading.SetActive(false);
        ExitPanel.SetActive(false);
    }

    public void Yes() => App.Quit();

    public void No()
    {
        MainMenuPanel.SetActive(true);
        ExitPanel.SetActive(false);
        if (Store.GetInt(Keys.Music) == 0) music.Play();
    }

    public void SettingsBack()
    {
        SettingsPanel.SetActive(false);
        MainMenuPanel.SetActive(true);
    }

    public void MusicOn()
    {
        Store.SetInt(Keys.Music, 0);
        music.Play();
        off.SetActive(true);
        on.SetActive(false);
    }

    public void MusicOff()
    {
        Store.SetInt(Keys.Music, 1);
        music.Stop();
        off.SetActive(false);
        on.SetActive(true);
    }

    public void Button()
    {
        Store.SetInt(Keys.Control, 1);
        steeringPng.SetActive(false);
        touchPng.SetActive(true);
    }

    public void Steer()
    {
        Store.SetInt(Keys.Control, 0);
        steeringPng.SetActive(true);
        touchPng.SetActive(false);
    }

    public void LeftControl()
    {
        Store.SetInt(Keys.ControlSide, 0);
        leftPng.SetActive(true);
        rightPng.SetActive(false);
    }

    public void RightControl()
    {
        Store.SetInt(Keys.ControlSide, 1);
        leftPng.SetActive(false);
        rightPng.SetActive(true);
    }

    /// <summary>The store's web host as configured, without a trailing slash, so the paths join cleanly.</summary>
    private string StoreHost() => App.Settings().StoreHost.TrimEnd('/');
}
