using BusBay.Engine.Storage;
using BusBay.Game.Content;

namespace BusBay.Game.Editor;

/// <summary>How the editor saves levels: into the players' levels folder of the data folder, written as the saves are
/// (<see cref="FolderFile"/>), and only what the loader will read back.</summary>
public static class LevelSave
{
    /// <summary>The players' levels folder inside the data folder.</summary>
    public const string FolderName = "levels";

    /// <summary>What a save came to: the file written, or what kept it from being written (the loader's refusal, with
    /// the field at fault, or the folder's trouble).</summary>
    public sealed record Outcome(bool Saved, string FileName, string Path, string? Problem, LevelFault? Fault);

    /// <summary>
    /// Saves a level into <paramref name="levelsFolder"/>: checked first as the loader checks a player's file (a level the
    /// loader would refuse is never written), then written whole. With <paramref name="fileName"/> that file is replaced;
    /// without, the file takes a free name made from the level's name. Slow (the check lays the road): off the frame.
    /// </summary>
    public static Outcome Save(string levelsFolder, LevelFile level, string? fileName)
    {
        var fault = LevelRules.Check(level, deep: true, player: true);
        if (fault is { } f) return new Outcome(false, fileName ?? "", "", LevelFiles.Message(fileName ?? "the level", f), f);
        var bytes = LevelWriter.Write(level);
        // What the loader reads back must be the level saved, exactly.
        var back = LevelFiles.Read(bytes, fileName ?? "the level", player: true, deep: false);
        if (!back.Ok || LevelWriter.Canonical(back.Level!) != LevelWriter.Canonical(level))
            return new Outcome(false, fileName ?? "", "", "The level does not read back as it was written: " + back.Problem, null);
        string data = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(levelsFolder)) ?? levelsFolder;
        string folder = System.IO.Path.GetFileName(System.IO.Path.TrimEndingDirectorySeparator(levelsFolder));
        for (int attempt = 0; attempt < 8; attempt++)
        {
            string name = fileName ?? LevelFileName.Free(level.Title, n => Exists(levelsFolder, n));
            if (FolderFile.Write(data, folder, name, bytes, replace: fileName is not null, out var path, out var problem, out bool taken))
                return new Outcome(true, name, path, null, null);
            // Taken between the look and the write: the next free name.
            if (!taken || fileName is not null) return new Outcome(false, name, "", problem, null);
        }
        return new Outcome(false, "", "", "No free file name was found in " + levelsFolder, null);
    }

    private static bool Exists(string folder, string name)
    {
        string p = System.IO.Path.Combine(folder, name);
        return System.IO.Path.Exists(p) || new FileInfo(p).LinkTarget is not null;
    }
}
