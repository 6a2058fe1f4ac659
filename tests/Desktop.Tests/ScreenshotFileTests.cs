/*
 * Checks where a screenshot is written and what is in it. The first class gives
 * ScreenshotFile.Write a fixed time and a few bytes, then looks at the returned path, the message
 * for the player and the disk. Its temporary root holds a data folder and, beside it, an outside
 * folder with one file, which must come through each attempt to lead the writer astray unchanged
 * and alone. The second class needs a real window and checks the captured bytes themselves.
 */
using System.Diagnostics;

namespace BusBay.Desktop.Tests;

/// <summary>F12 pictures land in the data folder's own screenshots folder, as new files, never through a link.</summary>
public class ScreenshotFileTests : IDisposable
{
    /// <summary>
    /// The eight bytes of the PNG signature and three more: not a whole picture, but enough here,
    /// as the tests only compare bytes.
    /// </summary>
    private static readonly byte[] Png = { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3 };
    /// <summary>
    /// Fixed, so the file name is known beforehand: date, time and milliseconds give
    /// 20261224-183005-250.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 24, 18, 30, 5, 250);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "busbay-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The screenshots folder is left out on purpose: a test makes it, puts something else in its
    /// place, or leaves that to the writer.
    /// </summary>
    public ScreenshotFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "data"));
        Directory.CreateDirectory(Path.Combine(_root, "outside"));
        File.WriteAllText(Victim, "precious");
    }

    private string Data => Path.Combine(_root, "data");
    private string Shots => Path.Combine(Data, ScreenshotFile.FolderName);
    private string Outside => Path.Combine(_root, "outside");
    private string Victim => Path.Combine(Outside, "victim.txt");

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void A_picture_is_a_new_file_named_by_its_time_and_a_second_one_in_the_same_moment_gets_a_name_of_its_own()
    {
        var first = ScreenshotFile.Write(Data, Now, Png, out var shown);
        Assert.Equal(Path.Combine(Shots, "busbay-20261224-183005-250.png"), first);
        Assert.Equal("Screenshot saved: busbay-20261224-183005-250.png", shown);
        var second = ScreenshotFile.Write(Data, Now, Png, out _);
        Assert.Equal(Path.Combine(Shots, "busbay-20261224-183005-250-1.png"), second);
        Assert.Equal(Png, File.ReadAllBytes(first!));
        Assert.Equal(Png, File.ReadAllBytes(second!));
    }

    [Theory]
    [InlineData("link to a file")]
    [InlineData("link to nothing")]
    [InlineData("fifo")]
    public async Task Something_at_the_pictures_name_is_never_opened_and_the_picture_takes_another(string what)
    {
        Directory.CreateDirectory(Shots);
        string taken = Path.Combine(Shots, "busbay-20261224-183005-250.png");
        switch (what)
        {
            case "link to a file": File.CreateSymbolicLink(taken, Victim); break;
            // Writing through this link would create new.png in the outside folder, which the
            // listing at the end would show.
            case "link to nothing": File.CreateSymbolicLink(taken, Path.Combine(Outside, "new.png")); break;
            default:
                // Waits for the command to end, so the pipe is there before the picture is
                // written.
                using (var p = Process.Start("mkfifo", new[] { taken })) p.WaitForExit();
                break;
        }
        // A pipe opened for writing would wait for a reader for ever (a minute tells that from a busy machine).
        var written = await Task.Run(() => ScreenshotFile.Write(Data, Now, Png, out _)).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(Path.Combine(Shots, "busbay-20261224-183005-250-1.png"), written);
        // The content shows a write through the link to the file; the listing after it shows one
        // through the link to nothing.
        Assert.Equal("precious", File.ReadAllText(Victim));
        Assert.Equal(new[] { "victim.txt" }, Directory.GetFileSystemEntries(Outside).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("link to a folder", "is a link")]
    [InlineData("file", "is a file")]
    public void A_screenshots_entry_that_is_not_a_plain_folder_is_not_used_and_the_player_is_told(string what, string says)
    {
        if (what == "file") File.WriteAllText(Shots, "mine");
        else Directory.CreateSymbolicLink(Shots, Outside);
        Assert.Null(ScreenshotFile.Write(Data, Now, Png, out var shown));
        Assert.StartsWith("Screenshot not saved: ", shown);
        Assert.Contains($"screenshots in {Data} {says}", shown);
        // Had the linked folder been used, the picture would be listed here beside the victim.
        Assert.Equal(new[] { "victim.txt" }, Directory.GetFileSystemEntries(Outside).Select(Path.GetFileName));
        if (what == "file") Assert.Equal("mine", File.ReadAllText(Shots));
    }
}

/// <summary>The picture F12 writes is the frame on screen, encoded as a PNG.</summary>
public class ScreenshotCaptureTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _window;

    public ScreenshotCaptureTests(WindowFixture window) => _window = window;

    [DisplayFact]
    public void The_frame_on_screen_is_encoded_as_a_png_of_the_windows_size()
    {
        _window.EnsureOpen();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(200, 40, 30, 255));
        // Captured before EndDrawing, which swaps the buffers, so the frame just cleared is the
        // one read.
        var png = Screenshots.CapturePng(new BusBay.Engine.Core.Log());
        Raylib_cs.Raylib.EndDrawing();
        Assert.NotNull(png);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, png![..8]);
        // The header's size is the window's.
        int width = png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19];
        // Sizes are stored highest byte first, after the signature (8 bytes), the chunk's length
        // (4) and its type (4): width from byte 16, height from byte 20. Bytes 0, 0, 2, 208 make 2
        // * 256 + 208 = 720.
        int height = png[20] << 24 | png[21] << 16 | png[22] << 8 | png[23];
        // The render size counts real pixels, which can be more than the window's nominal size on
        // a high-density screen.
        Assert.Equal((Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()), (width, height));
    }
}
