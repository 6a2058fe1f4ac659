using System.Runtime.InteropServices;
using Raylib_cs;

namespace BusBay.Desktop.Interop;

/// <summary>
/// The window library's own setter of the framebuffer size it keeps, which its binding does not carry (the binding
/// has only the getters, <see cref="Rlgl.GetFramebufferWidth"/> and <see cref="Rlgl.GetFramebufferHeight"/>). The call
/// goes to the library the binding's package ships for Windows, macOS and Linux, which exports it on each of them.
/// A build of the library without it: nothing is set, the lookup is not tried again, and the next view sizes its sky
/// from the last inset's picture. musl: the package's library is built for the GNU C library and does not load there
/// at all, so the game opens no window and never gets here.
/// </summary>
internal static class RlglFramebuffer
{
    private static bool _missing;

    /// <summary>Sets the framebuffer size the library keeps; false where it has no such call.</summary>
    public static bool SetSize(int width, int height)
    {
        if (_missing) return false;
        try
        {
            Native.rlSetFramebufferWidth(width);
            Native.rlSetFramebufferHeight(height);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    private static class Native
    {
        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern void rlSetFramebufferWidth(int width);

        [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
        public static extern void rlSetFramebufferHeight(int height);
    }
}
