/*
 * Runs the game in-process through CommandLineTests.RunInProcess with --level-file and checks the
 * exit code, standard error and saved settings. Write makes the level files by editing a shipped
 * level's JSON, so each case differs from a playable level only in what it edits. The refusal
 * cases expect exit 2 and a message; the parking case plays to the end, then reads settings.json
 * back.
 */
using System.Text;
using System.Text.Json.Nodes;
using BusBay.Engine.Storage;
using BusBay.Game.Content;

namespace BusBay.Desktop.Tests;

/// <summary>--level-file plays one level file directly: a refused file ends the program with exit 2 and the loader's
/// message; a good one plays in its mode's scene (the autopilot drives it with --demo) and books its own records.</summary>
public sealed class LevelFileCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own folder and
    /// Dispose removes it with whatever the run wrote there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busbay-levelfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The file name matters to callers, because the expected messages quote it.
    /// </summary>
    private string Write(string name, string shipped, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(LevelFiles.ShippedBytes(shipped))!.AsObject();
        edit(root);
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(root.ToJsonString()));
        return path;
    }

    [Theory]
    [InlineData("bend", "Bus Bay: bend.json: course[")]
    [InlineData("missing", "Bus Bay: missing.json: there is no file there")]
    [InlineData("with --level", "Bus Bay: --level-file plays its own level; it cannot be combined with --level.")]
    [InlineData("with the other scene", "Bus Bay: --level-file good.json is a route; it plays in RouteLevels, not ParkingLevels.")]
    public void A_file_that_cannot_be_played_ends_the_program_with_exit_2_and_says_why(string what, string message)
    {
        // Only the first turn is tightened, to 3 m against the 12 m minimum. The expected message
        // stops at "course[", so the step's index is not pinned.
        string bend = Write("bend.json", "levels/routes/route01.json", r => r["course"]!.AsArray().First(step => (string)step!["step"]! == "turn")!["radius"] = 3);
        string good = Write("good.json", "levels/routes/route01.json", r => r["title"] = "Good");
        var args = what switch
        {
            "bend" => new[] { "--level-file", bend },
            "missing" => new[] { "--level-file", Path.Combine(_dir, "missing.json") },
            "with --level" => new[] { "--level-file", good, "--level", "2" },
            _ => new[] { "--level-file", good, "--scene", "ParkingLevels" },
        };
        var (code, _, stderr) = CommandLineTests.RunInProcess(args.Concat(new[] { "--headless", "--frames", "5", "--data-dir", _dir }).ToArray());
        Assert.Equal(2, code);
        Assert.StartsWith(message, stderr);
        if (what == "bend") Assert.Contains("radius 3 m is below the 12 m the bus can turn", stderr);
    }

    [Fact]
    public void The_demo_drives_a_players_parking_level_to_its_bay_and_books_its_own_key()
    {
        string file = Write("hop.json", "levels/parking/level02.json", r => { r["title"] = "Hop"; r["seed"] = 42; });
        // Reading the same file here gives the hash that the saved keys are built from.
        var load = LevelFiles.ReadFile(file);
        Assert.True(load.Ok, load.Problem);
        string data = Path.Combine(_dir, "data");
        var (code, _, stderr) = CommandLineTests.RunInProcess("--level-file", file, "--demo", "--headless", "--frames", "7200", "--data-dir", data);
        Assert.True(code == 0, stderr);
        // The test never creates this data folder, so finding levels in it shows the run did.
        Assert.True(Directory.Exists(Path.Combine(data, "levels")));
        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "settings.json")))!["values"]!.AsObject();
        Assert.Equal(1, (int)saved["u" + load.Hash]!);
        Assert.InRange((int)saved["Stars_u" + load.Hash]!, 1, 3);
        // Progress must not also land under keys with these other prefixes.
        Assert.DoesNotContain(saved, kv => kv.Key.StartsWith("lvl", StringComparison.Ordinal) || kv.Key.StartsWith("Stars_lv", StringComparison.Ordinal));
    }
}
