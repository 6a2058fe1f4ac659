using System.Numerics;
using BusBay.Engine.Core;
using BusBay.Game.Content;
using BusBay.Game.Menus;
using BusBay.Game.Parking;
using BusBay.Game.Route;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Editor;

/// <summary>
/// A test drive of the level in the editor: it is played in its level scene by that scene's rules (as a player's level
/// is), from the start or from a checkpoint, which then counts as the last one passed. It writes no stored key: the
/// store takes every write into a scratch layer (coins booked and continues paid count against that copy of the
/// balance, completions, records and settings alike) that is dropped when the drive ends. The game's own level
/// choices are not touched. Its panels carry one more button, EDITOR, back to the editor with the level and its
/// history as they were; every other button does what it always does, and whatever scene it leads to ends the drive.
/// </summary>
public sealed class TestDrive
{
    private PlayerLevel? _chosenBefore;
    private Action<Scene>? _watch;

    /// <summary>The level driven.</summary>
    public PlayerLevel Level { get; private init; } = null!;

    /// <summary>The parking checkpoint (1 to 3) the drive starts from, or 0 for the start.</summary>
    public int Checkpoint { get; private init; }

    /// <summary>For a route: how far along the course the checkpoint the drive starts from lies, or null for the start.</summary>
    public float? RouteFrom { get; private init; }

    /// <summary>Whether the drive is on (until a scene other than its level scene goes live, or EDITOR is pressed).</summary>
    public bool Active { get; private set; }

    /// <summary>The test drive going on in the app that runs or builds <paramref name="scene"/>, or null.</summary>
    public static TestDrive? Of(Scene scene) => (scene.Services ?? scene.App?.Services)?.Get<TestDrive>() is { Active: true } d ? d : null;

    public static TestDrive? Of(App app) => app.Services.Get<TestDrive>() is { Active: true } d ? d : null;

    /// <summary>The scene a level of <paramref name="kind"/> is driven in.</summary>
    public static string SceneOf(LevelKind kind) => kind == LevelKind.Parking ? BuildList.ParkingLevels : BuildList.RouteLevels;

    /// <summary>Starts a drive of <paramref name="level"/> (its file's level, checked) and loads its level scene.</summary>
    public static TestDrive Begin(App app, LevelFile level, int checkpoint, float? routeFrom, ParkingLevelLayout? layout)
    {
        Of(app)?.End(app);
        var drive = new TestDrive
        {
            Level = new PlayerLevel("(test drive)", level, LevelFiles.Hash(level), layout),
            Checkpoint = checkpoint,
            RouteFrom = routeFrom,
            Active = true,
            _chosenBefore = MyLevelsList.Chosen,
        };
        app.Services.Set(drive);
        // From here on nothing reaches the saved settings.
        app.Store.BeginScratch();
        MyLevelsList.Chosen = drive.Level;
        string sceneName = SceneOf(level.Kind);
        drive._watch = scene =>
        {
            if (scene.Name != sceneName) drive.End(app);
        };
        app.SceneChanged += drive._watch;
        app.Scenes.Load(sceneName);
        return drive;
    }

    /// <summary>Ends the drive: what it wrote is dropped, the player's level choice is as it was.</summary>
    public void End(App app)
    {
        if (!Active) return;
        Active = false;
        if (_watch is not null) app.SceneChanged -= _watch;
        _watch = null;
        app.Store.EndScratch();
        if (ReferenceEquals(MyLevelsList.Chosen, Level)) MyLevelsList.Chosen = _chosenBefore;
    }

    /// <summary>The panels' EDITOR: the drive ends and the editor comes back with the level and its history.</summary>
    public static void Editor(App app)
    {
        Of(app)?.End(app);
        app.Scenes.Load(BuildList.LevelEditor);
    }

    /// <summary>Where a route drive from <paramref name="along"/> metres starts: the lane's line and heading there.</summary>
    public static (Vector3 Position, float Yaw) RouteStart(RouteLevelPlan plan, float along)
    {
        var c = plan.Layout();
        return (c.DrivePoint(along), c.YawAt(along));
    }
}
