using System.Diagnostics;
using BusBay.Desktop.Interop;
using BusBay.Desktop.Tests.Interop;

namespace BusBay.Desktop.Tests;

/// <summary>
/// An X server whose last client leaves resets itself and, with an authority file (as xvfb-run starts it), refuses
/// the connections that come while it re-reads it. The window library died of that (a segmentation fault when a
/// window opened right after another one closed). These tests start an X server of their own, as xvfb-run does, and
/// make it reset again and again.
/// </summary>
public class DisplayResetTests
{
    /// <summary>How long a hold may keep trying: a reset is over in moments, and only a server that never comes back
    /// runs out of this, never a busy machine.</summary>
    private static readonly TimeSpan DisplayPatience = TimeSpan.FromMinutes(1);

    [OwnXServerFact]
    public void A_window_asked_for_right_after_the_server_reset_gets_its_display()
    {
        using var server = OwnServer.Start();
        // What the window library does: one try, at once, right after the last client left. Sooner or later the
        // server refuses it, though how soon depends on how busy the machine is; the test does not hang on that, it
        // only makes sure the holds below are asked for while resets come and go.
        int bare = 0;
        while (bare < 500)
        {
            var d = Xlib.OpenDisplay(server.Display);
            if (d == IntPtr.Zero) break;
            Xlib.CloseDisplay(d);
            bare++;
        }

        // Asked for the same way, the hold gets its display every time.
        for (int round = 0; round < 40; round++)
        {
            using var hold = DisplayHold.Open(server.Display, DisplayPatience, out var problem);
            Assert.True(hold is { Holding: true }, $"round {round}: {problem}");
        }
    }

    [OwnXServerFact]
    public void The_game_opens_its_window_on_a_server_that_just_reset()
    {
        using var server = OwnServer.Start();
        for (int round = 0; round < 3; round++)
        {
            // Like the display tests' window closing just before a game starts: the server resets as the game asks.
            Xlib.CloseDisplay(Xlib.OpenDisplay(server.Display));
            var (code, stderr) = RunGame(server);
            Assert.True(code == 0, $"round {round}: exit {code}: {stderr}");
        }
    }

    private static (int Code, string Stderr) RunGame(OwnServer server)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = server.Display;
        start.Environment["XAUTHORITY"] = server.Authority;
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--scene", "MainMenu", "--frames", "3", "--width", "320", "--height", "180", "--data-dir", server.Folder })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Child.Patience))
        {
            p.Kill(true);
            return (-1, "the game did not finish");
        }
        return (p.ExitCode, stderr.Result);
    }

    /// <summary>An Xvfb of the test's own with an authority file, as xvfb-run makes one.</summary>
    private sealed class OwnServer : IDisposable
    {
        private readonly Process _xvfb;

        private OwnServer(Process xvfb, int number, string folder)
        {
            _xvfb = xvfb;
            Display = ":" + number;
            Folder = folder;
            Authority = Path.Combine(folder, "Xauthority");
            Previous = Environment.GetEnvironmentVariable("DISPLAY");
            PreviousAuthority = Environment.GetEnvironmentVariable("XAUTHORITY");
        }

        public string? PreviousAuthority { get; }

        public string Display { get; }
        public string Folder { get; }
        public string Authority { get; }
        public string? Previous { get; }

        /// <summary>Starts the server (where <see cref="OwnXServerFactAttribute"/> lets the test run).</summary>
        public static OwnServer Start()
        {
            int number = 300 + Environment.ProcessId % 200;
            var patience = Stopwatch.StartNew();
            while (true)
            {
                while (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) number++;
                var folder = Path.Combine(Path.GetTempPath(), "busbay-xvfb-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(folder);
                var auth = Path.Combine(folder, "Xauthority");
                var cookie = Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant();
                using (var xauth = Process.Start("xauth", new[] { "-q", "-f", auth, "add", ":" + number, ".", cookie })!) xauth.WaitForExit();
                var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { ":" + number, "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-auth", auth }) start.ArgumentList.Add(a);
                var xvfb = Process.Start(start)!;
                _ = xvfb.StandardError.ReadToEndAsync();
                _ = xvfb.StandardOutput.ReadToEndAsync();
                var server = new OwnServer(xvfb, number, folder);
                // The X library reads the process's own environment, which the runtime's copy does not reach.
                ProcessEnvironment.Set("XAUTHORITY", auth);
                // Up once its lock names it and it takes a connection, however long a busy machine takes to get it
                // there; another server that took the number first (a test run of its own) makes this one give up.
                while (!xvfb.HasExited && !server.Serving())
                {
                    Assert.True(patience.Elapsed < DisplayPatience, $"Xvfb {server.Display} never took a connection");
                    Thread.Sleep(20);
                }
                if (!xvfb.HasExited) return server;
                server.Dispose();
                number++;
            }
        }

        /// <summary>Whether this server holds its display's lock and takes a connection.</summary>
        private bool Serving()
        {
            try
            {
                if (!int.TryParse(File.ReadAllText($"/tmp/.X{Display[1..]}-lock").Trim(), out int pid) || pid != _xvfb.Id) return false;
            }
            catch (IOException)
            {
                return false;
            }
            var d = Xlib.OpenDisplay(Display);
            if (d == IntPtr.Zero) return false;
            Xlib.CloseDisplay(d);
            return true;
        }

        public void Dispose()
        {
            if (PreviousAuthority is null) ProcessEnvironment.Unset("XAUTHORITY");
            else ProcessEnvironment.Set("XAUTHORITY", PreviousAuthority);
            try { _xvfb.Kill(); } catch (InvalidOperationException) { }
            _xvfb.WaitForExit();
            _xvfb.Dispose();
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }
}
