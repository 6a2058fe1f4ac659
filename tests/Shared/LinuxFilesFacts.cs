using System.Reflection;
using BusBay.Engine.Storage;

namespace BusBay.Tests.Shared;

/// <summary>Why a test of the game's Linux file calls (the saves', the players' level files') does not run here.</summary>
internal static class LinuxFiles
{
    /// <summary>Whether the game makes its Linux file calls in this process, as the engine itself decided. (Read by
    /// name: the engine's internals are not open to its tests, since that would change how the tests' scripts
    /// override the engine's callbacks.)</summary>
    public static readonly bool Made = (bool)typeof(SavedSettings).Assembly
        .GetType("BusBay.Engine.Interop.Posix", throwOnError: true)!
        .GetProperty("Available", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    public static string? SkipReason => Made ? null
        : !OperatingSystem.IsLinux() ? "Linux only: the test plants pipes, devices and links where the game's Linux file calls must refuse them"
        : "The C library lacks one of the file calls the store makes on Linux (statx and the rest): the store uses the runtime's calls here, as elsewhere";
}

/// <summary>A fact about the game's Linux file calls; it is skipped, with the reason, where they are not made.</summary>
public sealed class LinuxFilesFactAttribute : FactAttribute
{
    public LinuxFilesFactAttribute() => Skip = LinuxFiles.SkipReason;
}

/// <summary>A theory about the game's Linux file calls; it is skipped, with the reason, where they are not made.</summary>
public sealed class LinuxFilesTheoryAttribute : TheoryAttribute
{
    public LinuxFilesTheoryAttribute() => Skip = LinuxFiles.SkipReason;
}
