/*
 * Tests the player's levels folder at two depths: LevelShelf.Scan called directly on a folder, and
 * the MyLevels scene run in a harness whose options point at that same folder. Files are written
 * first, then the scan or the scene is started, and nothing is read from the shelf until its Done
 * flag is set, since it fills while the caller goes on. Hostile supplies the mixed folder for both
 * depths, and the letters that start its file names fix the order of the rows. The last test looks
 * only at where the scene stands in the build list.
 */
using System.Diagnostics;
using System.Text;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Engine.Testing;
using BusBay.Engine.UI;
using BusBay.Game.Content;
using BusBay.Game.Garage;
using BusBay.Game.Menus;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Game.Tests;

/// <summary>
/// MY LEVELS and the levels folder: the list reads the folder off the frame thread, shows the first 200 files and how
/// many more there are, gives every level its row (name, kind, author, stars, best time) and every refused file a row
/// with the loader's message; hostile entries (huge, deep, NaN, a pipe, a link to a device, a folder named like a
/// level) neither hang, crash nor slow the list. Picking a level plays it in its mode's scene.
/// </summary>
public sealed class MyLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has an empty folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busbay-levels-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed is left behind rather than failing a test that has
        // already passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// This method hides the System.IO.File class inside the test class, which is why that class is
    /// written out in full below.
    /// </summary>
    private string File(string name) => Path.Combine(_dir, name);

    private static byte[] Park(string title) => PlayerLevelTests.Mine("levels/parking/level01.json", r => { r["title"] = title; r["seed"] = 101; });

    private static byte[] Route(string title) => PlayerLevelTests.Mine("levels/routes/route01.json", r => { r["title"] = title; r["seed"] = 111; });

    /// <summary>
    /// Writes nine entries ending in .json, two of them good levels and seven to be refused, each
    /// for a different reason, plus one text file that must not be counted.
    /// </summary>
    private void Hostile()
    {
        System.IO.File.WriteAllBytes(File("a-park.json"), Park("Car Park Dash"));
        System.IO.File.WriteAllBytes(File("b-route.json"), Route("Ring Road"));
        // The replacement matches compact JSON, with no space after the colon. If the text were
        // not found the file would stay a good level and the radius checks would fail.
        System.IO.File.WriteAllText(File("c-bend.json"), Encoding.UTF8.GetString(Route("Tight")).Replace("\"radius\":20", "\"radius\":3"));
        // Setting the length gives a 52428800-byte file without writing its content.
        using (var huge = System.IO.File.Create(File("d-huge.json"))) huge.SetLength(50L * 1024 * 1024);
        // 200,000 characters stay under the 262144-byte limit, so it is the nesting that gets the
        // file refused and not its size.
        System.IO.File.WriteAllText(File("e-deep.json"), new string('[', 100_000) + new string(']', 100_000));
        System.IO.File.WriteAllText(File("f-nan.json"), System.Text.RegularExpressions.Regex.Replace(Encoding.UTF8.GetString(Route("NaN")), "\"roadWidth\":[0-9.]+", "\"roadWidth\":NaN"));
        // Opening a pipe to read blocks until something writes to it, so a scan that opened it
        // would hang. The wait makes sure the pipe exists before the scan starts.
        using (var p = Process.Start("mkfifo", new[] { File("g-pipe.json") })) p.WaitForExit();
        // Reading /dev/zero never reaches an end, so following the link would never finish.
        System.IO.File.CreateSymbolicLink(File("h-device.json"), "/dev/zero");
        Directory.CreateDirectory(File("i-folder.json"));
        System.IO.File.WriteAllText(File("notes.txt"), "not a level");
    }

    /// <summary>
    /// Needs mkfifo and /dev/zero, hence the special attribute in place of a plain Fact.
    /// </summary>
    [LinuxFilesFact]
    public async Task A_folder_of_hostile_files_gives_every_file_a_line_and_never_hangs()
    {
        Hostile();
        var clock = Stopwatch.StartNew();
        // Awaiting Scan gives a shelf that may still be filling, so Done is polled, with a
        // deadline that turns a hang into a failure.
        var shelf = await LevelShelf.Scan(_dir);
        while (!shelf.Done && clock.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(10);
        Assert.True(shelf.Done, "the scan did not finish");
        // Entries a to i; notes.txt is not among them.
        Assert.Equal(9, shelf.Total);
        Assert.Equal(0, shelf.More);
        string Line(string name) => shelf.Entry(shelf.Names.ToList().IndexOf(name))!.Problem ?? "loaded";
        Assert.Equal("loaded", Line("a-park.json"));
        Assert.Equal("loaded", Line("b-route.json"));
        Assert.Contains("c-bend.json: course[", Line("c-bend.json"));
        Assert.Contains("radius 3 m is below the 12 m the bus can turn", Line("c-bend.json"));
        Assert.Equal("d-huge.json: the file is 52428800 bytes, more than the 262144 a level file can be", Line("d-huge.json"));
        Assert.StartsWith("e-deep.json: the file nests deeper than the 4 levels a level file has", Line("e-deep.json"));
        Assert.StartsWith("f-nan.json: the file is not valid JSON", Line("f-nan.json"));
        Assert.Equal("g-pipe.json: it is a named pipe, not a file", Line("g-pipe.json"));
        Assert.Equal("h-device.json: it is a link; levels are read only from plain files", Line("h-device.json"));
        Assert.Equal("i-folder.json: it is a folder, not a file", Line("i-folder.json"));
    }

    [Fact]
    public async Task Hundreds_of_files_show_the_first_two_hundred_and_say_how_many_more()
    {
        var bytes = Route("Copy");
        // The number is padded to three digits so that name order is number order, which puts
        // level199 last among the 200 shown and leaves 60 over.
        for (int i = 0; i < 260; i++) System.IO.File.WriteAllBytes(File($"level{i:000}.json"), bytes);
        var clock = Stopwatch.StartNew();
        var shelf = await LevelShelf.Scan(_dir);
        while (!shelf.Done && clock.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(10);
        Assert.True(shelf.Done);
        Assert.Equal(260, shelf.Total);
        Assert.Equal(LevelShelf.Shown, shelf.Names.Count);
        Assert.Equal(60, shelf.More);
        Assert.Equal("level000.json", shelf.Names[0]);
        Assert.Equal("level199.json", shelf.Names[^1]);
        for (int i = 0; i < shelf.Names.Count; i++) Assert.True(shelf.Entry(i)!.Ok);
    }

    /// <summary>
    /// Script errors are rethrown so that an exception in the scene fails the test. Store.counter
    /// is static and is reset here, as another test may have changed it.
    /// </summary>
    private Harness List(SavedSettings store)
    {
        var app = BusBayGame.Create(store, seed: 3, options: new GameOptions { LevelsFolder = _dir });
        app.RethrowScriptErrors = true;
        app.Scenes.Mode = BackgroundLoadMode.Inline;
        Store.counter = 0;
        return new Harness(app).Load(BuildList.MyLevels);
    }

    private static void WaitFor(Harness h, MyLevelsList list)
    {
        var clock = Stopwatch.StartNew();
        // The pattern covers both a shelf that does not exist yet and one still being read. Frames
        // go on stepping meanwhile, and the short sleep leaves the scan real time to work.
        while ((list.Shelf is not { Done: true }) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            h.Step();
            Thread.Sleep(2);
        }
        // One more frame lets the list fill its rows from the finished shelf.
        h.Step();
        Assert.True(list.Shelf is { Done: true }, "the list was not read");
    }

    [Fact]
    public void The_list_shows_each_level_with_its_records_and_each_refused_file_with_its_message()
    {
        Hostile();
        var store = SavedSettings.InMemory();
        // Loaded here only to learn its RecordKey, under which the stars and time are stored
        // before the list opens.
        var park = PlayerLevelTests.Load(Park("Car Park Dash"));
        store.SetInt(LevelRecords.StarsKey(park.RecordKey), 2);
        // Times are kept in tenths of a second: 1234 is 123.4 s, shown as 2:03.4.
        store.SetInt(LevelRecords.TimeKey(park.RecordKey), 1234);
        var h = List(store);
        var list = h.Script<MyLevelsList>();
        WaitFor(h, list);
        Assert.Equal("Car Park Dash", list.titles[0].Text);
        Assert.Equal("PARKING  ·  by Test Driver  ·  a-park.json", list.details[0].Text);
        Assert.Equal("BEST 2:03.4", list.bests[0].Text);
        Assert.True(list.starRows[0].ActiveSelf);
        Assert.Equal("Ring Road", list.titles[1].Text);
        Assert.StartsWith("ROUTE", list.details[1].Text);
        Assert.Equal("NOT YET PLAYED", list.bests[1].Text);
        Assert.Equal("c-bend.json  —  NOT LOADED", list.titles[2].Text);
        Assert.Contains("radius 3 m is below the 12 m the bus can turn", list.details[2].Text);
        Assert.False(list.rows[2].GetComponent<Button>()!.Enabled);
        Assert.Equal("2 levels  ·  7 refused", list.status.Text);
        // Nine entries at six to a page. On the second page the third row is therefore the ninth
        // entry, i-folder.json, and the fourth row is hidden.
        Assert.Equal("1 / 2", list.pageLabel.Text);
        h.Press("MyLevelsList.NextPage");
        h.Step();
        Assert.Equal("i-folder.json  —  NOT LOADED", list.titles[2].Text);
        Assert.False(list.rows[3].ActiveSelf);

        // Picking a level: its own choice, not the game's level numbers, and its mode's loading overlay.
        h.Press("MyLevelsList.PreviousPage");
        h.Step();
        // A value that picking a player's level must leave alone, to show that the choice travels
        // through MyLevelsList.Chosen instead.
        LevelSelection2.LevelNo = 4;
        list.Play(1);
        Assert.Equal("Ring Road", MyLevelsList.Chosen!.Title);
        Assert.Equal(4, LevelSelection2.LevelNo);
        Assert.True(list.routeLoading.ActiveSelf);
        Assert.False(list.parkingLoading.ActiveSelf);
        h.StepUntil(() => h.Scene.Name == BuildList.RouteLevels, 10f);
        Assert.Equal(BuildList.RouteLevels, h.Scene.Name);
        Assert.Equal("Ring Road", h.Text("LevelTitle"));
    }

    [Fact]
    public void A_list_with_no_folder_or_an_empty_one_says_what_to_do()
    {
        var h = List(SavedSettings.InMemory());
        var list = h.Script<MyLevelsList>();
        // An empty folder still ends in a finished shelf, so the same wait works with no files.
        WaitFor(h, list);
        Assert.StartsWith("No levels yet: put level files (.json) in the folder below", list.status.Text);
        Assert.Contains(_dir, list.folderLine.Text);
        Assert.All(list.rows, r => Assert.False(r.ActiveSelf));
        h.Press("MyLevelsList.Back").Step();
        Assert.Equal(BuildList.ModeSelection, h.Scene.Name);
        // The mode selection's third card leads here.
        h.Press("ModeSelection.MyLevels").Step();
        Assert.Equal(BuildList.MyLevels, h.Scene.Name);
    }

    [Fact]
    public void The_scene_comes_after_the_games_own_scenes_in_the_build_list()
    {
        // Added after the others, so no scene moved; the replay viewer, added later still, comes after it.
        var app = BusBayGame.Create(SavedSettings.InMemory());
        var names = app.Scenes.BuildList.Select(e => e.Name).ToList();
        Assert.Equal(BuildList.Splash, names[0]);
        // Pins MyLevels directly behind PropsOrbit and the replay viewer at the very end, so a
        // scene added between or after them fails here.
        Assert.Equal(names.IndexOf(BuildList.PropsOrbit) + 1, names.IndexOf(BuildList.MyLevels));
        Assert.Equal(BuildList.ReplayViewer, names[^1]);
    }
}
