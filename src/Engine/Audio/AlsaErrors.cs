using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Doubleroll.Engine.Audio;

/// <summary>
/// Switches the Linux sound library's error printing off and on again. The sound back end loads
/// the same library into the process, so its messages go through the handler set here. Does
/// nothing where the library is missing (other systems, machines without it).
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string Library = "libasound.so.2";

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(nint handler);

    /// <summary>Drops the library's error messages; false when the library is not there.</summary>
    public static bool Silence() => Set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);

    /// <summary>Puts back the library's own handler (printing to standard error).</summary>
    public static void Restore() => Set(0);

    private static bool Set(nint handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            SetHandler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    // The library's handler is variadic (file, line, function, error, format, ...); the extra
    // arguments are the caller's to clean up, so a handler that takes the fixed ones is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
