/*
 * Checks that the paint buttons recolour the right bus and nothing else. Fixture builds a small
 * scene around one ColorChangeScript; the first tests call its handlers directly and read the
 * outcome with Drawn. The later tests load the garage through a Harness and press buttons by
 * handler name, then look at the bus bodies and at the ring and colour name of each bus's panel.
 * There the order of presses matters: Store.Right and Store.Left change the bus on display, and
 * the next colour press paints that bus.
 */
using BusBay.Engine.Core;
using BusBay.Engine.Rendering;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Garage;

namespace BusBay.Game.Tests;

public class PaintShopTests
{
    /// <summary>
    /// Red, Green and SeeThrough feed both Fixture and the expected values. The other five colours
    /// are written out twice, in Fixture and in Handlers, and the two copies must stay equal.
    /// </summary>
    private static readonly Rgba Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Rgba Green = new(0.1f, 0.8f, 0.2f);
    private static readonly Rgba SeeThrough = new(0.2f, 0.4f, 0.6f, 0f);

    /// <summary>A tiny scene: a paint script aimed at <paramref name="target"/> ("Body" with a renderer, "Bare"
    /// without one but with a painted child, or nothing), and a "Twin" sharing the body's material.</summary>
    private static (Harness H, ColorChangeScript Paint) Fixture(string target)
    {
        var app = BusBayGame.Create(SavedSettings.InMemory());
        app.Scenes.Add("PaintFixture", scene =>
        {
            // One Material object goes to all three renderers, so a handler that wrote into it
            // would also turn the twin and the bare object's child.
            var shared = new Material("paint", Rgba.White);
            var body = scene.CreateObject("Body");
            body.AddComponent(new MeshRenderer { SharedMaterial = shared });
            var twin = scene.CreateObject("Twin");
            twin.AddComponent(new MeshRenderer { SharedMaterial = shared });
            var bare = scene.CreateObject("Bare");
            bare.CreateChild("Child").AddComponent(new MeshRenderer { SharedMaterial = shared });
            // A name other than these two gives null, so "None" stands for a script whose target
            // was not assigned.
            var targetObject = target switch { "Body" => body, "Bare" => bare, _ => null };
            // All eight colours differ, so a handler that read the wrong field would fail its
            // comparison.
            scene.CreateObject("Paint").AddComponent(new ColorChangeScript
            {
                TargetObject = targetObject,
                Color_red = Red,
                Color_green = Green,
                Color_blue = new Rgba(0.1f, 0.2f, 0.9f),
                Color_yellow = new Rgba(1f, 0.8f, 0.1f),
                Color_Sg = new Rgba(0.1f, 0.7f, 0.6f),
                pnk = SeeThrough,
                Silver = new Rgba(0.75f, 0.77f, 0.8f),
                metallic = new Rgba(0.3f, 0.33f, 0.38f, 0.5f),
            });
        });
        var h = new Harness(app).Load("PaintFixture");
        return (h, h.Script<ColorChangeScript>());
    }

    /// <summary>
    /// Searches children too, so it can read "Bare", whose only renderer sits on its child. It
    /// takes the drawn material rather than the shared one, because a painted renderer draws with
    /// its own copy.
    /// </summary>
    private static Rgba Drawn(Harness h, string name) => h.Object(name).GetComponentInChildren<MeshRenderer>()!.DrawnMaterial.Color;

    public static TheoryData<string, Rgba> Handlers() => new()
    {
        { nameof(ColorChangeScript.SetColor_Red), Red },
        { nameof(ColorChangeScript.SetColor_Green), Green },
        { nameof(ColorChangeScript.SetColor_Blue), new Rgba(0.1f, 0.2f, 0.9f) },
        { nameof(ColorChangeScript.SetColor_Yellow), new Rgba(1f, 0.8f, 0.1f) },
        { nameof(ColorChangeScript.SetColor_Sg), new Rgba(0.1f, 0.7f, 0.6f) },
        { nameof(ColorChangeScript.SetColor_Pnk), SeeThrough },           // alpha 0 is applied as it is
        { nameof(ColorChangeScript.SetColor_Silver), new Rgba(0.75f, 0.77f, 0.8f) },
        { nameof(ColorChangeScript.SetColor_Metallic), new Rgba(0.3f, 0.33f, 0.38f, 0.5f) },
    };

    /// <summary>
    /// Finds the handler by name through reflection, so it must be public and take no arguments;
    /// for an unknown name GetMethod gives null and the call throws.
    /// </summary>
    private static void Call(ColorChangeScript paint, string handler) =>
        typeof(ColorChangeScript).GetMethod(handler)!.Invoke(paint, null);

    [Theory]
    [MemberData(nameof(Handlers))]
    public void Each_handler_paints_its_own_colour_on_the_target_alone(string handler, Rgba expected)
    {
        var (h, paint) = Fixture("Body");
        Call(paint, handler);
        Assert.Equal(expected, Drawn(h, "Body"));
        // The body's own copy changed; the twin that shares the material keeps its colour.
        Assert.True(h.Object("Body").GetComponent<MeshRenderer>()!.HasOwnMaterial);
        Assert.Equal(Rgba.White, Drawn(h, "Twin"));
        Assert.Equal(Rgba.White, h.Object("Twin").GetComponent<MeshRenderer>()!.SharedMaterial.Color);
        // A handler reports a missing target or renderer in the log and does not throw, so the log
        // has to be checked as well.
        Assert.DoesNotContain(h.App.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("None", "Traget Object is not assigned!")]
    [InlineData("Bare", "Traget Object has no renderer!")] // a renderer on a child does not count
    public void Without_a_target_or_its_renderer_every_handler_logs_and_changes_nothing(string target, string line)
    {
        var (h, paint) = Fixture(target);
        foreach (var row in Handlers()) Call(paint, (string)row[0]);
        // One error for each of the eight rows in Handlers: a silent handler or one that logs
        // twice changes the count, and so does a new row. The text must match exactly, "Traget"
        // included.
        Assert.Equal(8, h.App.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == line));
        Assert.Equal(Rgba.White, Drawn(h, "Body"));
        Assert.Equal(Rgba.White, Drawn(h, "Twin"));
        Assert.Equal(Rgba.White, Drawn(h, "Bare"));
    }

    [Fact]
    public void The_second_colour_wins()
    {
        var (h, paint) = Fixture("Body");
        paint.SetColor_Red();
        paint.SetColor_Green();
        Assert.Equal(Green, Drawn(h, "Body"));
    }

    [Fact]
    public void In_the_garage_each_bus_has_its_own_panel_and_paint()
    {
        var h = new Harness(BusBayGame.Create(SavedSettings.InMemory())).Load("Garage");
        // Looks the body up afresh on each call, so it gives the colour of the moment, also after
        // the scene has been loaded again.
        Rgba Body(int i) => h.Object($"Stand{i}").Find($"Bus{i}/Body")!.GetComponent<MeshRenderer>()!.DrawnMaterial.Color;

        h.Press("ColorChangeScript.SetColor_Red");
        // Kept as a value, to show later that painting bus 1 left bus 0 as it was.
        var red = Body(0);
        Assert.NotEqual(BusModels.Paint(0), red);
        Assert.Equal(BusModels.Paint(1), Body(1));
        // The glass, tyres and lamps are not paint: they keep their materials.
        Assert.Same(Materials.Standard, h.Object("Stand0").Find("Bus0/Trim")!.GetComponent<MeshRenderer>()!.DrawnMaterial);

        // Swaps the panels as well as the bus, so the same handler names now reach the second
        // bus's script.
        h.Press("Store.Right");
        Assert.True(h.IsActive("Paint1"));
        Assert.False(h.IsActive("Paint0"));
        h.Press("ColorChangeScript.SetColor_Blue");
        h.Press("ColorChangeScript.SetColor_Silver");
        Assert.NotEqual(BusModels.Paint(1), Body(1));
        Assert.NotEqual(red, Body(1));
        Assert.Equal(red, Body(0));

        // The colour lasts only as long as the scene: coming back shows the bus as built.
        h.Load("MainMenu");
        h.Load("Garage");
        Assert.Equal(BusModels.Paint(0), Body(0));
        Assert.Equal(BusModels.Paint(1), Body(1));
    }

    private static PaintMarker Marker(Harness h, int bus) => h.Object($"Paint{bus}").GetComponent<PaintMarker>()!;

    /// <summary>
    /// "PaintMarker" is here the name of a child object, the ring itself; the component of that
    /// name, which Marker returns, sits on the panel above it.
    /// </summary>
    private static SceneObject Ring(Harness h, int bus) => h.Object($"Paint{bus}").Find("PaintMarker")!;

    [Theory]
    [InlineData(nameof(ColorChangeScript.SetColor_Red), "Red", "RED")]
    [InlineData(nameof(ColorChangeScript.SetColor_Blue), "Blue", "BLUE")]
    [InlineData(nameof(ColorChangeScript.SetColor_Green), "Green", "GREEN")]
    [InlineData(nameof(ColorChangeScript.SetColor_Yellow), "Yellow", "YELLOW")]
    [InlineData(nameof(ColorChangeScript.SetColor_Sg), "SeaGreen", "SEA GREEN")]
    [InlineData(nameof(ColorChangeScript.SetColor_Pnk), "Pink", "PINK")]
    [InlineData(nameof(ColorChangeScript.SetColor_Silver), "Silver", "SILVER")]
    [InlineData(nameof(ColorChangeScript.SetColor_Metallic), "Metallic", "METALLIC")]
    public void The_garage_marks_the_colour_button_the_bus_wears(string handler, string swatch, string name)
    {
        var h = new Harness(BusBayGame.Create(SavedSettings.InMemory())).Load("Garage").Step(2);
        // As it comes from the factory the bus wears none of the eight colours: no ring, and the name says so.
        Assert.False(Ring(h, 0).ActiveSelf);
        Assert.Equal(PaintMarker.FactoryName, h.Text("ColourName"));

        // Another colour first, so the ring has to move to the one pressed last.
        h.Press(handler == nameof(ColorChangeScript.SetColor_Red) ? "ColorChangeScript.SetColor_Blue" : "ColorChangeScript.SetColor_Red");
        h.Press("ColorChangeScript." + handler).Step();
        Assert.True(Ring(h, 0).ActiveInHierarchy);
        var button = h.Object("Paint0").Find(swatch)!;
        Assert.Equal(button.Transform.Position, Ring(h, 0).Transform.Position);
        Assert.Equal(name, h.Text("ColourName"));
    }

    [Fact]
    public void The_colour_mark_follows_the_bus_on_display()
    {
        var h = new Harness(BusBayGame.Create(SavedSettings.InMemory())).Load("Garage").Step(2);
        h.Press("ColorChangeScript.SetColor_Green").Step();
        // Marked counts from 0 in the order of the rows above: Red 0, Blue 1, Green 2, up to Pink
        // 5. Handlers lists the colours in another order, so its positions do not fit here.
        Assert.Equal(2, Marker(h, 0).Marked);

        // The next bus keeps its factory paint, so its panel shows no ring; painting it marks its own button.
        h.Press("Store.Right").Step();
        Assert.False(Ring(h, 1).ActiveSelf);
        // With no button marked the index is -1, since 0 already means the first button.
        Assert.Equal(-1, Marker(h, 1).Marked);
        // Each panel has a ColourName label of its own, so the lookup starts from Paint1 to read
        // the right one.
        Assert.Equal(PaintMarker.FactoryName, h.Object("Paint1").Find("ColourName")!.GetComponent<Label>()!.Text);
        h.Press("ColorChangeScript.SetColor_Pnk").Step();
        Assert.Equal(5, Marker(h, 1).Marked);
        Assert.Equal("PINK", h.Object("Paint1").Find("ColourName")!.GetComponent<Label>()!.Text);

        // Back on the first bus its green is still marked.
        h.Press("Store.Left").Step();
        Assert.True(Ring(h, 0).ActiveInHierarchy);
        Assert.Equal(2, Marker(h, 0).Marked);
        Assert.Equal(h.Object("Paint0").Find("Green")!.Transform.Position, Ring(h, 0).Transform.Position);
    }
}
