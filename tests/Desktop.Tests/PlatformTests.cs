/*
 * Checks how the desktop platform hands a web address to the system: one test inspects the start
 * info built for each address without starting it, the other drives a platform whose opener does
 * not exist.
 */
using BusBay.Engine.Core;

namespace BusBay.Desktop.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("https://busbay.example/privacy")]
    [InlineData("https://apps.busbay.example/details?id=com.busbay.game&hl=en")]
    [InlineData("https://busbay.example/a;b|c$(d)`e`")]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell(string address)
    {
        var start = DesktopPlatform.OpenerFor(address);
        Assert.False(start.UseShellExecute);
        // The third address holds ; | $( ) and backticks, which a shell would act on; here it must
        // stay one untouched list item.
        Assert.Equal(new[] { address }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
        string expected = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, start.FileName);
    }

    [Fact]
    public void A_missing_opener_is_reported_not_thrown()
    {
        var log = new Log();
        // The random suffix keeps the path from matching a real file, so starting the opener must
        // fail.
        var platform = new DesktopPlatform(() => "com.busbay.game", log, "/nonexistent/opener-" + Guid.NewGuid().ToString("N"));
        Assert.False(platform.OpenAddress("https://busbay.example/"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Opening https://busbay.example/ failed"));
        Assert.Equal("com.busbay.game", platform.ApplicationId);
        platform.Quit();
        Assert.True(platform.QuitRequested);
    }
}
