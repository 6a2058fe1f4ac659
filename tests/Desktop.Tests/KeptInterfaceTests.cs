using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.UI;
using BusBay.Game;
using Raylib_cs;

namespace BusBay.Desktop.Tests;

/// <summary>An interface that stops changing is drawn from a kept picture; it must look exactly as drawn straight.</summary>
public class KeptInterfaceTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public KeptInterfaceTests(WindowFixture window) => _window = window;

    private (App App, WindowSession Session, Scene Scene) Open(string sceneName)
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Ads.AutoCloseInterstitials = true;
        Program.Apply(app, new LaunchOptions { Scene = sceneName, Level = sceneName == "RouteLevels" ? 0 : 1 });
        app.Start(sceneName);
        var session = new WindowSession(app, app.Log, audio: false);
        Renderer.Run(session, 20);
        return (app, session, app.Scenes.Active!);
    }

    /// <summary>Draws the same world under the interface without running the game, and reads the frame back.</summary>
    private static Picture Still(App app, WindowSession session, Scene scene)
    {
        Raylib.BeginDrawing();
        session.Scene.Draw(scene, WindowFixture.Width, WindowFixture.Height);
        session.Ui.Draw(app, scene);
        var p = Renderer.Capture();
        Raylib.EndDrawing();
        return p;
    }

    [DisplayTheory]
    [InlineData("LevelSelection")]
    [InlineData("MainMenu")]
    [InlineData("Garage")]
    [InlineData("ParkingLevels")]
    [InlineData("RouteLevels")]
    public void The_kept_picture_matches_the_interface_drawn_straight(string sceneName)
    {
        var (app, session, scene) = Open(sceneName);
        using (session)
        {
            Still(app, session, scene);
            var kept = Still(app, session, scene);
            Assert.True(session.Ui.DrewFromPicture, "A still interface should come from the kept picture.");

            session.Ui.KeepStill = false;
            var straight = Still(app, session, scene);
            Assert.False(session.Ui.DrewFromPicture);

            int off = kept.Differing(straight, 2, out int worst);
            Assert.True(off <= kept.Pixels.Length / 2000, $"{off} pixels differ by more than 2 (worst {worst}).");
        }
    }

    [DisplayFact]
    public void A_change_to_the_interface_is_drawn_at_once_and_kept_again_when_it_settles()
    {
        var (app, session, scene) = Open("LevelSelection");
        using (session)
        {
            Still(app, session, scene);
            Still(app, session, scene);
            Assert.True(session.Ui.DrewFromPicture);

            var label = FirstLabel(scene);
            label.Text = label.Text + "!";
            Still(app, session, scene);
            Assert.False(session.Ui.DrewFromPicture);
            // Once it has looked the same for two frames it goes back into the picture.
            Still(app, session, scene);
            Still(app, session, scene);
            Assert.True(session.Ui.DrewFromPicture);

            label.Owner.SetActive(false);
            Still(app, session, scene);
            Assert.False(session.Ui.DrewFromPicture);
        }
    }

    /// <summary>A read-out that changes every few frames (the speed as the bus pulls away) is left out of the
    /// picture after a few changes, rather than taken in and out again: each time the picture is painted anew. A
    /// change after a long still spell still goes back in after two frames.</summary>
    [DisplayFact]
    public void What_changes_every_few_frames_stops_being_painted_into_the_picture()
    {
        var (app, session, scene) = Open("LevelSelection");
        using (session)
        {
            var ticking = FirstLabel(scene);
            string text = ticking.Text;
            Still(app, session, scene);
            Still(app, session, scene);
            int before = session.Ui.PicturePaints;
            for (int i = 0; i < 120; i++)
            {
                // A new reading every fourth frame: 30 changes in all.
                if (i % 4 == 0) ticking.Text = text + (i / 4 % 2 == 0 ? "." : "");
                Still(app, session, scene);
            }
            int paints = session.Ui.PicturePaints - before;
            Assert.True(paints <= 12, $"the picture was painted {paints} times for 30 changes");
            // The rest of the screen still comes from the picture.
            Assert.True(session.Ui.DrawnFromPicture > 0);

            // Still for long enough, it counts as settled again: a single change goes back in after two frames.
            for (int i = 0; i < 200; i++) Still(app, session, scene);
            Assert.True(session.Ui.DrewFromPicture);
            ticking.Text = text + "!";
            Still(app, session, scene);
            Assert.False(session.Ui.DrewFromPicture);
            Still(app, session, scene);
            Still(app, session, scene);
            Assert.True(session.Ui.DrewFromPicture);
        }
    }

    [DisplayFact]
    public void What_keeps_changing_is_drawn_over_the_picture_of_what_lies_below_it()
    {
        var (app, session, scene) = Open("LevelSelection");
        using (session)
        {
            var labels = new List<Label>();
            foreach (var o in scene.AllObjects)
                if (o.ActiveInHierarchy && o.GetComponent<Label>() is { Text.Length: > 0 } l) labels.Add(l);
            var ticking = labels[labels.Count / 2];
            string a = ticking.Text, b = ticking.Text + "?";
            Picture? kept = null;
            for (int i = 0; i < 6; i++)
            {
                ticking.Text = i % 2 == 0 ? a : b;
                kept = Still(app, session, scene);
            }
            int below = session.Ui.DrawnFromPicture;
            Assert.True(below > 0 && below < session.Ui.ElementsDrawn,
                $"The elements under the changing label should come from the picture ({below} of {session.Ui.ElementsDrawn}).");

            session.Ui.KeepStill = false;
            ticking.Text = b;
            var straight = Still(app, session, scene);
            Assert.Equal(0, session.Ui.DrawnFromPicture);
            Assert.True(Differing(kept!, straight) <= kept!.Pixels.Length / 2000);
        }
    }

    [DisplayFact]
    public void A_turning_steering_wheel_leaves_the_rest_of_the_driving_screen_in_the_picture()
    {
        var (app, session, scene) = Open("ParkingLevels");
        using (session)
        {
            var wheel = scene.AllObjects.First(o => o.Name == "SteeringWheel" && o.ActiveInHierarchy);
            Picture? kept = null;
            for (int i = 0; i < 6; i++)
            {
                wheel.Transform.LocalRotation = BusBay.Engine.Core.MathX.Euler(0f, 0f, i * 15f);
                kept = Still(app, session, scene);
            }
            Assert.True(session.Ui.DrawnFromPicture * 2 > session.Ui.ElementsDrawn,
                $"Only {session.Ui.DrawnFromPicture} of {session.Ui.ElementsDrawn} elements came from the picture.");

            session.Ui.KeepStill = false;
            var straight = Still(app, session, scene);
            Assert.True(Differing(kept!, straight) <= kept!.Pixels.Length / 2000);
        }
    }

    private static int Differing(Picture x, Picture y) => x.Differing(y, 2, out _);

    private static Label FirstLabel(Scene scene)
    {
        foreach (var o in scene.AllObjects)
            if (o.ActiveInHierarchy && o.GetComponent<Label>() is { Text.Length: > 0 } l) return l;
        throw new InvalidOperationException("The scene has no label.");
    }
}
