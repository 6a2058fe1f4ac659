using BusBay.Desktop.Interop;

namespace BusBay.Desktop;

/// <summary>
/// The C heap under the graphics driver: the driver keeps the world's render targets, textures and mesh copies
/// there; a scene switch frees the old scene's buffers and the building's working memory, and the allocator keeps
/// freed pages for later unless set up or asked to hand them back.
/// </summary>
public static class NativeHeap
{
    /// <summary>Hands the heap's free pages back to the system (the GNU C library's allocator; elsewhere nothing:
    /// see <see cref="GnuMalloc"/>).</summary>
    public static void GiveBack() => GnuMalloc.Trim();

    /// <summary>Sets the allocator up for a game that makes and frees pictures and meshes of megabytes: each such
    /// block that the heap has no free room for gets pages of its own, which go back to the system the moment it is
    /// freed. Left to itself, the allocator raises that threshold to the largest block freed so far, and from then on
    /// a render target or a mesh upload freed at a change of scale or scene leaves a hole in the heap that stays
    /// resident until the next scene switch's give-back, or longer. The free space at the heap's top is kept up to a
    /// few megabytes, as the allocator would have kept it: the driver takes and frees a few hundred kilobytes there
    /// every frame, and handing those back each time would cost a hundred page faults a frame. Called first thing,
    /// before the game's threads start. (The GNU C library's allocator; elsewhere nothing: see
    /// <see cref="GnuMalloc"/>.)</summary>
    public static void Configure()
    {
        GnuMalloc.SetOption(GnuMalloc.MmapThreshold, OwnPagesFrom);
        GnuMalloc.SetOption(GnuMalloc.TrimThreshold, KeepAtTop);
    }

    /// <summary>The allocator's own starting value for the size from which a block gets pages of its own, kept from
    /// rising.</summary>
    private const int OwnPagesFrom = 128 * 1024;

    /// <summary>How much free space the heap's top keeps before it is handed back.</summary>
    private const int KeepAtTop = 8 * 1024 * 1024;
}
