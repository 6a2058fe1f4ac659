using System.Diagnostics;
using BusBay.Game.Garage;
using BusBay.Game.Menus;

namespace BusBay.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_with_their_values()
    {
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
        Assert.False(o.Headless);
    }

    [Fact]
    public void No_options_mean_a_1280_by_720_window_at_the_splash()
    {
        var o = CommandLine.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        Assert.Equal((1280, 720), (o!.Width, o.Height));
        Assert.Null(o.Scene);
        Assert.True(o.VSync);
    }

    [Theory]
    [InlineData("Unknown option \"--fly\"", "--fly")]
    [InlineData("Unexpected argument \"garage\"", "garage")]
    [InlineData("--frames needs a number", "--frames")]
    [InlineData("--frames needs a whole number, not \"ten\"", "--frames", "ten")]
    [InlineData("--frames must be at least 1", "--frames", "0")]
    [InlineData("--level needs a whole number, not \"1.5\"", "--level", "1.5")]
    [InlineData("--width must be between", "--width", "-5")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--scene needs a value", "--scene", "--demo")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "/tmp/x.png")]
    public void Bad_arguments_say_what_is_wrong(string expected, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var (code, stdout, _) = RunInProcess("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--data-dir", "--scene", "--level", "--bus", "--demo", "--headless", "--frames", "--screenshot", "--width", "--height", "--fullscreen" })
            Assert.Contains(option, stdout);
    }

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
        Assert.Equal((5, 0, 3), (LevelSelection1.LevelNo, LevelSelection2.LevelNo, Store.counter));
        Assert.False(BusBay.Game.GameServices.Options(app).Demo);

        app = BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
        Program.Apply(app, new LaunchOptions { Scene = "RouteLevels", Level = 2 });
        Assert.Equal((0, 2), (LevelSelection1.LevelNo, LevelSelection2.LevelNo));

        app = BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
        Program.Apply(app, new LaunchOptions { Level = 4, Demo = true });
        Assert.Equal((4, 4), (LevelSelection1.LevelNo, LevelSelection2.LevelNo));
        Assert.True(BusBay.Game.GameServices.Options(app).Demo);
        // The option belongs to that app: the next game starts without it.
        app = BusBay.Game.BusBayGame.Create(BusBay.Engine.Storage.SavedSettings.InMemory());
        Assert.False(BusBay.Game.GameServices.Options(app).Demo);
    }

    [Fact]
    public void A_headless_run_of_600_frames_exits_0_quickly_and_keeps_its_saves_in_the_data_dir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var watch = Stopwatch.StartNew();
            var (code, _, stderr) = RunInProcess("--headless", "--frames", "600", "--data-dir", dir);
            watch.Stop();
            Assert.True(code == 0, stderr);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"600 headless frames took {watch.Elapsed}.");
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
            var (code, _, stderr) = Child.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "600", "--data-dir", dir);
            Assert.True(code == 0, stderr);
            var (bad, _, message) = Child.Run(TimeSpan.FromSeconds(60), "--frames", "many");
            Assert.Equal(2, bad);
            Assert.Contains("--frames needs a whole number", message);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Without_a_display_a_windowed_run_says_so_and_exits_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, stderr) = Child.Run(TimeSpan.FromSeconds(60), new[] { "DISPLAY", "WAYLAND_DISPLAY" }, "--frames", "5", "--data-dir", dir);
            Assert.Equal(1, code);
            Assert.Contains("There is no display", stderr);
            Assert.Contains("--headless", stderr);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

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
    public static (int Code, string Stdout, string Stderr) Run(TimeSpan timeout, params string[] args) => Run(timeout, Array.Empty<string>(), args);

    /// <summary>Runs with some environment variables removed.</summary>
    public static (int Code, string Stdout, string Stderr) Run(TimeSpan timeout, string[] unset, params string[] args)
    {
        var dll = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var name in unset) start.Environment.Remove(name);
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"BusBay {string.Join(' ', args)} did not finish within {timeout}.");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
