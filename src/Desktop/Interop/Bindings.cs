using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace BusBay.Desktop.Interop;

/// <summary>Finds out whether a class of native imports can be used, without calling any of them.</summary>
internal static class Bindings
{
    /// <summary>Whether every import of <paramref name="imports"/> binds: its library loads and has every function.
    /// False, never an exception, where one is missing.</summary>
    public static bool All([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type imports)
    {
        try
        {
            Marshal.PrelinkAll(imports);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
