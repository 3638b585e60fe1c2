using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Perch.Raylib;

/// <summary>
/// Keeps the Linux sound library from printing its own error lines to standard error, where a machine without a
/// sound card gets a few dozen of them while the audio device is probed.
/// </summary>
/// <remarks>
/// The library takes one process-wide error handler; a null handler restores its default printer. Elsewhere
/// than Linux, or without the library, this does nothing. Main thread only.
/// </remarks>
internal static unsafe partial class AlsaErrorSilencer
{
    private const string LIBRARY = "libasound.so.2";

    /// <summary>Routes the library's error lines to nowhere (true) or back to its default printer (false).</summary>
    public static void Silence(bool isSilent)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetErrorHandler(isSilent ? &Ignore : null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library at all: nothing will print.
        }
    }

    // The real handler is variadic; the fixed arguments arrive in the same registers, and none is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport(LIBRARY, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
