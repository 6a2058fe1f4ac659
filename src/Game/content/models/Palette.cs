/*
 * Holds the shared colours for the interface, the world and building facades as static values.
 * Each hex string is parsed once, when the class is initialised, and later reads only fetch the
 * stored result. No entry is computed from another, so related shades must be retuned by hand. An
 * exception while parsing one string would make the whole class unusable, not just that colour.
 */
using BusBay.Engine.Rendering;

namespace BusBay.Game.Content;

/// <summary>The game's colours: one coherent palette for the world and the interface.</summary>
public static class Palette
{
    // Interface
    public static readonly Rgba Ink = Rgba.Hex("#1B2430");
    /// <summary>
    /// Eight digits instead of six: the last pair, EE, is alpha, 238 of 255, so about 93% opaque.
    /// </summary>
    public static readonly Rgba PanelDark = Rgba.Hex("#1E2A3AEE");
    public static readonly Rgba PanelLight = Rgba.Hex("#F5F1E8");
    /// <summary>
    /// Alpha CC is 204 of 255, or 80%, so what lies beneath still shows through.
    /// </summary>
    public static readonly Rgba Overlay = Rgba.Hex("#0D141CCC");
    public static readonly Rgba Accent = Rgba.Hex("#FFB627");     // school-bus yellow
    /// <summary>
    /// Not a uniform scaling of Accent: red drops from 255 to 224, but blue from 39 to 11.
    /// </summary>
    public static readonly Rgba AccentDark = Rgba.Hex("#E08E0B");
    public static readonly Rgba Go = Rgba.Hex("#2EBD6B");
    public static readonly Rgba GoDark = Rgba.Hex("#1E8E4E");
    public static readonly Rgba Stop = Rgba.Hex("#E5484D");
    public static readonly Rgba StopDark = Rgba.Hex("#B3262B");
    public static readonly Rgba Sky = Rgba.Hex("#3FA7F5");
    public static readonly Rgba SkyDark = Rgba.Hex("#1D73C2");
    public static readonly Rgba Muted = Rgba.Hex("#8A96A8");
    public static readonly Rgba Text = Rgba.Hex("#FFFFFF");
    /// <summary>
    /// Same value as Ink but parsed separately, so changing one leaves the other as it was.
    /// </summary>
    public static readonly Rgba TextDark = Rgba.Hex("#1B2430");
    public static readonly Rgba Coin = Rgba.Hex("#FFD23F");

    // World
    public static readonly Rgba Asphalt = Rgba.Hex("#4A4F57");
    public static readonly Rgba AsphaltDark = Rgba.Hex("#3A3E45");
    public static readonly Rgba RoadLine = Rgba.Hex("#F4F1E6");
    public static readonly Rgba RoadYellow = Rgba.Hex("#F2C230");
    public static readonly Rgba Curb = Rgba.Hex("#B9B4AA");
    public static readonly Rgba Grass = Rgba.Hex("#7DBA57");
    public static readonly Rgba GrassDark = Rgba.Hex("#5E9A40");
    public static readonly Rgba Dirt = Rgba.Hex("#B59566");
    public static readonly Rgba Water = Rgba.Hex("#3C8DC4");
    public static readonly Rgba Sand = Rgba.Hex("#E6D2A0");
    public static readonly Rgba Concrete = Rgba.Hex("#C9C5BC");
    public static readonly Rgba Leaf = Rgba.Hex("#4E9F3D");
    public static readonly Rgba LeafLight = Rgba.Hex("#76C04E");
    public static readonly Rgba Trunk = Rgba.Hex("#7A5232");
    public static readonly Rgba Barrier = Rgba.Hex("#E8483B");
    public static readonly Rgba BarrierWhite = Rgba.Hex("#F7F7F2");
    public static readonly Rgba Cone = Rgba.Hex("#FF7A1A");
    public static readonly Rgba Metal = Rgba.Hex("#9EA7B3");
    public static readonly Rgba Glass = Rgba.Hex("#2B3F55");
    public static readonly Rgba GlassLight = Rgba.Hex("#6F93B5");
    public static readonly Rgba Tyre = Rgba.Hex("#22252A");
    public static readonly Rgba Hub = Rgba.Hex("#C8CDD3");
    public static readonly Rgba Headlight = Rgba.Hex("#FFF6D5");
    /// <summary>
    /// A separate red from Stop and Barrier, so retuning those does not alter it.
    /// </summary>
    public static readonly Rgba TailLight = Rgba.Hex("#D9262B");

    /// <summary>Facade colours for buildings.</summary>
    public static readonly Rgba[] Facades =
    {
        Rgba.Hex("#E9C46A"), Rgba.Hex("#F4A261"), Rgba.Hex("#E76F51"), Rgba.Hex("#8AB17D"),
        Rgba.Hex("#A8DADC"), Rgba.Hex("#D4A5A5"), Rgba.Hex("#CDB4DB"), Rgba.Hex("#F1FAEE"),
    };
}
