using System.Runtime.InteropServices;

namespace Perch.Raylib;

/// <summary>
/// Spares an X11 window the reading of the system's compose table when nothing in the game reads typed text.
/// </summary>
/// <remarks>
/// While the window opens, the windowing library starts an input method, and the X library's own one reads the
/// compose table of the desktop's language (half a megabyte for English, read a character at a time: some 30 ms on
/// the main thread, a tenth of a first start). The table only turns key sequences into typed characters. Pointing its
/// variable at an empty file for this process skips the reading; a table the player chose themselves is kept, and an
/// input method server the desktop runs is used as before. Elsewhere than Linux this does nothing. Call it before the
/// window opens, while no other thread changes the environment.
/// </remarks>
internal static partial class ComposeTable
{
    /// <summary>The variable the X library reads for the compose table to use instead of the language's.</summary>
    public const string VARIABLE = "XCOMPOSEFILE";

    /// <summary>An empty table: no sequence to read.</summary>
    public const string EMPTY_TABLE = "/dev/null";

    /// <summary>Points the compose table at an empty one, unless the variable is already set.</summary>
    public static void SkipUnlessChosen()
    {
        if (OperatingSystem.IsLinux())
        {
            // Not overwritten: the player's own choice stays.
            _ = SetEnvironmentVariable(VARIABLE, EMPTY_TABLE, 0);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironmentVariable(string name, string value, int overwrite);
}
