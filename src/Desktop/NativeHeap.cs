using System.Runtime.InteropServices;

namespace BusBay.Desktop;

/// <summary>
/// The C heap under the graphics driver: a scene switch frees the old scene's buffers and the building's working
/// memory there, and the allocator keeps the freed pages for later unless asked to hand them back.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>Hands the heap's free pages back to the system (the GNU C library's allocator; elsewhere nothing).</summary>
    public static void GiveBack()
    {
        if (_missing) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it returns memory on its own.
            _missing = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
