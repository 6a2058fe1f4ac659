using System.Reflection;
using BusBay.Engine.Storage;

namespace BusBay.Game.Content;

/// <summary>A level file as read: the level with its content hash, or the one message that says why it was refused
/// ("name.json: course[7].radius: radius 3 m is below the 12 m the bus can turn").</summary>
public sealed record LevelLoad(string Name, LevelFile? Level, string? Problem)
{
    private string? _hash;

    public LevelLoad(string name, LevelFile? level, string hash, string? problem) : this(name, level, problem) => _hash = hash;

    public bool Ok => Level is not null;

    /// <summary>The level's content hash (8 hex digits; empty for a refused file), made when first asked for.</summary>
    public string Hash => _hash ??= Level is null ? "" : LevelWriter.Hash(Level);

    /// <summary>A parking level's layout, worked out while it was checked (null for a route, or when not checked deeply).</summary>
    public ParkingLevelLayout? Layout { get; init; }
}

/// <summary>
/// The one way into and out of level files: read one (its bytes, or a file of a player's, with the limits for
/// outside files), check a level held in memory, write one so that it reads back the same, and the game's own levels,
/// which ship inside the game.
/// </summary>
public static class LevelFiles
{
    /// <summary>Reads and checks a level from its bytes. <paramref name="player"/> holds it to the game's richest level's
    /// coins; <paramref name="deep"/> lays its road too (the game's own levels are laid when played, and tested).</summary>
    public static LevelLoad Read(ReadOnlySpan<byte> bytes, string name, bool player = true, bool deep = true)
    {
        var level = LevelReader.Read(bytes, out var fault);
        if (level is null) return Refused(name, fault);
        if (LevelRules.Check(level, false, player) is { } shallow) return Refused(name, shallow);
        // The game's own levels are read without their hash (it is made when asked for): working it out first in a
        // run loads the system's cryptography, which the game's start need not wait for.
        if (!deep) return new LevelLoad(name, level, null);
        string hash = LevelWriter.Hash(level);
        // The road of a level is laid once per content: the same level read again (the list opened again, a copy
        // under another name) keeps its verdict.
        string key = (player ? "p" : "g") + hash;
        ParkingLevelLayout? layout = null;
        LevelFault? broken;
        bool known;
        lock (Verdicts) known = Verdicts.TryGetValue(key, out broken);
        if (!known)
        {
            broken = LevelRules.Check(level, player, out layout);
            lock (Verdicts)
            {
                if (Verdicts.Count >= 2000) Verdicts.Clear();
                Verdicts[key] = broken;
            }
        }
        if (broken is { } b) return Refused(name, b);
        return new LevelLoad(name, level, hash, null) { Layout = layout };
    }

    private static readonly Dictionary<string, LevelFault?> Verdicts = new(StringComparer.Ordinal);


    /// <summary>Reads and checks a player's level file: a plain file (never a link, a pipe or a device) of at most
    /// <see cref="LevelFormat.MaxBytes"/>, refused from its size before it is read.</summary>
    public static LevelLoad ReadFile(string path, bool player = true)
    {
        string name = Path.GetFileName(path);
        if (name.Length == 0) name = path;
        var bytes = OutsideFile.Read(path, LevelFormat.MaxBytes, out string problem, "a level file");
        if (bytes is null) return new LevelLoad(name, null, "", Message(name, new LevelFault("", problem)));
        return Read(bytes, name, player);
    }

    /// <summary>Checks a level held in memory (an editor's): null when it keeps every rule, else the message.</summary>
    public static string? Check(LevelFile level, string name, bool deep = true)
    {
        var fault = LevelRules.Check(level, deep, player: true);
        return fault is { } f ? Message(name, f) : null;
    }

    /// <summary>The file of a level, when it keeps every rule (so the game will read it back); else null and why.</summary>
    public static bool TryWrite(LevelFile level, out byte[]? bytes, out string? problem, bool deep = true)
    {
        bytes = null;
        problem = Check(level, "the level", deep);
        if (problem is not null) return false;
        bytes = LevelWriter.Write(level);
        return true;
    }

    /// <summary>The level's content hash, 8 hex digits.</summary>
    public static string Hash(LevelFile level) => LevelWriter.Hash(level);

    public static string Message(string name, LevelFault fault) => Engine.Core.Printable.Of(name) + ": " + fault;

    private static LevelLoad Refused(string name, LevelFault fault) => new(name, null, "", Message(name, fault));

    // ---------------------------------------------------------------- the game's own levels

    private const string ResourcePrefix = "levels/";

    /// <summary>The names of the game's level files in the game, in their order: "parking/level01.json", ...</summary>
    public static IReadOnlyList<string> ShippedNames(LevelKind kind)
    {
        string folder = ResourcePrefix + (kind == LevelKind.Parking ? "parking/" : "routes/");
        var names = new List<string>();
        foreach (var r in typeof(LevelFiles).Assembly.GetManifestResourceNames())
        {
            string n = r.Replace('\\', '/');
            if (n.StartsWith(folder, StringComparison.Ordinal) && n.EndsWith(LevelFormat.Extension, StringComparison.Ordinal)) names.Add(n);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The bytes of one of the game's level files.</summary>
    public static byte[] ShippedBytes(string resource)
    {
        var asm = typeof(LevelFiles).Assembly;
        using var stream = asm.GetManifestResourceStream(resource) ?? asm.GetManifestResourceStream(resource.Replace('/', '\\'))
            ?? throw new FileNotFoundException("The game has no level file " + resource + ".");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>Reads the game's own levels. A broken one stops the game with the loader's message (the tests read
    /// every one of them, deeply, so a broken file fails the tests first).</summary>
    public static (List<ParkingLevelRow> Parking, List<RouteLevelPlan> Routes) ReadShipped()
    {
        var parking = new List<ParkingLevelRow>();
        foreach (var name in ShippedNames(LevelKind.Parking))
        {
            var load = Read(ShippedBytes(name), name, player: false, deep: false);
            if (load.Level?.Parking is not { } row) throw new InvalidDataException(load.Problem ?? name + ": not a parking level.");
            parking.Add(row with { Number = parking.Count + 1 });
        }
        var routes = new List<RouteLevelPlan>();
        foreach (var name in ShippedNames(LevelKind.Route))
        {
            var load = Read(ShippedBytes(name), name, player: false, deep: false);
            if (load.Level?.Route is not { } plan) throw new InvalidDataException(load.Problem ?? name + ": not a route.");
            routes.Add(plan);
        }
        return (parking, routes);
    }
}
