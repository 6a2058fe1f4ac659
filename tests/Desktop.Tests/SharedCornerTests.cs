using System.Numerics;
using BusBay.Desktop.Rendering;
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.Storage;
using BusBay.Game;
using BusBay.Game.Content;

namespace BusBay.Desktop.Tests;

/// <summary>Numbering the corners of flat-shaded triangles so that faces share them: every face keeps its
/// corners, its winding and its look, and the vertices stored shrink.</summary>
public class SharedCornerTests
{
    private static GpuVertex[] Corners(Mesh mesh) => GpuMesh.Expand(mesh, new MergeBuffers()).ToArray();

    /// <summary>A height field like a level's ground: every face its own colour and slope.</summary>
    private static Mesh Field(int cells)
    {
        var b = new MeshBuilder();
        float H(int i, int j) => MathF.Sin(i * 0.7f) * 2f + MathF.Cos(j * 0.4f);
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                var p00 = new Vector3(i * 8, H(i, j), j * 8);
                var p10 = new Vector3(i * 8 + 8, H(i + 1, j), j * 8);
                var p01 = new Vector3(i * 8, H(i, j + 1), j * 8 + 8);
                var p11 = new Vector3(i * 8 + 8, H(i + 1, j + 1), j * 8 + 8);
                b.Triangle(p00, p01, p11, (i + j) % 2 == 0 ? Palette.Grass : Palette.GrassDark);
                b.Triangle(p00, p11, p10, Palette.Grass);
            }
        return b.Build("field");
    }

    public static IEnumerable<object[]> Meshes()
    {
        yield return new object[] { "field", 0.45 };
        yield return new object[] { "boxes", 0.7 };
        yield return new object[] { "sphere", 0.7 };
        // Faces of different looks on the very same three places: nothing to share but the places.
        yield return new object[] { "overlaid", 1.0 };
    }

    private static Mesh Make(string name)
    {
        var b = new MeshBuilder();
        switch (name)
        {
            case "field":
                return Field(20);
            case "boxes":
                for (int i = 0; i < 10; i++) b.Box(new Vector3(i * 1.5f, 0f, 0f), new Vector3(1f, 2f, 1f), Palette.Facades[i % Palette.Facades.Length]);
                break;
            case "sphere":
                b.Sphere(Vector3.Zero, 2f, Palette.Grass, 6, 10);
                break;
            default:
                for (int i = 0; i < 6; i++)
                    b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Palette.Facades[i % Palette.Facades.Length]);
                b.Triangle(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Palette.GrassDark);
                break;
        }
        return b.Build(name);
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_face_keeps_its_corners_winding_and_look_from_fewer_vertices(string name, double mostStored)
    {
        var corners = Corners(Make(name));
        Assert.True(FlatIndexer.Share(corners, new MergeBuffers(), out var shared, out var indices));
        var vertices = shared.ToArray();
        var idx = indices.ToArray();
        Assert.Equal(corners.Length, idx.Length);
        for (int t = 0; t < corners.Length; t += 3)
        {
            var a = vertices[idx[t]].Position;
            var b = vertices[idx[t + 1]].Position;
            var c = vertices[idx[t + 2]].Position;
            // The same cycle of places, so the same winding.
            bool same = false;
            for (int k = 0; k < 3; k++)
                same |= a == corners[t + k].Position && b == corners[t + (k + 1) % 3].Position && c == corners[t + (k + 2) % 3].Position;
            Assert.True(same, $"face {t / 3} of {name} lost its corners or its winding");
            // The last corner carries the face's look.
            var last = vertices[idx[t + 2]];
            Assert.Equal(corners[t].Normal, last.Normal);
            Assert.Equal(corners[t].Color, last.Color);
        }
        Assert.True(vertices.Length <= corners.Length * mostStored,
            $"{name}: {vertices.Length} vertices stored for {corners.Length} corners");
    }

    [Fact]
    public void More_places_than_sixteen_bits_can_number_are_left_unshared()
    {
        // 200 × 200 cells: 40,401 places, and a vertex of its own for most of the 80,000 faces.
        var corners = Corners(Field(200));
        Assert.False(FlatIndexer.Share(corners, new MergeBuffers(), out _, out _));
        // A mesh that fits afterwards still shares: nothing is left over from the refusal.
        var room = new MergeBuffers();
        Assert.False(FlatIndexer.Share(corners, room, out _, out _));
        Assert.True(FlatIndexer.Share(Corners(Field(10)), room, out var shared, out _));
        Assert.True(shared.Length < 10 * 10 * 6);
    }
}

/// <summary>The picture does not change with how it is drawn: corners shared or not, each draw's program chosen by
/// what reaches it (the see-through cone, a point light) or one program for the whole view, and the draws handed to
/// the driver in parts or all at the end.</summary>
public class DrawWayTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public DrawWayTests(WindowFixture window) => _window = window;

    [DisplayTheory]
    [InlineData("ParkingLevels", 1)]
    [InlineData("ParkingLevels", 12)]
    [InlineData("RouteLevels", 0)]
    [InlineData("RouteLevels", 9)]
    public void A_level_looks_the_same_drawn_the_cheap_way_and_the_plain_way(string sceneName, int level)
    {
        _window.EnsureOpen();
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Ads.AutoCloseInterstitials = true;
        Program.Apply(app, new LaunchOptions { Scene = sceneName, Level = level });
        app.Start(sceneName);
        using var session = new WindowSession(app, app.Log, audio: false);
        app.Store.SetInt(BusBay.Game.State.PictureSettings.RenderScaleKey, 100);
        Renderer.Run(session, 30);
        // Game time stands still, so both pictures are of one moment.
        app.Clock.TimeScale = 0f;
        Renderer.Run(session, 3);
        var cheap = Renderer.Run(session, 1);
        var stats = session.Scene.Stats;
        if (sceneName == "ParkingLevels")
            Assert.InRange(stats.CutDraws, 1, stats.DrawCalls / 4);
        else
            Assert.InRange(stats.PixelLitDraws, 1, stats.DrawCalls - 1);
        Assert.True(stats.Flushes >= 2, $"the view was handed over in {stats.Flushes + 1} parts");

        session.Scene.ShareCorners = false;
        session.Scene.ProgramPerDraw = false;
        session.Scene.TrianglesPerFlush = 0;
        var plain = Renderer.Run(session, 2);
        Assert.Equal(session.Scene.Stats.DrawCalls, session.Scene.Stats.CutDraws);
        Assert.Equal(0, session.Scene.Stats.Flushes);

        int differing = cheap.Differing(plain, 2, out int worst);
        Assert.True(differing <= cheap.Pixels.Length / 2000, $"{differing} pixels differ by more than 2 (worst {worst})");
    }
}
