using System.Globalization;
using BusBay.Engine.Core;

namespace BusBay.Desktop;

/// <summary>How the game was asked to start.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public int? Level { get; init; }
    /// <summary>A level file of the player's to play directly.</summary>
    public string? LevelFile { get; init; }
    /// <summary>The level of <see cref="LevelFile"/>, once read and checked.</summary>
    public BusBay.Game.State.PlayerLevel? PlayerLevel { get; init; }
    public int? Bus { get; init; }
    public bool Demo { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// The default stands when no size option is given, so the number alone cannot show whether the
    /// player asked for it; SizeGiven tells that.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Help { get; init; }

    /// <summary>A replay file to open in the viewer.</summary>
    public string? Replay { get; init; }

    /// <summary>That replay, once read and found playable (the viewer opens on it).</summary>
    public BusBay.Game.Replays.Replay? ReplayRun { get; init; }

    /// <summary>The player's own level that replay was driven on, found in the levels folder (or none).</summary>
    public BusBay.Game.State.PlayerLevel? ReplayLevel { get; init; }

    /// <summary>The window's size was given on the command line: it wins over the size the game recorded.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Benchmarks run without vsync; play waits for the display.</summary>
    public bool VSync { get; init; } = true;
}

/// <summary>Reads the command line. Every mistake gives one message that says what is wrong; what the message repeats
/// of the command line is shown with its control characters escaped.</summary>
public static class CommandLine
{
    /// <summary>The largest window side: past it the drawing buffers alone take gigabytes and a frame takes seconds.</summary>
    public const int MaxSize = 8192;

    public static readonly string Usage =
        $$"""
        Usage: BusBay [options]

          --data-dir DIR      keep saved progress in DIR (default: the per-user data folder)
          --scene NAME        start at the scene NAME instead of the splash screen
          --level N           the level to play (parking levels 1-{{BusBay.Game.Content.LevelCatalog.Game.ParkingCount}}; route levels from 0)
          --level-file PATH   play the level file PATH (a parking level or a route) in its mode's scene
          --bus K             the bus to drive (0 = the first bus of the garage)
          --demo              the autopilot drives the bus in the level scenes
          --replay FILE       watch the replay FILE in the replay viewer
          --headless          no window and no sound; fixed 1/60 s steps as fast as possible
          --frames N          stop after N frames
          --screenshot FILE   save the last frame (the one at --frames N, or when the window closes) as a PNG
          --width W           window width in pixels (default: as the window last was, else 1280; at most 8192)
          --height H          window height in pixels (default: as the window last was, else 720; at most 8192)
          --fullscreen        start in fullscreen (F11 switches)
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns null and sets <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--data-dir":
                    if (!Text(args, ref i, a, out var dir, out error) || !UsablePath(a, dir, out error)) return null;
                    o = o with { DataDir = dir };
                    break;
                case "--scene":
                    if (!Text(args, ref i, a, out var scene, out error)) return null;
                    o = o with { Scene = scene };
                    break;
                case "--replay":
                    if (!Text(args, ref i, a, out var replay, out error)) return null;
                    o = o with { Replay = replay };
                    break;
                case "--level-file":
                    if (!Text(args, ref i, a, out var file, out error)) return null;
                    o = o with { LevelFile = file };
                    break;
                case "--screenshot":
                    if (!Text(args, ref i, a, out var shot, out error) || !UsablePath(a, shot, out error)) return null;
                    o = o with { Screenshot = shot };
                    break;
                case "--level":
                    if (!Number(args, ref i, a, 0, 100_000, out int level, out error)) return null;
                    o = o with { Level = level };
                    break;
                case "--bus":
                    if (!Number(args, ref i, a, 0, 1_000, out int bus, out error)) return null;
                    o = o with { Bus = bus };
                    break;
                case "--frames":
                    if (!Number(args, ref i, a, 1, int.MaxValue, out int frames, out error)) return null;
                    o = o with { Frames = frames };
                    break;
                case "--width":
                    if (!Number(args, ref i, a, 160, MaxSize, out int w, out error)) return null;
                    o = o with { Width = w, SizeGiven = true };
                    break;
                case "--height":
                    if (!Number(args, ref i, a, 120, MaxSize, out int h, out error)) return null;
                    o = o with { Height = h, SizeGiven = true };
                    break;
                default:
                    error = a.StartsWith('-')
                        ? $"Unknown option \"{Printable.Short(a)}\"."
                        : $"Unexpected argument \"{Printable.Short(a)}\" (options start with --).";
                    return null;
            }
        }
        if (o.Replay is not null && o.Scene is not null)
        {
            error = "--replay opens the replay viewer; it cannot be combined with --scene.";
            return null;
        }
        if (o.Headless && o.Screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless.";
            return null;
        }
        return o;
    }

    private static bool Text(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        value = "";
        error = null;
        // A following option is not swallowed as the value: --scene --demo reports that --scene
        // needs a value. A value with a single dash, such as -x, is accepted. On failure the index
        // stays on the option.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>The longest name of a file or folder (bytes of UTF-8) that the file systems the game runs on take.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>The longest path Linux takes, in bytes of UTF-8.</summary>
    public const int MaxPathBytes = 4095;

    /// <summary>Refuses a path no file system would take, before anything tries it (and repeats it in every message).</summary>
    private static bool UsablePath(string option, string value, out string? error)
    {
        error = null;
        string? problem = null;
        if (System.Text.Encoding.UTF8.GetByteCount(value) > MaxPathBytes) problem = $"it is longer than the {MaxPathBytes} bytes a path can have";
        else
            foreach (var name in value.Split('/', '\\'))
                if (System.Text.Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
                {
                    problem = $"it holds a name longer than the {MaxNameBytes} bytes a file or folder name can have";
                    break;
                }
        if (problem is null) return true;
        error = $"{option} \"{Printable.Short(value)}\" is not a usable path: {problem}.";
        return false;
    }

    private static bool Number(IReadOnlyList<string> args, ref int i, string option, int min, int max, out int value, out string? error)
    {
        value = 0;
        error = null;
        if (i + 1 >= args.Count)
        {
            error = $"{option} needs a number.";
            return false;
        }
        string text = args[++i];
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            error = $"{option} needs a whole number, not \"{Printable.Short(text)}\".";
            return false;
        }
        if (value < min || value > max)
        {
            error = max == int.MaxValue
                ? $"{option} must be at least {min} (got {value})."
                : $"{option} must be between {min} and {max} (got {value}).";
            return false;
        }
        return true;
    }
}
