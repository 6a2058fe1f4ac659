/*
 * Runs FolderFile.Write in real temporary folders and then reads the disk back to see what it did.
 * A call passes a root, a folder name, a file name, the bytes and a flag that permits replacement,
 * and the tests check its result along with the path, problem and taken outputs. Some tests first
 * plant links, folders or leftovers, so they cover the neighbours of the written file too.
 */
using System.Text;
using BusBay.Engine.Storage;

namespace BusBay.Engine.Tests;

/// <summary>Whole files written into a folder of the game's own: new names never taken over, replacements in one
/// step, nothing ever written through a link or into something that is not a plain file.</summary>
public class FolderFileTests
{
    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void A_new_file_never_takes_a_name_already_there_and_a_replacement_swaps_it_whole()
    {
        using var dir = new TempFolder();
        Assert.True(FolderFile.Write(dir.Path, "levels", "quay.json", Bytes("one"), false, out var path, out var problem, out bool taken), problem);
        Assert.False(taken);
        Assert.Equal(Path.Combine(dir.Path, "levels", "quay.json"), path);
        Assert.Equal("one", File.ReadAllText(path));

        // With replacement not permitted, an existing name makes the write fail, sets taken and
        // leaves the old text "one" in place.
        Assert.False(FolderFile.Write(dir.Path, "levels", "quay.json", Bytes("two"), false, out _, out problem, out taken));
        Assert.True(taken);
        Assert.Contains("quay.json", problem);
        Assert.Equal("one", File.ReadAllText(path));

        Assert.True(FolderFile.Write(dir.Path, "levels", "quay.json", Bytes("three"), true, out _, out problem, out _), problem);
        Assert.Equal("three", File.ReadAllText(path));
        // One entry means the replacement left no temporary file beside quay.json.
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(dir.Path, "levels")));
    }

    [Fact]
    public void A_link_at_the_name_is_replaced_not_written_through_and_a_folder_there_stops_the_write()
    {
        // On other systems the test returns here and passes with nothing checked.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string victim = outside.File("victim.txt");
        File.WriteAllText(victim, "precious");
        string levels = Path.Combine(dir.Path, "levels");
        Directory.CreateDirectory(levels);
        File.CreateSymbolicLink(Path.Combine(levels, "linked.json"), victim);
        // A link counts as a name already in use, even though its target lies in another folder.
        Assert.False(FolderFile.Write(dir.Path, "levels", "linked.json", Bytes("new"), false, out _, out _, out bool taken));
        Assert.True(taken);
        Assert.True(FolderFile.Write(dir.Path, "levels", "linked.json", Bytes("new"), true, out var path, out var problem, out _), problem);
        // Had the write followed the link, victim.txt would now hold "new"; the null LinkTarget
        // shows that the link itself gave way to a plain file.
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("new", File.ReadAllText(path));

        Directory.CreateDirectory(Path.Combine(levels, "folder.json"));
        File.WriteAllText(Path.Combine(levels, "folder.json", "inside.txt"), "kept");
        // Permission to replace does not extend to a folder, so the write fails and inside.txt
        // survives.
        Assert.False(FolderFile.Write(dir.Path, "levels", "folder.json", Bytes("x"), true, out _, out problem, out _));
        Assert.Contains("is a folder", problem);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(levels, "folder.json", "inside.txt")));
        Assert.Empty(Directory.GetFiles(levels, "*" + FolderFile.TempMark + "*"));
    }

    [Fact]
    public void A_levels_folder_that_is_a_link_is_not_used_and_names_that_are_paths_are_refused()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        if (OperatingSystem.IsLinux())
        {
            Directory.CreateSymbolicLink(Path.Combine(dir.Path, "levels"), outside.Path);
            Assert.False(FolderFile.Write(dir.Path, "levels", "a.json", Bytes("x"), false, out _, out var problem, out _));
            Assert.Contains("levels", problem);
            Assert.Empty(Directory.GetFileSystemEntries(outside.Path));
        }
        // Replacement is permitted here, so a refusal cannot come from a taken name. The folder is
        // "other" because on Linux "levels" is a link by now and would be refused for that alone.
        foreach (var name in new[] { "../a.json", "sub/a.json", "", "a.json.tmp-1" })
        {
            Assert.False(FolderFile.Write(dir.Path, "other", name, Bytes("x"), true, out _, out var problem, out _));
            Assert.NotNull(problem);
        }
        // From "other", the name ../a.json would have landed here, in the root.
        Assert.False(File.Exists(Path.Combine(dir.Path, "a.json")));
    }

    [Fact]
    public void What_an_interrupted_write_left_behind_goes_with_the_next_write_of_that_file()
    {
        using var dir = new TempFolder();
        string levels = Path.Combine(dir.Path, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "quay.json" + FolderFile.TempMark + "00ab"), "half");
        // Same mark but another file's name: the write of quay.json must leave it alone.
        File.WriteAllText(Path.Combine(levels, "other.json" + FolderFile.TempMark + "00cd"), "not mine");
        Assert.True(FolderFile.Write(dir.Path, "levels", "quay.json", Bytes("whole"), true, out _, out var problem, out _), problem);
        // Directory listings come in no fixed order, so the names are sorted before comparing.
        Assert.Equal(new[] { "other.json" + FolderFile.TempMark + "00cd", "quay.json" },
            Directory.GetFileSystemEntries(levels).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
