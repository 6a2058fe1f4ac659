using System.Runtime.InteropServices;

namespace BusBay.Desktop.Interop;

/// <summary>
/// The GNU C library's allocator, set up and asked to hand memory back through its own calls.
/// <list type="bullet">
/// <item>Linux with the GNU C library: <see cref="Present"/> is true and the calls are made.</item>
/// <item>Linux with musl: <see cref="Present"/> is false and nothing is called (musl has neither the version call
/// that tells the GNU library apart nor a trim, and its allocator hands freed memory back by itself).</item>
/// <item>Windows and macOS: <see cref="Present"/> is false, nothing is bound or called; their allocators keep and
/// return memory their own way.</item>
/// </list>
/// </summary>
internal static class GnuMalloc
{
    /// <summary>The allocator's options: the size from which a block gets pages of its own, and how much free space
    /// the heap's top keeps before it is handed back.</summary>
    public const int MmapThreshold = -3, TrimThreshold = -1;

    /// <summary>Whether the process's C library is the GNU one: its calls (and the version call that only it has) are
    /// all bound, none called. False on Windows, macOS and musl.</summary>
    public static bool Present { get; } = OperatingSystem.IsLinux() && Bindings.All(typeof(Native));

    /// <summary>Sets one of the allocator's options; whether it took it. Where the GNU library is not
    /// <see cref="Present"/> (Windows, macOS, musl): false, and nothing is set.</summary>
    public static bool SetOption(int option, int value) => Present && Native.mallopt(option, value) == 1;

    /// <summary>Hands the heap's free pages back to the system; whether any were. Where the GNU library is not
    /// <see cref="Present"/> (Windows, macOS, musl): false, and nothing is asked.</summary>
    public static bool Trim() => Present && Native.malloc_trim(0) == 1;

    private static class Native
    {
        [DllImport("libc")]
        public static extern IntPtr gnu_get_libc_version();

        [DllImport("libc")]
        public static extern int mallopt(int option, int value);

        [DllImport("libc")]
        public static extern int malloc_trim(nuint pad);
    }
}
