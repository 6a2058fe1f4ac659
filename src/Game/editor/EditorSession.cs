using System.Numerics;
using BusBay.Game.Content;
using BusBay.Engine.Core;

namespace BusBay.Game.Editor;

/// <summary>
/// The editor's own state, kept on the app (never in a shared field) so that it outlives the editor scene while the
/// level is test-driven: the level and its history, where it came from, what is selected and how the plan is viewed.
/// </summary>
public sealed class EditorSession
{
    public EditorSession(EditorLevel level, bool saved = false)
    {
        History = new EditHistory<EditorLevel>(level, saved);
    }

    public EditHistory<EditorLevel> History { get; }

    public EditorLevel Level => History.Current;

    /// <summary>The handle selected on the plan.</summary>
    public ParkingHandle Selected { get; set; } = ParkingHandle.None;

    /// <summary>The step of a route's course selected (-1: none).</summary>
    public int SelectedStep { get; set; } = -1;

    /// <summary>Snapping to the grid (whole metres, 15° steps) is on.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>The last check the autopilot drove, and the level it drove: it holds for the level as long as the level
    /// is that one.</summary>
    public (EditorLevel Content, CheckReport Report)? Checked { get; set; }

    /// <summary>The check's report when it was made on the level as it stands now (names and notes aside), or null.</summary>
    public CheckReport? CheckOfLevel => Checked is { } c && Equals(c.Content, Level.Content) ? c.Report : null;

    /// <summary>The file in the levels folder the level was opened from or last saved to (null: a new level, or one of
    /// the game's own, which is saved as a new file).</summary>
    public string? FileName { get; set; }

    /// <summary>The players' levels folder the editor saves into (null: saving is not possible, the game runs without
    /// a data folder of its own).</summary>
    public string? LevelsFolder { get; set; }

    /// <summary>Where the plan was looked at (null until the editor has shown it once).</summary>
    public (Vector2 Center, float HalfHeight)? View { get; set; }

    /// <summary>The session the editor works on: the one the app holds, or a new level.</summary>
    public static EditorSession Of(App app)
    {
        var s = app.Services.Get<EditorSession>();
        if (s is null)
        {
            s = new EditorSession(EditorLevel.NewParking()) { LevelsFolder = DefaultFolder(app) };
            app.Services.Set(s);
        }
        return s;
    }

    /// <summary>Starts the editor on <paramref name="level"/> (the next time the editor scene opens): a new level, one of
    /// the game's own as a template, or a player's file (<paramref name="fileName"/>, which saving replaces).</summary>
    public static EditorSession Start(App app, EditorLevel level, string? fileName = null)
    {
        var s = new EditorSession(level, saved: fileName is not null) { FileName = fileName, LevelsFolder = DefaultFolder(app) };
        app.Services.Set(s);
        return s;
    }

    /// <summary>The level the editor scene being built will open on (the builder picks the editor's kind by it).</summary>
    public static EditorLevel LevelFor(Scene scene)
    {
        var services = scene.Services ?? scene.App?.Services;
        return services?.Get<EditorSession>()?.Level ?? EditorLevel.NewParking();
    }

    /// <summary>The players' levels folder the game reads MY LEVELS from (the host makes it in the data folder), or null.</summary>
    private static string? DefaultFolder(App app) => app.Options().LevelsFolder;
}
