/*
 * Runs the game's command line inside the test process and judges it by its exit code, its error
 * output and the files it leaves on disk. Each test case gets a test object of its own, so the
 * constructor makes a fresh temporary folder and Dispose removes it. One test chains two runs, the
 * second playing a file the first wrote; another feeds the command line files spoilt on purpose,
 * made from the bytes GoodReplay builds.
 */
using BusBay.Game.Replays;

namespace BusBay.Desktop.Tests;

/// <summary><c>--replay FILE</c>: a file the game can play opens the viewer (headless too); one it cannot ends the
/// game with 2 and the reason. A level run by the autopilot leaves its replays in the data folder.</summary>
public sealed class ReplayCommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "busbay-replay-cli-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
        // A folder that cannot be deleted does not fail the test; the random part of its name
        // keeps leftovers from meeting a later run.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_level_driven_headless_leaves_its_replays_and_the_ghost_opens_in_the_viewer()
    {
        string data = Path.Combine(_dir, "data");
        var (code, _, stderr) = CommandLineTests.RunInProcess("--headless", "--demo", "--scene", "ParkingLevels", "--level", "1", "--frames", "4800", "--data-dir", data);
        Assert.True(code == 0, stderr);
        string replays = Path.Combine(data, ReplayStore.FolderName);
        // The ghost is handed to the second run by its full path, and that run has another data
        // folder, so it cannot depend on finding the file in its own.
        string ghost = Path.Combine(replays, ReplayStore.GhostName(LevelId.Parking(1)));
        Assert.True(File.Exists(ghost));
        Assert.True(File.Exists(Path.Combine(replays, ReplayStore.ParName(LevelId.Parking(1), 0))));
        Assert.Single(Directory.GetFiles(replays, "run-*.bbr"));

        (code, _, stderr) = CommandLineTests.RunInProcess("--headless", "--replay", ghost, "--frames", "120", "--data-dir", Path.Combine(_dir, "other"));
        Assert.True(code == 0, stderr);
    }

    /// <summary>
    /// Each row pairs a case of the switch below with words the error output must contain. A row
    /// without a case would leave no file behind and so act like "missing".
    /// </summary>
    public static TheoryData<string, string> Unplayable() => new()
    {
        { "truncated", "truncated" },
        { "missing", "no such file" },
        { "link", "link" },
        { "folder", "folder" },
        { "not a replay", "not a Bus Bay replay" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_replay_the_game_cannot_play_exits_2_with_the_reason(string what, string reason)
    {
        string file = Path.Combine(_dir, "run.bbr");
        var good = GoodReplay();
        switch (what)
        {
            // Keeps the first third, rounded down (1000 bytes would leave 333), so the start is
            // still a replay's and only the end is gone.
            case "truncated": File.WriteAllBytes(file, good[..(good.Length / 3)]); break;
            case "missing": break;
            case "link":
                // The target holds the whole replay, so only the link can be the reason for
                // refusing it.
                string real = Path.Combine(_dir, "real.bbr");
                File.WriteAllBytes(real, good);
                File.CreateSymbolicLink(file, real);
                break;
            case "folder": Directory.CreateDirectory(file); break;
            case "not a replay": File.WriteAllText(file, "{ \"format\": 1 }"); break;
        }
        var (code, stdout, stderr) = CommandLineTests.RunInProcess("--headless", "--replay", file, "--frames", "10", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, code);
        Assert.Contains("the replay cannot be played", stderr);
        Assert.Contains(reason, stderr);
        Assert.Equal("", stdout);
        // Nothing was started: no data folder was made.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void Replay_and_scene_do_not_go_together()
    {
        var (code, _, stderr) = CommandLineTests.RunInProcess("--replay", "x.bbr", "--scene", "MainMenu");
        Assert.Equal(2, code);
        // An unplayable file ends with 2 as well, so the code alone would not show which complaint
        // was made.
        Assert.Contains("--replay", stderr);
    }

    private static byte[] GoodReplay()
    {
        var level = LevelId.Parking(1);
        var frames = new ReplayFrame[100];
        // The bus moves 0.2 along X per frame, from -159.85 to -140.05 at frame 99.
        for (int i = 0; i < frames.Length; i++)
            frames[i] = new ReplayFrame { Position = new System.Numerics.Vector3(-159.85f + i * 0.2f, 0.2f, 0f), Rotation = System.Numerics.Quaternion.Identity };
        // The level's version is read from the game's own catalog, so the header keeps matching
        // when the level changes.
        var header = new ReplayHeader
        {
            Level = level, LevelVersion = new CatalogLevelVersions(BusBay.Game.Content.LevelCatalog.Game).VersionOf(level)!, Bus = 0,
            GameVersion = ReplayFormat.GameVersion, Stars = 1, Tenths = 20, RecordedAt = 1,
        };
        return ReplayFormat.Write(new Replay(header, frames, Array.Empty<ReplayEvent>()));
    }
}
