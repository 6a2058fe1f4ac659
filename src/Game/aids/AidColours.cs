using BusBay.Engine.Rendering;
using BusBay.Engine.Storage;
using BusBay.Game.Content;
using BusBay.Game.State;

namespace BusBay.Game.Aids;

/// <summary>
/// The colours that carry a meaning while driving: the parking sensors' three stages and the reversing camera's
/// distance lines (far, nearer, stop), the guide arrow, and the goals drawn in the levels (checkpoint gates, the
/// target bay's pad). The game's own set runs green, yellow, red; the colour-blind set ("AidPalette" = 1) runs sky
/// blue, yellow, vermilion with a blue goal and a white arrow, which stay apart under every common kind of colour
/// blindness (red-weak, green-weak and blue-weak sight) and stand out from grass, road and sky. No meaning hangs on
/// the colour alone: the sensors also light more bars and show the gap in metres, the lines lie at fixed distances,
/// the gates carry their number of marks.
/// </summary>
public sealed class AidColours
{
    public required Rgba Far { get; init; }
    public required Rgba Near { get; init; }
    public required Rgba Stop { get; init; }
    /// <summary>Where to go: the checkpoint gates' banners and the bay's pad.</summary>
    public required Rgba Goal { get; init; }
    /// <summary>The last gate before the car park.</summary>
    public required Rgba LastGoal { get; init; }
    /// <summary>The guide arrow's face, its rim or sides, and its underside (what the chase view sees of it).</summary>
    public required Rgba ArrowFace { get; init; }
    public required Rgba ArrowRim { get; init; }
    public required Rgba ArrowUnder { get; init; }
    public required bool ColourBlind { get; init; }
    /// <summary>The goals' colour in words, for the texts that name the bay ("the green bay").</summary>
    public required string GoalName { get; init; }

    public static readonly AidColours Normal = new()
    {
        Far = Palette.Go, Near = Palette.Accent, Stop = Palette.Stop, Goal = Palette.Go, LastGoal = Palette.Accent,
        ArrowFace = Palette.Accent, ArrowRim = Palette.AccentDark, ArrowUnder = Palette.AccentDark.Scaled(0.8f), ColourBlind = false,
        GoalName = "green",
    };

    public static readonly AidColours ColourBlindSafe = new()
    {
        Far = Rgba.Hex("#56B4E9"), Near = Rgba.Hex("#F0E442"), Stop = Rgba.Hex("#D55E00"), Goal = Rgba.Hex("#3D7DFF"),
        LastGoal = Rgba.Hex("#F0E442"), ArrowFace = Rgba.Hex("#FFFFFF"), ArrowRim = Rgba.Hex("#16324F"), ArrowUnder = Rgba.Hex("#E4E9F0"),
        ColourBlind = true,
        GoalName = "blue",
    };

    /// <summary>The set the player chose (a value other than 1 is the game's own).</summary>
    public static AidColours Of(SavedSettings? store) =>
        store is not null && DesktopOptions.AidPalette.Read(store) == 1 ? ColourBlindSafe : Normal;

    /// <summary>The colour of a sensor stage (<see cref="DriverAids.Off"/> for none).</summary>
    public Rgba StageColour(SensorStage stage) => stage switch
    {
        SensorStage.Green => Far,
        SensorStage.Yellow => Near,
        SensorStage.Red => Stop,
        _ => DriverAids.Off,
    };
}
