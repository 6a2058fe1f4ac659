using System.Runtime.InteropServices;

namespace BusBay.Desktop;

/// <summary>
/// The C heap under the graphics driver: the driver keeps the world's render targets, textures and mesh copies
/// there; a scene switch frees the old scene's buffers and the building's working memory, and the allocator keeps
/// freed pages for later unless set up or asked to hand them back.
/// </summary>
public static partial class NativeHeap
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

    /// <summary>Sets the allocator up for a game that makes and frees pictures and meshes of megabytes: each such
    /// block that the heap has no free room for gets pages of its own, which go back to the system the moment it is
    /// freed. Left to itself, the allocator raises that threshold to the largest block freed so far, and from then on
    /// a render target or a mesh upload freed at a change of scale or scene leaves a hole in the heap that stays
    /// resident until the next scene switch's give-back, or longer. The free space at the heap's top is kept up to a
    /// few megabytes, as the allocator would have kept it: the driver takes and frees a few hundred kilobytes there
    /// every frame, and handing those back each time would cost a hundred page faults a frame. Called first thing,
    /// before the game's threads start.</summary>
    public static void Configure()
    {
        if (_missing) return;
        try
        {
            MallOpt(MmapThreshold, OwnPagesFrom);
            MallOpt(TrimThreshold, KeepAtTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    /// <summary>The allocator's options: the size from which a block gets pages of its own, and how much free space
    /// the heap's top keeps before it is handed back.</summary>
    private const int MmapThreshold = -3, TrimThreshold = -1;

    /// <summary>The allocator's own starting value for the first, kept from rising.</summary>
    private const int OwnPagesFrom = 128 * 1024;

    private const int KeepAtTop = 8 * 1024 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
