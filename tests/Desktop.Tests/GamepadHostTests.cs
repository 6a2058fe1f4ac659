using BusBay.Desktop;
using BusBay.Engine.Core;
using BusBay.Engine.Input;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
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

    /// <summary>The main menu in a window, a few frames in, with a stand-in gamepad plugged into the host.</summary>
    private (App App, WindowSession Session, StandInGamepad Pad) MainMenuWithPad()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Start("MainMenu");
        var session = new WindowSession(app, app.Log, audio: false);
        var pad = new StandInGamepad { Connected = true };
        session.Input.Gamepad = pad;
        Frames(session, 5);
        return (app, session, pad);
    }

    [DisplayFact]
    public void The_gamepad_closes_the_card_and_works_the_menu_through_the_host()
    {
        var (app, session, pad) = MainMenuWithPad();
        using var _ = session;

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

    /// <summary>The focus ring is drawn over the yellow frame that marks the chosen option, not under it: with the
    /// focus on the chosen WHEEL button, white shows in the band where frame and ring lie, and without it none does.</summary>
    [DisplayFact]
    public void The_focus_ring_shows_on_the_chosen_option()
    {
        var (app, session, pad) = MainMenuWithPad();
        using var _ = session;
        Tap(session, pad, PadControl.DpadDown);   // PLAY
        Tap(session, pad, PadControl.DpadDown);   // SETTINGS
        Tap(session, pad, PadControl.A);
        var scene = app.Scenes.Active!;
        Assert.True(scene.Find("SteeringHighlight")!.ActiveInHierarchy || scene.Find("TouchHighlight")!.ActiveInHierarchy);
        var wheel = scene.Find("Steer")!;
        // The band between the button's edge and 12 canvas units out, along its top edge, where the frame lies.
        int White(Picture p)
        {
            var ui = app.Ui;
            var rect = wheel.GetComponent<UiRect>()!;
            var centre = ui.ToScreen(rect.Center);
            float half = rect.ScaledSize.X * 0.5f * ui.Scale, top = centre.Y - rect.ScaledSize.Y * 0.5f * ui.Scale;
            return p.Count(c => c.R > 235 && c.G > 235 && c.B > 235,
                (int)(centre.X - half * 0.6f), (int)(top - 12f * ui.Scale), (int)(centre.X + half * 0.6f), (int)top);
        }
        var unfocused = Renderer.Run(session, 3);
        for (int i = 0; i < 6 && app.Ui.Focused?.Owner != wheel; i++) Tap(session, pad, PadControl.DpadDown);
        Assert.Same(wheel, app.Ui.Focused?.Owner);
        var focused = Renderer.Run(session, 3);
        Assert.Equal(0, White(unfocused));
        Assert.True(White(focused) > 50, $"{White(focused)} white pixels in the ring's band");
    }
}
