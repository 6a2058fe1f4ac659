using System.Runtime.InteropServices;

namespace BusBay.Desktop.Tests.Interop;

/// <summary>
/// The process's own environment, as the C library keeps it: what native libraries (the X library) read. The
/// runtime keeps a copy of its own, which <see cref="Environment.SetEnvironmentVariable(string, string)"/> changes
/// and they never see.
/// <list type="bullet">
/// <item>Linux (the GNU C library or musl alike), macOS, FreeBSD: the C library's <c>setenv</c> and <c>unsetenv</c>.</item>
/// <item>Windows, or a C library without them: nothing is changed and the calls say so (the tests that need this
/// run only on Linux).</item>
/// </list>
/// </summary>
internal static class ProcessEnvironment
{
    private static bool _missing = OperatingSystem.IsWindows();

    /// <summary>Sets a variable; false where it cannot be.</summary>
    public static bool Set(string name, string value) => Call(() => Native.setenv(name, value, 1));

    /// <summary>Removes a variable; false where it cannot be.</summary>
    public static bool Unset(string name) => Call(() => Native.unsetenv(name));

    private static bool Call(Func<int> call)
    {
        if (_missing) return false;
        try
        {
            return call() == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    private static class Native
    {
        [DllImport("libc")]
        public static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

        [DllImport("libc")]
        public static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    }
}
