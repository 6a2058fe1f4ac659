using BusBay.Engine.Rendering;
using BusBay.Engine.Storage;
using BusBay.Game.Aids;
using BusBay.Game.Content;
using BusBay.Game.State;
using Xunit;

namespace BusBay.Game.Tests;

/// <summary>
/// The colour-blind palette must keep apart what the sensors, lines and goals tell, as people with each common kind
/// of colour blindness see them (full red-, green- and blue-blind sight, simulated with the usual linear-light
/// matrices), and the goals and the arrow must stand out from the grass, roads and sky they are seen against.
/// Distances are CIE76 ΔE in L*a*b*; about 20 is a clear difference at a glance.
/// </summary>
public class AidColoursTests
{
    private static readonly float[][,] Sights =
    {
        new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
        new float[,] { { 1f, 0f, 0f }, { 0f, 1f, 0f }, { 0f, 0f, 1f } },
    };

    private static readonly string[] SightNames = { "red-blind", "green-blind", "blue-blind", "full colour" };

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static (float L, float A, float B) Seen(Rgba c, float[,] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float[] o = new float[3];
        for (int i = 0; i < 3; i++) o[i] = Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0f, 1f);
        float x = 0.4124f * o[0] + 0.3576f * o[1] + 0.1805f * o[2];
        float y = 0.2126f * o[0] + 0.7152f * o[1] + 0.0722f * o[2];
        float z = 0.0193f * o[0] + 0.1192f * o[1] + 0.9505f * o[2];
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x / 0.95047f), fy = F(y), fz = F(z / 1.08883f);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float Apart(Rgba a, Rgba b, float[,] sight)
    {
        var p = Seen(a, sight);
        var q = Seen(b, sight);
        return MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }

    private static float Least(IReadOnlyList<(string, Rgba, Rgba)> pairs, out string worst)
    {
        float least = float.MaxValue;
        worst = "";
        foreach (var (name, a, b) in pairs)
            for (int s = 0; s < Sights.Length; s++)
            {
                float d = Apart(a, b, Sights[s]);
                if (d < least) { least = d; worst = name + " (" + SightNames[s] + ")"; }
            }
        return least;
    }

    private static List<(string, Rgba, Rgba)> Stages(AidColours c) => new()
    {
        ("far / near", c.Far, c.Near), ("near / stop", c.Near, c.Stop), ("far / stop", c.Far, c.Stop),
    };

    private static List<(string, Rgba, Rgba)> Backgrounds(AidColours c) => new()
    {
        ("goal / grass", c.Goal, Palette.Grass), ("goal / road", c.Goal, Palette.Asphalt), ("goal / barrier", c.Goal, Palette.Barrier),
        ("goal / cone", c.Goal, Palette.Cone), ("arrow / grass", c.ArrowFace, Palette.Grass), ("arrow / road", c.ArrowFace, Palette.Asphalt),
        ("arrow / sky", c.ArrowFace, Palette.Sky),
    };

    [Fact]
    public void The_colour_blind_stages_stay_apart_for_every_kind_of_sight_where_the_game_s_own_do_not()
    {
        float safe = Least(Stages(AidColours.ColourBlindSafe), out string worst);
        Assert.True(safe >= 30f, $"the colour-blind stages come as close as {safe:0.0} ({worst})");
        // The reason for the choice: green and red run together for a green-blind driver.
        float normal = Least(Stages(AidColours.Normal), out worst);
        Assert.True(normal < 20f, $"the game's own stages stay {normal:0.0} apart ({worst})");
    }

    [Fact]
    public void The_colour_blind_goals_and_arrow_stand_out_from_what_they_are_seen_against()
    {
        float least = Least(Backgrounds(AidColours.ColourBlindSafe), out string worst);
        Assert.True(least >= 20f, $"{worst} are only {least:0.0} apart");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_palette_key_reads_one_as_colour_blind_and_anything_else_as_the_game_s_own(int stored, bool colourBlind)
    {
        var store = SavedSettings.InMemory();
        store.SetInt(OptionKeys.AidPalette, stored);
        Assert.Equal(colourBlind, AidColours.Of(store).ColourBlind);
        Assert.False(AidColours.Of(null).ColourBlind);
    }

    private static bool Has(BusBay.Engine.Rendering.Mesh mesh, Rgba colour)
    {
        foreach (var c in mesh.Colors)
            if (MathF.Abs(c.R - colour.R) < 1e-3f && MathF.Abs(c.G - colour.G) < 1e-3f && MathF.Abs(c.B - colour.B) < 1e-3f) return true;
        return false;
    }

    private static BusBay.Engine.Rendering.Mesh MeshOf(BusBay.Engine.Core.SceneObject o) => o.GetComponent<BusBay.Engine.Rendering.MeshRenderer>()!.Mesh!;

    /// <summary>The gates' banners, the bay's pad and the guide arrow of both level kinds take the chosen colours.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_levels_draw_their_goals_and_arrows_in_the_chosen_colours(bool colourBlind)
    {
        var colours = colourBlind ? AidColours.ColourBlindSafe : AidColours.Normal;
        var other = colourBlind ? AidColours.Normal : AidColours.ColourBlindSafe;
        var run = new ParkingRun(2, store: s => s.SetInt(OptionKeys.AidPalette, colourBlind ? 1 : 0));
        run.Harness.Step();
        var road = MeshOf(run.LevelRoot.Find("Road")!);
        var park = MeshOf(run.LevelRoot.Find("CarParkLook")!);
        Assert.True(Has(road, colours.Goal) && Has(road, colours.LastGoal), "the gates' banners");
        Assert.True(Has(park, colours.Goal), "the bay's pad");
        Assert.False(Has(road, other.Goal) || Has(park, other.Goal));
        var arrow = MeshOf(run.Harness.Object("Planee"));
        Assert.True(Has(arrow, colours.ArrowFace));
        Assert.Contains(colours.GoalName + " bay", run.Harness.Script<BusBay.Game.Parking.ParkingSceneLink>().levelHintText.Text);

        var f = new RouteFixture(0);
        f.App.Store.SetInt(OptionKeys.AidPalette, colourBlind ? 1 : 0);
        f.H.Load(BusBay.Game.Scenes.BuildList.RouteLevels);
        var routeArrow = MeshOf(f.H.Object("GuideArrow").Find("Arrow")!);
        Assert.Equal(colourBlind, Has(routeArrow, AidColours.ColourBlindSafe.ArrowFace));
    }
}
