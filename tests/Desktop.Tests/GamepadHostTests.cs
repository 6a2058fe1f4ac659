using BusBay.Desktop;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Game;
using Raylib_cs;

namespace BusBay.Desktop.Tests;

/// <summary>The window's host with a stand-in gamepad plugged into its feeder.</summary>
public class GamepadHostTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public GamepadHostTests(WindowFixture window) => _window = window;

    private static void Frames(WindowSession session, int n)
    {
        for (int i = 0; i < n; i++)
        {
            session.Frame(1f / 60f);
            Raylib.EndDrawing();
        }
    }

    private static void Tap(WindowSession session, StandInGamepad pad, PadControl control)
    {
        pad.Set(control, 1f);
        Frames(session, 2);
        pad.Set(control, 0f);
        Frames(session, 2);
    }

    [DisplayFact]
    public void The_gamepad_closes_the_card_and_works_the_menu_through_the_host()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Start("MainMenu");
        using var session = new WindowSession(app, app.Log, audio: false);
        var pad = new StandInGamepad { Connected = true };
        session.Input.Gamepad = pad;
        Frames(session, 5);

        app.Ads.ShowInterstitial();
        Frames(session, 2);
        Assert.True(app.Ads.InterstitialOpen);
        Tap(session, pad, PadControl.B);
        Assert.False(app.Ads.InterstitialOpen);
        // The B that closed the card did not reach the menu (Esc there would ask to leave).
        Assert.False(app.Scenes.Active!.Find("ExitPanel")!.ActiveSelf);

        Tap(session, pad, PadControl.DpadDown);   // shows the focus on PLAY
        Tap(session, pad, PadControl.DpadDown);   // SETTINGS
        Assert.Equal("Settings", app.Ui.Focused?.Owner.Name);
        Tap(session, pad, PadControl.A);
        Assert.True(app.Scenes.Active!.Find("SettingsPanel")!.ActiveSelf);
        Tap(session, pad, PadControl.B);
        Assert.False(app.Scenes.Active!.Find("SettingsPanel")!.ActiveSelf);

        pad.Connected = false; // unplugged: the menu is as it was, and nothing is held
        Frames(session, 2);
        Assert.False(app.Input.GamepadConnected);
    }
}
