/*
 * Checks the game's command line from reading the arguments to the exit code and the messages. The
 * tests work at three depths: some call the parser or a folder rule directly, some run the whole
 * program inside the test process through RunInProcess, and some start the built program with
 * Child.Run, where a real process, a lock between processes or a changed environment is needed.
 * Exit code 0 stands for a finished run, 2 for refused arguments or a data folder in use, and 1
 * for a missing display. Tests that need a data folder use a randomly named one under the temp
 * path and delete it in a finally block.
 */
using System.Diagnostics;
using BusBay.Game.Garage;
using BusBay.Game.Menus;

namespace BusBay.Desktop.Tests;

/// <summary>
/// Tests of one xunit class run one after another, and those here rely on it: they write static
/// fields and one of them changes an environment variable, both shared by the whole process.
/// </summary>
public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
        // Here --demo is followed directly by --frames, so the list also shows that a switch
        // without a value does not swallow the option after it.
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--scene", "ParkingLevels", "--level", "7", "--bus", "2", "--demo", "--frames", "30",
            "--screenshot", "/tmp/a.png", "--width", "1920", "--height", "1080", "--fullscreen",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/x", o!.DataDir);
        Assert.Equal("ParkingLevels", o.Scene);
        Assert.Equal(7, o.Level);
        Assert.Equal(2, o.Bus);
        Assert.True(o.Demo);
        Assert.Equal(30, o.Frames);
        Assert.Equal("/tmp/a.png", o.Screenshot);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        // --headless is left out of the list above because the parser refuses it together with
        // --screenshot.
        Assert.False(o.Headless);
        Assert.True(o.SizeGiven);
    }

    [Fact]
    public void No_options_mean_a_1280_by_720_window_at_the_splash()
    {
        var o = CommandLine.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.Equal((1280, 720), (o!.Width, o.Height));
        Assert.Null(o.Scene);
        Assert.True(o.VSync);
        // The window the player last had is used instead.
        Assert.False(o.SizeGiven);
        // One side is enough to count as a size given; the width then keeps its default.
        Assert.True(CommandLine.Parse(new[] { "--height", "900" }, out _)!.SizeGiven);
    }

    /// <summary>
    /// Each row is a fragment of the expected message, then the arguments. "-5" is read as a number
    /// and fails on its range, while "--demo" after --scene is taken as the next option, so the
    /// scene lacks its value. The long name is measured in bytes: é takes two in UTF-8, so 128 of
    /// them already make 256 and pass the limit of 255.
    /// </summary>
    [Theory]
    [InlineData("Unknown option \"--fly\"", "--fly")]
    [InlineData("Unexpected argument \"garage\"", "garage")]
    [InlineData("--frames needs a number", "--frames")]
    [InlineData("--frames needs a whole number, not \"ten\"", "--frames", "ten")]
    [InlineData("--frames must be at least 1", "--frames", "0")]
    [InlineData("--level needs a whole number, not \"1.5\"", "--level", "1.5")]
    [InlineData("--width must be between", "--width", "-5")]
    [InlineData("--width must be between 160 and 8192 (got 16384)", "--width", "16384")]
    [InlineData("--height must be between 120 and 8192 (got 8193)", "--height", "8193")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--scene needs a value", "--scene", "--demo")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "/tmp/x.png")]
    [InlineData("is not a usable path: it holds a name longer than the 255 bytes", "--data-dir", "/tmp/éééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééééé")]
    public void Bad_arguments_say_what_is_wrong(string expected, params string[] args)
    {
        // A refused command line yields no options object at all, so a caller has to look at the
        // result for null before using it; the reason comes back through the out parameter.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The accepted side of the limit whose refused side is the 8193 row above. This limit belongs
    /// to the command line: WindowPlace accepts stored sides up to 16384.
    /// </summary>
    [Fact]
    public void The_largest_window_the_command_line_takes_is_8192_a_side()
    {
        var o = CommandLine.Parse(new[] { "--width", "8192", "--height", "8192" }, out var error);
        Assert.Null(error);
        Assert.Equal((8192, 8192), (o!.Width, o.Height));
    }

    /// <summary>
    /// The arguments hold the real characters (escape, bell, line feed, carriage return and the
    /// right-to-left override) and the expected text holds their written-out forms. Printed raw, an
    /// escape sequence would be carried out by the terminal instead of shown.
    /// </summary>
    [Theory]
    [InlineData("Unknown option \"--fly\\e]0;owned\\x07\"", "--fly\u001b]0;owned\u0007")]
    [InlineData("Unexpected argument \"a\\nb\"", "a\nb")]
    [InlineData("--frames needs a whole number, not \"1\\r\\u202E2\"", "--frames", "1\r\u202E2")]
    [InlineData("There is no scene \"Moon\\e[2J\"", "--scene", "Moon\u001b[2J")]
    public void Messages_show_the_control_characters_of_the_command_line_escaped(string expected, params string[] args)
    {
        var (code, _, stderr) = RunInProcess(args);
        Assert.Equal(2, code);
        Assert.Contains(expected, stderr);
        // && binds tighter than ||, so this fails on a control character other than a line end, or
        // on U+202E. The override needs its own test because it is a format character, for which
        // IsControl is false. Line ends are let through since the messages end their own lines
        // with them, so the escaping of \n and \r from an argument is proved by the Contains check
        // alone.
        foreach (char c in stderr) Assert.False(char.IsControl(c) && c != '\n' && c != '\r' || c == '\u202E', $"stderr holds U+{(int)c:X4}");
    }

    /// <summary>
    /// {0} marks where the huge text goes, so it turns up as a plain argument, an option name, a
    /// number, a scene and a path. Patterns without the mark pass through Format unchanged.
    /// </summary>
    [Theory]
    [InlineData("{0}")]
    [InlineData("--{0}")]
    [InlineData("--frames", "{0}")]
    [InlineData("--scene", "{0}")]
    [InlineData("--data-dir", "/tmp/\0{0}")]
    [InlineData("--data-dir", "/tmp/{0}")]
    [InlineData("--screenshot", "/tmp/{0}.png")]
    public void A_huge_argument_is_shown_cut_to_a_few_hundred_characters(params string[] pattern)
    {
        string huge = new('x', 131_000);
        var args = pattern.Select(p => string.Format(p, huge)).ToArray();
        var (code, stdout, stderr) = RunInProcess(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // The upper bound proves the cut, as 131,000 characters went in; the lower one rules out
        // an empty message. The next two checks ask for the ellipsis after the kept part and for
        // the bracketed note that ends in "characters)".
        Assert.InRange(stderr.Length, 20, 1000);
        Assert.Contains("xxxxxxxxxx… (", stderr);
        Assert.Contains(" characters)", stderr);
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_exits_2_and_touches_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            const string saved = "{\"format\": 1, \"values\": {\"TotalScore\": 500}}";
            File.WriteAllText(Path.Combine(dir, "settings.json"), saved);
            // The first copy's hold, as another process has it.
            using (new FileStream(Path.Combine(dir, "busbay.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            {
                // FileShare.None refuses a second open even within one process, so the running
                // copy can be played by the stream above and no child is needed.
                var (code, stdout, stderr) = RunInProcess("--headless", "--frames", "30", "--scene", "MainMenu", "--data-dir", dir);
                Assert.Equal(2, code);
                Assert.Contains("already running with the data folder", stderr);
                Assert.Contains(dir, stderr);
                Assert.Equal("", stdout);
            }
            // An unchanged save and no logs folder mean that the run gave up before it saved or
            // opened a log. Taking the lock has to stay ahead of both.
            Assert.Equal(saved, File.ReadAllText(Path.Combine(dir, "settings.json")));
            Assert.False(Directory.Exists(Path.Combine(dir, "logs")));
            // Once the first copy is gone the folder is free again.
            var (again, _, message) = RunInProcess("--headless", "--frames", "5", "--data-dir", dir);
            // The stream above created busbay.lock and nothing here has deleted it, so what blocks
            // a second copy is the open hold and not the presence of the file.
            Assert.True(again == 0, message);
        }
        finally
        {
            // Creating a game on in-memory settings first leaves this process with a newest game
            // that has no tie to the folder about to be deleted.
            BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A second copy started for a window (as from a file manager, with no console to read) says why it stops
    /// in a small window that stays a few seconds, then exits 2 with the console line as ever.</summary>
    [DisplayFact]
    public void A_second_copy_started_for_a_window_says_so_in_a_small_window_for_a_few_seconds()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (new FileStream(Path.Combine(dir, "busbay.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            {
                var clock = Stopwatch.StartNew();
                // A child process is used so that the notice window opens outside the test
                // process. Without --headless the run counts as one started for a window.
                var (code, _, stderr) = Child.Run(TimeSpan.FromSeconds(60), "--data-dir", dir);
                double took = clock.Elapsed.TotalSeconds;
                Assert.Equal(2, code);
                Assert.Contains("already running with the data folder", stderr);
                // The clock also covers the start of the child, so the upper bound is 20 seconds
                // wide, while the lower one gives just half a second for rounding.
                Assert.True(took >= Program.SecondCopySeconds - 0.5, $"The window went after {took:0.0} s.");
                Assert.True(took < Program.SecondCopySeconds + 20, $"The window stayed {took:0.0} s.");
            }
            Assert.False(Directory.Exists(Path.Combine(dir, "logs")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_notice_shortens_a_long_folder_in_the_middle()
    {
        Assert.Equal("/home/a", NoticeWindow.Shorten("/home/a", 60));
        // The path has 14 + 80 + 7 = 101 characters. The ellipsis counts towards the 40, which
        // leaves at most 39 from the path, and the 14 of its start and 7 of its end must be among
        // them.
        var shortened = NoticeWindow.Shorten("/home/someone/" + new string('x', 80) + "/BusBay", 40);
        Assert.Equal(40, shortened.Length);
        Assert.StartsWith("/home/someone/", shortened);
        Assert.EndsWith("/BusBay", shortened);
        Assert.Contains("…", shortened);
    }

    [Fact]
    public void Two_real_copies_on_one_folder_the_second_says_the_game_is_running_and_exits_2()
    {
        // The folder is named here but not made; the first copy makes it. If that copy never gets
        // so far, there is nothing to delete, hence the Exists check at the end.
        var dir = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
            // The frame count is far beyond what the test needs, so the first copy is still
            // running when the second starts. It does not end by itself in that time; the finally
            // block kills it.
            foreach (var a in new[] { "--headless", "--frames", "100000000", "--data-dir", dir }) start.ArgumentList.Add(a);
            using var first = Process.Start(start)!;
            // Redirected output has to be drained, or a full pipe would block the first copy. Its
            // error stream is kept for the failure message below.
            _ = first.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            try
            {
                // However long the first copy takes to start, the second starts only once the folder is held.
                var lockFile = Path.Combine(dir, "busbay.lock");
                var patience = Stopwatch.StartNew();
                // Creating the lock file and filling it are two moments. Waiting for content
                // matters because the message checked below has to name the first copy's process.
                while (!(File.Exists(lockFile) && new FileInfo(lockFile).Length > 0))
                {
                    // A first copy that dies early fails the test at once with its own error text,
                    // instead of after the whole of Child.Patience.
                    if (first.HasExited) Assert.Fail($"the first copy exited {first.ExitCode}: {first.StandardError.ReadToEnd()}");
                    Assert.True(patience.Elapsed < Child.Patience, "the first copy never took the folder");
                    Thread.Sleep(20);
                }
                var (code, _, stderr) = Child.Run(Child.Patience, "--headless", "--frames", "5", "--data-dir", dir);
                Assert.Equal(2, code);
                Assert.Contains($"already running with the data folder {dir} (process {first.Id})", stderr);
            }
            finally
            {
                // Kill returns before the process is gone. Without the wait, the folder could be
                // deleted while the first copy still holds files in it.
                first.Kill();
                first.WaitForExit();
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_run_writes_its_log_to_a_file_in_the_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A damaged save gives a line to find.
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "settings.json"), "not json");
            var (code, _, stderr) = RunInProcess("--headless", "--frames", "5", "--data-dir", dir);
            // A save that cannot be read does not stop the run: it exits 0, and the damage is
            // reported both in the log and on the error stream.
            Assert.True(code == 0, stderr);
            var logs = Directory.GetFiles(Path.Combine(dir, "logs"), "busbay-*.log");
            var file = Assert.Single(logs);
            var text = File.ReadAllText(file);
            Assert.Contains("Error: Saved settings", text);
            Assert.Contains("are damaged", stderr);
        }
        finally
        {
            BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void When_the_data_folder_cannot_take_the_log_it_goes_to_the_cache_folder_and_says_where()
    {
        var root = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block. If it was not set, the value is null, and setting null removes it again.
        string? cacheBefore = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            // A data folder that cannot be made (a file stands where its parent should be): nothing can be locked,
            // written or logged there.
            File.WriteAllText(Path.Combine(root, "not-a-folder"), "");
            // A file in the parent's place stops the folder from being made for every user, root
            // included, which taking away permissions would not do.
            string data = Path.Combine(root, "not-a-folder", "data");
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(root, "cache"));
            var (code, _, stderr) = RunInProcess("--headless", "--frames", "5", "--data-dir", data);
            // Neither the missing lock nor the missing save folder is fatal: the player can still
            // play, and is told on the error stream where the log went.
            Assert.True(code == 0, stderr);
            string logs = Path.Combine(root, "cache", "BusBay", "logs");
            var file = Assert.Single(Directory.GetFiles(logs, "busbay-*.log"));
            Assert.Contains($"log is written to {file}", stderr);
            var text = File.ReadAllText(file);
            Assert.Contains("Error: Progress cannot be saved in " + data, text);
            Assert.Contains("log is written to", text);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", cacheBefore);
            BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The lookup is passed in as a function, so no real variable is touched. An absolute
    /// XDG_CACHE_HOME wins; a relative one is ignored, as the second case shows, and the folder
    /// comes from HOME and .cache.
    /// </summary>
    [Fact]
    public void The_log_falls_back_to_the_per_user_cache_folder()
    {
        Assert.Equal(Path.Combine("/cache/home", "BusBay"),
            DataFolders.LogFallback(v => v == "XDG_CACHE_HOME" ? "/cache/home" : v == "HOME" ? "/home/p" : null, xdg: true));
        Assert.Equal(Path.Combine("/home/p", ".cache", "BusBay"),
            DataFolders.LogFallback(v => v == "XDG_CACHE_HOME" ? "relative" : v == "HOME" ? "/home/p" : null, xdg: true));
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var (code, stdout, _) = RunInProcess("--help");
        Assert.Equal(0, code);
        // The list is written by hand, so a new option goes unchecked here until its name is
        // added.
        foreach (var option in new[] { "--data-dir", "--scene", "--level", "--bus", "--demo", "--headless", "--frames", "--screenshot", "--width", "--height", "--fullscreen" })
            Assert.Contains(option, stdout);
    }

    /// <summary>
    /// These rows go through the whole program, which adds the exit code, the pointer to --help and
    /// an empty standard output to what the parser tests check. Parking levels count from 1, so 21
    /// is the first one past the end; routes count from 0, and their row leaves the upper end open,
    /// so adding a route does not break it.
    /// </summary>
    [Theory]
    [InlineData("Unknown option \"--bogus\"", "--bogus")]
    [InlineData("There is no scene \"Moon\"", "--scene", "Moon")]
    [InlineData("--level must be between 1 and 20", "--scene", "ParkingLevels", "--level", "21")]
    [InlineData("--level must be between 0 and", "--scene", "RouteLevels", "--level", "50")]
    [InlineData("--bus must be between 0 and", "--bus", "99")]
    [InlineData("--height needs a whole number", "--headless", "--height", "tall")]
    public void Bad_arguments_exit_2_with_a_message(string expected, params string[] args)
    {
        var (code, stdout, stderr) = RunInProcess(args);
        Assert.Equal(2, code);
        Assert.Contains(expected, stderr);
        Assert.Contains("--help", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void The_shared_choices_are_filled_for_the_scene_they_belong_to()
    {
        var app = BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
        Program.Apply(app, new LaunchOptions { Scene = "ParkingLevels", Level = 5, Bus = 3 });
        // With a scene named, the level goes to that scene's field and the other stays 0. The bus
        // number lands in Store.counter.
        Assert.Equal((5, 0, 3), (LevelSelection1.LevelNo, LevelSelection2.LevelNo, Store.counter));
        Assert.False(BusBay.Game.GameServices.Options(app).Demo);

        // The fields still hold level 5 and bus 3 from the game above. The 0 expected for the
        // parking level below shows that this old choice is gone.
        app = BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
        Program.Apply(app, new LaunchOptions { Scene = "RouteLevels", Level = 2 });
        Assert.Equal((0, 2), (LevelSelection1.LevelNo, LevelSelection2.LevelNo));

        app = BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
        Program.Apply(app, new LaunchOptions { Level = 4, Demo = true });
        // Without a scene there is nothing to tell which kind of level is meant, so the number
        // goes to both fields.
        Assert.Equal((4, 4), (LevelSelection1.LevelNo, LevelSelection2.LevelNo));
        Assert.True(BusBay.Game.GameServices.Options(app).Demo);
        // The option belongs to that app: the next game starts without it.
        app = BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
        Assert.False(BusBay.Game.GameServices.Options(app).Demo);
    }

    /// <summary>How fast such a run goes is the bench's to say (headless_600_frames_ms), not a test's.</summary>
    [Fact]
    public void A_headless_run_of_600_frames_exits_0_and_keeps_its_saves_in_the_data_dir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, stderr) = RunInProcess("--headless", "--frames", "600", "--data-dir", dir);
            Assert.True(code == 0, stderr);
            // The test never made this folder, so its existence shows that the run did.
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_built_program_runs_headless_as_a_child_process()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, stderr) = Child.Run(Child.Patience, "--headless", "--frames", "600", "--data-dir", dir);
            Assert.True(code == 0, stderr);
            // The good run above and this bad one check that the exit code really leaves the
            // process, which a call to Program.Run cannot show.
            var (bad, _, message) = Child.Run(Child.Patience, "--frames", "many");
            Assert.Equal(2, bad);
            Assert.Contains("--frames needs a whole number", message);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [LinuxFact("Windows and macOS always have a display")]
    public void Without_a_display_a_windowed_run_says_so_and_exits_1()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both variables go, since a window could open through either X11 or Wayland. The code
            // is 1 and not 2 because the arguments are fine and the machine lacks something.
            var (code, _, stderr) = Child.Run(Child.Patience, new[] { "DISPLAY", "WAYLAND_DISPLAY" }, "--frames", "5", "--data-dir", dir);
            Assert.Equal(1, code);
            Assert.Contains("There is no display", stderr);
            Assert.Contains("--headless", stderr);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME comes first, and otherwise .local/share under HOME is used. As
    /// with the log folder, the lookup is a function, so the result does not depend on the
    /// machine's own variables.
    /// </summary>
    [Fact]
    public void Saves_default_to_the_xdg_data_home()
    {
        Assert.Equal(Path.Combine("/data/home", "BusBay"),
            DataFolders.Default(v => v == "XDG_DATA_HOME" ? "/data/home" : v == "HOME" ? "/home/p" : null, xdg: true));
        Assert.Equal(Path.Combine("/home/p", ".local", "share", "BusBay"),
            DataFolders.Default(v => v == "HOME" ? "/home/p" : null, xdg: true));
        // A relative XDG_DATA_HOME is not valid and is ignored.
        Assert.Equal(Path.Combine("/home/p", ".local", "share", "BusBay"),
            DataFolders.Default(v => v == "XDG_DATA_HOME" ? "relative/dir" : v == "HOME" ? "/home/p" : null, xdg: true));
    }

    /// <summary>
    /// Captures what the program writes to the two writers it is given; text sent straight to the
    /// console would not show up here. Static fields and the environment are those of the test
    /// process, so a run can leave traces for later tests.
    /// </summary>
    internal static (int Code, string Stdout, string Stderr) RunInProcess(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}

/// <summary>Runs the built game as a child process.</summary>
internal static class Child
{
    /// <summary>How long a test waits for a child that takes seconds when all is well: only a hang runs out of it,
    /// never a slow or busy machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);

    /// <summary>
    /// A single array after the timeout binds to args here, while an array followed by separate
    /// strings binds to unset in the overload below.
    /// </summary>
    public static (int Code, string Stdout, string Stderr) Run(TimeSpan timeout, params string[] args) => Run(timeout, Array.Empty<string>(), args);

    /// <summary>Runs with some environment variables removed.</summary>
    public static (int Code, string Stdout, string Stderr) Run(TimeSpan timeout, string[] unset, params string[] args)
    {
        var dll = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // start.Environment is a copy of this process's variables, so removing a name affects the
        // child alone.
        foreach (var name in unset) start.Environment.Remove(name);
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read from before the wait. A child that fills a pipe nobody reads would
        // block, and the wait would then run into its timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // true also ends processes the child has started, so that none is left holding the
            // data folder.
            p.Kill(true);
            throw new TimeoutException($"BusBay {string.Join(' ', args)} did not finish within {timeout}.");
        }
        // Result waits until each stream has ended, so text written just before the exit is not
        // lost.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
