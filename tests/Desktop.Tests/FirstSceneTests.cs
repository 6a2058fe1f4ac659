using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game;

namespace BusBay.Desktop.Tests;

/// <summary>The window's first scene comes up interface first, its world fading in from the ink.</summary>
public class FirstSceneTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public FirstSceneTests(WindowFixture window) => _window = window;

    private static bool Ink(Raylib_cs.Color c) => Picture.Near(c, WindowSession.Ink.R, WindowSession.Ink.G, WindowSession.Ink.B, 6);

    private static bool Sky(Raylib_cs.Color c) => c.B > c.R + 40;

    private static int Title(Picture p) => p.Count(c => Picture.Near(c, 255, 182, 39, 40), 0, 0, p.Width, p.Height / 3);

    [DisplayFact]
    public void The_first_scene_shows_its_interface_on_the_ink_then_its_world_fades_in_and_later_scenes_show_whole()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Start("Showcase");
        using var session = new WindowSession(app, app.Log, audio: false) { FadeInFirstScene = true };

        // The first frame: the interface (the yellow title) over the ink, no world yet.
        var first = Renderer.Run(session, 1);
        Assert.True(Ink(first.At(10, 10)), $"The first frame should be ink behind the interface, is {first.At(10, 10)}.");
        Assert.True(Title(first) > 500, $"The first frame should show the title ({Title(first)} title-coloured pixels).");
        // It is shown as soon as it can be: the world's renderer, with its programs to build, is made by the next.
        Assert.False(session.HasSceneRenderer);

        // The second puts the world on the card still hidden; then the ink clears.
        var second = Renderer.Run(session, 1);
        Assert.True(Ink(second.At(10, 10)), $"The second frame should still be ink, is {second.At(10, 10)}.");
        Assert.True(session.HasSceneRenderer);
        var midway = Renderer.Run(session, 8).At(10, 10);
        var done = Renderer.Run(session, (int)(WindowSession.FadeInSeconds * 60f) + 2).At(10, 10);
        Assert.True(Sky(done), $"Once faded in, the top left should be sky, is {done}.");
        Assert.True(midway.B > WindowSession.Ink.B + 10 && midway.B < done.B - 10,
            $"Part way through, the sky should show through the ink: {midway} between {WindowSession.Ink} and {done}.");

        // The next scene is drawn whole from its first frame.
        app.Scenes.Load("Showcase");
        var next = Renderer.Run(session, 1);
        Assert.True(Sky(next.At(10, 10)), $"A later scene should be drawn whole at once, is {next.At(10, 10)}.");
    }
}
