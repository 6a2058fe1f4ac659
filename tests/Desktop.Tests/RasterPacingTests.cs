using BusBay.Desktop.Rendering;
using BusBay.Engine.Storage;
using BusBay.Game;
using Raylib_cs;

namespace BusBay.Desktop.Tests;

public class RasterPacingTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public RasterPacingTests(WindowFixture window) => _window = window;

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Only_a_rasteriser_on_the_processor_is_handed_work_early(string renderer, bool software) =>
        Assert.Equal(software, RasterPacing.IsSoftware(renderer));

    /// <summary>Handing the driver its work after every draw changes when pixels are filled, never which: a parking
    /// level's world (merged scenery, instanced props, see-through glass), drawn twice from the same moment, comes
    /// out the same, pixel for pixel, handed over after each draw and only at the end of the frame.</summary>
    [DisplayFact]
    public void Handing_work_over_early_draws_the_same_picture()
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Ads.AutoCloseInterstitials = true;
        Program.Apply(app, new LaunchOptions { Scene = "ParkingLevels", Level = 2 });
        app.Start("ParkingLevels");
        using var session = new WindowSession(app, app.Log, audio: false);
        Renderer.Run(session, 40);
        // The display the tests run on is a software one, so the game hands work over on its own.
        Assert.True(RasterPacing.IsSoftware(session.Scene.Pacing.Renderer), session.Scene.Pacing.Renderer);
        Assert.Equal(RasterPacing.SoftwareEvery, session.Scene.Pacing.Every);

        var scene = app.Scenes.Active!;
        Picture Draw(int every)
        {
            session.Scene.Pacing.Every = every;
            Raylib.BeginDrawing();
            session.Scene.Draw(scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var picture = Renderer.Capture();
            Raylib.EndDrawing();
            return picture;
        }
        var early = Draw(1);
        Assert.True(session.Scene.Stats.DrawCalls > 20, $"{session.Scene.Stats.DrawCalls} draws");
        var atEnd = Draw(0);
        Assert.True(early.DistinctColors() > 100, "the level is drawn");
        int differ = 0;
        for (int i = 0; i < early.Pixels.Length; i++)
            if (!early.Pixels[i].Equals(atEnd.Pixels[i])) differ++;
        Assert.Equal(0, differ);
    }
}
