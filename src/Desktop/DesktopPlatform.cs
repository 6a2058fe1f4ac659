using System.Diagnostics;
using BusBay.Engine.Core;

namespace BusBay.Desktop;

/// <summary>The desktop machine: the application identifier from the configuration, web addresses handed to
/// the system's opener, and quitting by closing the window.</summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly Func<string> _applicationId;
    private readonly Log _log;
    private readonly string? _opener;

    /// <param name="opener">The opener program; the system's own when not given.</param>
    public DesktopPlatform(Func<string> applicationId, Log log, string? opener = null)
    {
        _applicationId = applicationId;
        _log = log;
        _opener = opener;
    }

    public string ApplicationId => _applicationId();

    /// <summary>Set when the game asked to quit; the window loop ends.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Starts the opener for the address without waiting for it. The address is one argument of the
    /// opener's own process: no shell reads it.</summary>
    public bool OpenAddress(string address)
    {
        var start = _opener is null ? OpenerFor(address) : OpenerFor(address, _opener);
        try
        {
            var process = Process.Start(start);
            if (process is null) return false;
            // Reap the opener when it ends, so no zombie stays behind; nothing waits for it.
            process.EnableRaisingEvents = true;
            process.Exited += static (s, _) => ((Process)s!).Dispose();
            _log.Info($"Opened {address}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"Opening {address} failed: {start.FileName} could not be started ({e.Message}).");
            return false;
        }
    }

    /// <summary>The opener's start information for this system: xdg-open on Linux, open on macOS, explorer on
    /// Windows, with the address as its single argument.</summary>
    public static ProcessStartInfo OpenerFor(string address) => OpenerFor(address,
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    public static ProcessStartInfo OpenerFor(string address, string opener)
    {
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(address);
        return start;
    }

    public void Quit() => QuitRequested = true;
}
