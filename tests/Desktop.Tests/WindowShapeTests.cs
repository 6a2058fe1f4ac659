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
            Renderer.Run(session, 2);
            // The bus held still, and long enough for the chase camera to have settled behind it, so the two pictures
            // show the same place and only the dim changes them.
            var gamePlay = app.Scenes.Active!.FindComponents<GamePlay>().First();
            gamePlay.DrivenBus!.GetComponent<BusBay.Engine.Physics.RigidBody>()!.IsKinematic = true;
            var before = Renderer.Run(session, 150);
            Assert.Equal((width, height), (before.Width, before.Height));
            // The pause panel comes up behind its dim (1.2 s of its routine).
            gamePlay.Pause();
            var after = Renderer.Run(session, 90);
            Assert.True(gamePlay.pausePanel.ActiveSelf);
            // The window's edges and corners, and the middle of each side, are dimmed (a patch's average light, so a view
            // that settles by a pixel or two changes nothing).
            const int n = 32;
            (int X, int Y)[] spots =
            {
                // (The top corners themselves carry the tip banners, which the pause asks for over the dim.)
                (0, height / 5), (width - n, height / 5), (0, height - n), (width - n, height - n), (0, height / 2 - n / 2), (width - n, height / 2 - n / 2),
                (width / 2 - n / 2, height - n),
            };
            foreach (var (x, y) in spots)
            {
                float b = Patch(before, x, y, n), a = Patch(after, x, y, n);
                Assert.True(a < b * 0.8f + 4f, $"{width}x{height}: the window at ({x}, {y}) is not dimmed ({b:F0} -> {a:F0}).");
            }
        }
        finally
        {
            Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
        }
    }

    private static float Patch(Picture p, int x0, int y0, int n)
    {
        float sum = 0f;
        for (int y = y0; y < y0 + n; y++)
            for (int x = x0; x < x0 + n; x++) sum += Light(p.At(x, y));
        return sum / (n * n);
    }

    private static float Light(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
