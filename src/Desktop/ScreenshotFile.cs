using System.Globalization;
using BusBay.Engine.Storage;

namespace BusBay.Desktop;

/// <summary>Where an F12 screenshot goes: a new file busbay-YYYYMMDD-HHMMSS-mmm.png (with -1, -2, ... when that name is
/// taken) in the screenshots folder of the data folder, created the way the saves create theirs: never through a link,
/// never over something already there, and never in a "screenshots" that is not a plain folder.</summary>
public static class ScreenshotFile
{
    public const string FolderName = "screenshots";

    /// <summary>Writes the picture as a new file; its path, or null. <paramref name="shown"/> is what the player is told
    /// either way.</summary>
    public static string? Write(string dataDir, DateTime now, ReadOnlySpan<byte> png, out string shown)
    {
        string stamp = "busbay-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        using var stream = NewFile.Create(dataDir, FolderName, n => n == 0 ? stamp + ".png" : $"{stamp}-{n}.png", out var path, out var problem);
        if (stream is null)
        {
            shown = $"Screenshot not saved: {problem}.";
            return null;
        }
        try
        {
            stream.Write(png);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            // A half-written picture is of no use; the file is this write's own.
            try { File.Delete(path); }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            shown = $"Screenshot not saved: {Path.GetFileName(path)} could not be written in {Path.GetDirectoryName(path)} ({e.Message.TrimEnd('.', ' ')}).";
            return null;
        }
        shown = "Screenshot saved: " + Path.GetFileName(path);
        return path;
    }
}
