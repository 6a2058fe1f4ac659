using System.Diagnostics;
using System.Globalization;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game.Replays;
using BusBay.Game.Scenes;
using BusBay.Game.State;

namespace BusBay.Desktop;

/// <summary>
/// Makes a missing par run by starting this game once more, headless, with the autopilot driving the level and the
/// bus (<c>--headless --demo</c>) in a data folder of its own made for the purpose and removed after; its par run is
/// read back from there. The program and its arguments are handed over as they are, never through a shell. One run
/// at a time; a run that takes longer than <see cref="Limit"/> is ended.
/// </summary>
public sealed class ChildParRuns : ParRunMaker
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly Log _log;
    private readonly SemaphoreSlim _one = new(1, 1);

    public ChildParRuns(Log log) => _log = log;

    public override Task<byte[]?> Make(LevelId level, int bus, string? levelFile = null) =>
        Task.Factory.StartNew(() => MakeNow(level, bus, levelFile), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>How this game is started again: its own executable, or the runtime with its entry assembly.</summary>
    public static ProcessStartInfo? Self()
    {
        string? process = Environment.ProcessPath;
        if (process is null) return null;
        var start = new ProcessStartInfo(process) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true };
        string name = Path.GetFileNameWithoutExtension(process);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            string? entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) return null;
            start.ArgumentList.Add(entry);
        }
        return start;
    }

    private byte[]? MakeNow(LevelId level, int bus, string? levelFile)
    {
        if (level.IsMine && levelFile is null) return null;
        _one.Wait();
        string? folder = null;
        try
        {
            var start = Self();
            if (start is null) return null;
            folder = Directory.CreateTempSubdirectory("busbay-par-").FullName;
            // Long enough for the autopilot at its slowest (twice the par time, and the finish's own wait); a level of
            // the player's own gets ten minutes.
            double seconds = level.IsMine ? 600.0 : ParTimes.ParSeconds(level.Route, level.Number, bus) * 2.0 + 30.0;
            int frames = (int)Math.Clamp(seconds * 60.0, 3600, 60 * 60 * 30);
            var where = level.IsMine
                ? new[] { "--level-file", levelFile! }
                : new[]
                {
                    "--scene", level.Route ? BuildList.RouteLevels : BuildList.ParkingLevels,
                    "--level", (level.Route ? level.Number - 1 : level.Number).ToString(CultureInfo.InvariantCulture),
                };
            foreach (var a in new[] { "--headless", "--demo" }.Concat(where).Concat(new[]
                     {
                         "--bus", bus.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture),
                         "--data-dir", folder,
                     }))
                start.ArgumentList.Add(a);
            using var child = Process.Start(start);
            if (child is null) return null;
            child.OutputDataReceived += (_, _) => { };
            child.ErrorDataReceived += (_, _) => { };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            if (!child.WaitForExit(Limit))
            {
                child.Kill(entireProcessTree: true);
                _log.Warning($"The par run of {level.Title} with bus {bus} took longer than {Limit.TotalMinutes:0} minutes and was given up.");
                return null;
            }
            string file = Path.Combine(folder, ReplayStore.FolderName, ReplayStore.ParName(level, bus));
            if (SafeFile.Read(file, ReplayFormat.MaxBytes, out var bytes, out string problem) != SafeReadResult.Ok)
            {
                _log.Warning($"The autopilot did not finish {level.Title} with bus {bus} ({problem}): there is no par run to show.");
                return null;
            }
            _log.Info($"Made the par run of {level.Title} with bus {bus}.");
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"The par run of {level.Title} with bus {bus} could not be made: {e.Message}");
            return null;
        }
        finally
        {
            if (folder is not null)
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            _one.Release();
        }
    }
}
