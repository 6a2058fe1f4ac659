using BusBay.Desktop.Interop;

namespace BusBay.Desktop.Tests;

/// <summary>A fact about Linux alone; it is skipped, with the reason, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute(string why)
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only: " + why;
    }
}

/// <summary>A fact that starts an X server of its own; it is skipped, with the reason, where it cannot (not Linux,
/// no Xvfb or xauth on the PATH, no X library).</summary>
public sealed class OwnXServerFactAttribute : FactAttribute
{
    public OwnXServerFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only: the test starts an X server of its own (Xvfb)";
        else if (!OnPath("Xvfb") || !OnPath("xauth")) Skip = "Xvfb and xauth are not both on the PATH: the test starts an X server of its own";
        else if (!Xlib.Present) Skip = "No X library (libX11.so.6): the test connects to its X server directly";
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}

/// <summary>A fact about the GNU C library's allocator; it is skipped, with the reason, where the process has another
/// C library (Windows, macOS, musl).</summary>
public sealed class GnuMallocFactAttribute : FactAttribute
{
    public GnuMallocFactAttribute()
    {
        if (!GnuMalloc.Present) Skip = "Not the GNU C library: the test reads its allocator's own block headers, and only it is set up";
    }
}
