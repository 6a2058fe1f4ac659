using System.Runtime.InteropServices;
using BusBay.Desktop;
using Xunit;

namespace BusBay.Desktop.Tests;

public unsafe class NativeHeapTests
{
    private const nuint OwnPagesBit = 2;

    /// <summary>Once a big block has been freed, a smaller big block (a render target at a lower scale, the next
    /// level's mesh) still gets pages of its own, so freeing it gives them straight back; left to itself the allocator
    /// would carve it out of the heap after the first free. (The sizes are larger than any free room the heap of a
    /// test run keeps, which a block is taken from first.)</summary>
    [GnuMallocFact]
    public void BigBlocksKeepPagesOfTheirOwnAfterOneIsFreed()
    {
        NativeHeap.Configure();
        NativeMemory.Free(NativeMemory.Alloc(30 << 20));
        void* next = NativeMemory.Alloc(20 << 20);
        try
        {
            // The word before a block is its size, with a bit that says whether the block has pages of its own
            // (read there rather than from the allocator's counts, which other tests' threads move too).
            Assert.True((((nuint*)next)[-1] & OwnPagesBit) != 0, "the block was carved out of the heap");
        }
        finally
        {
            NativeMemory.Free(next);
        }
    }
}
