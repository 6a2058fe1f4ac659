using BusBay.Desktop.Interop;
using Raylib_cs;

namespace BusBay.Desktop.Tests;

/// <summary>
/// Each native call switches itself off where its library or function is missing, so a wrong name in one would
/// switch it off everywhere without a word. Where the library is there with the function, the call is made.
/// </summary>
public class InteropTests
{
    [NativeExportsFact("libc.so.6", "gnu_get_libc_version", "mallopt", "malloc_trim")]
    public void The_GNU_C_librarys_allocator_is_set_up_where_it_is_the_C_library()
    {
        Assert.True(GnuMalloc.Present);
        Assert.True(GnuMalloc.SetOption(GnuMalloc.TrimThreshold, 8 * 1024 * 1024), "the allocator refused its option");
    }

    [NativeExportsFact("libX11.so.6", "XOpenDisplay", "XCloseDisplay")]
    public void The_X_library_is_asked_where_it_is_there()
    {
        Assert.True(Xlib.Present);
        // A display that cannot exist is refused, not thrown.
        Assert.Equal(IntPtr.Zero, Xlib.OpenDisplay(":65000"));
        Xlib.CloseDisplay(IntPtr.Zero);
    }

    [NativeExportsFact("libGL.so.1", "glFlush")]
    public void The_graphics_drivers_flush_is_found_where_its_library_is_there() => Assert.True(OpenGl.CanFlush);

    [Fact]
    public void The_window_librarys_framebuffer_size_can_be_set()
    {
        int width = Rlgl.GetFramebufferWidth(), height = Rlgl.GetFramebufferHeight();
        try
        {
            Assert.True(RlglFramebuffer.SetSize(width + 7, height + 3));
            Assert.Equal((width + 7, height + 3), (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight()));
        }
        finally
        {
            RlglFramebuffer.SetSize(width, height);
        }
    }
}
