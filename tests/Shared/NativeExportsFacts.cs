using System.Runtime.InteropServices;

namespace BusBay.Tests.Shared;

/// <summary>A fact about what the game makes of a native library that is there; it is skipped, with the reason,
/// where the library cannot be loaded or lacks one of the functions. The library is only looked up, nothing in it
/// is called.</summary>
public sealed class NativeExportsFactAttribute : FactAttribute
{
    public NativeExportsFactAttribute(string library, params string[] functions)
    {
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            Skip = $"{library} cannot be loaded here";
            return;
        }
        var missing = functions.Where(f => !NativeLibrary.TryGetExport(handle, f, out _)).ToList();
        if (missing.Count > 0) Skip = $"{library} has no {string.Join(", ", missing)} here";
    }
}
