using System.Runtime.InteropServices;

namespace Perch.Persistence;

/// <summary>Flushes a folder's entries (names, renames) to the disk, where the platform allows it.</summary>
/// <remarks>
/// A rename is only durable once the folder holding it is flushed: until then a power cut can bring back the old
/// name's old file. POSIX systems flush a folder through a read-only descriptor; Windows offers no such call to
/// ordinary programs, so there this does nothing. Thread-safe.
/// </remarks>
internal static partial class FolderSync
{
    private const int O_RDONLY = 0;

    /// <summary>Flushes <paramref name="folder"/>; false when the platform cannot or the call failed.</summary>
    public static bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        try
        {
            int descriptor = Open(folder, O_RDONLY);
            if (descriptor < 0)
            {
                return false;
            }

            try
            {
                return Fsync(descriptor) == 0;
            }
            finally
            {
                _ = Close(descriptor);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the C library under that name: the save stands, only less durable.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int descriptor);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int descriptor);
}
