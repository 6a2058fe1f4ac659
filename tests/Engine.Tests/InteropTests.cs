using System.Diagnostics;
using BusBay.Engine.Storage;

namespace BusBay.Engine.Tests;

/// <summary>
/// The game's Linux file calls switch themselves off where the C library lacks one of them, so a wrong name among
/// them would switch them off everywhere without a word (and every test of them would be skipped).
/// </summary>
public class InteropTests
{
    [NativeExportsFact("libc.so.6", "open", "openat", "rename", "statx", "flock", "close", "geteuid")]
    public void Where_the_C_library_has_every_file_call_the_game_makes_them()
    {
        Assert.True(LinuxFiles.Made, "the C library has every call, yet the game does not make them");
        // And they answer: a named pipe is told from a file, which the runtime's own calls cannot do.
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain"), "x");
        using (var p = Process.Start("mkfifo", new[] { dir.File("pipe") })) p.WaitForExit();
        Assert.Equal(OutsideFile.EntryKind.File, OutsideFile.KindOf(dir.File("plain")));
        Assert.Equal(OutsideFile.EntryKind.Other, OutsideFile.KindOf(dir.File("pipe")));
        Assert.Equal(OutsideFile.EntryKind.Missing, OutsideFile.KindOf(dir.File("nothing")));
    }
}
