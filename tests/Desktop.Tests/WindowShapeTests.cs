using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using Raylib_cs;

namespace BusBay.Desktop.Tests;

/// <summary>Windows that are not 16:9: the driving screen and a panel's dim are drawn over the whole window.</summary>
public class WindowShapeTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public WindowShapeTests(WindowFixture window) => _window = window;

    [DisplayTheory]
    [InlineData(1024, 768)] // 4:3
    [InlineData(1280, 800)] // 16:10
    [InlineData(1260, 540)] // 21:9
    [InlineData(1280, 400)] // 32:10
    public void A_panels_dim_covers_the_whole_window(int width, int height)
    {
        _window.EnsureOpen();
        Raylib.SetWindowSize(width, height);
        try
        {
            var app = BusBayGame.Create(SavedSettings.InMemory());
            app.Ads.AutoCloseInterstitials = true;
            LevelSelection1.LevelNo = 1;
            app.Start("ParkingLevels");
            using var session = new WindowSession(app, app.Log, audio: false);
            // Long enough for the chase camera to have settled behind the bus, so the two pictures show the same place.
            var before = Renderer.Run(session, 150);
            Assert.Equal((width, height), (before.Width, before.Height));
            // The pause panel comes up behind its dim (1.2 s of its routine).
            var gamePlay = app.Scenes.Active!.FindComponents<GamePlay>().First();
            gamePlay.Pause();
            var after = Renderer.Run(session, 90);
            Assert.True(gamePlay.pausePanel.ActiveSelf);
            // Every corner of the window, and the middle of each side, is dimmed.
            (int X, int Y)[] spots =
            {
                (2, 2), (width - 3, 2), (2, height - 3), (width - 3, height - 3), (2, height / 2), (width - 3, height / 2),
            };
            foreach (var (x, y) in spots)
            {
                float b = Light(before.At(x, y)), a = Light(after.At(x, y));
                Assert.True(a < b * 0.75f + 4f, $"{width}x{height}: the window at ({x}, {y}) is not dimmed ({b:F0} -> {a:F0}).");
            }
        }
        finally
        {
            Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
        }
    }

    private static float Light(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
