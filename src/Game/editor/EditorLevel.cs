using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>
/// The level being made in the editor, as one value: what the player calls it, who made it and what it is about, and
/// the level itself. Every edit makes a new value (the history keeps the old ones), so two equal values are two
/// equal files.
/// </summary>
public sealed record EditorLevel(string Name, string Author, string Description, ParkingLevelRow Parking)
{
    /// <summary>The longest name, author and description the editor takes.</summary>
    public const int NameLength = 40, AuthorLength = 40, DescriptionLength = 160;

    /// <summary>A new parking level to start from: the first level's poses and an easy road.</summary>
    public static EditorLevel NewParking() => new("My level", "", "", ParkingLevels.Rows[0] with { Seed = 101 });

    /// <summary>One of the game's own parking levels, as a template: the same level under a name of its own.</summary>
    public static EditorLevel FromGameLevel(ParkingLevelRow row) =>
        new("Level " + row.Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + " copy", "", "", row);
}
