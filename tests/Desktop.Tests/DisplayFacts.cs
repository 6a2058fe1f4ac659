namespace BusBay.Desktop.Tests;

/// <summary>Whether a display is there to open windows on (X11 or Wayland; Windows and macOS always have one).</summary>
public static class Display
{
    public static bool Available =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string SkipReason =
        "No display (neither DISPLAY nor WAYLAND_DISPLAY is set): rendering tests need one; run them under xvfb-run.";
}

/// <summary>A fact that needs a display; it is skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}

/// <summary>A theory that needs a display; it is skipped, with the reason, where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}
