/*
 * Runs ComposeTable.SkipUnlessChosen on the process's native environment and checks the value its
 * variable holds afterwards. The test saves the variable, puts it in the starting state of the
 * case, makes the call, and restores it in a finally block, because the environment is shared by
 * the whole process.
 */
using System.Runtime.InteropServices;
using Perch.Raylib;

namespace Perch.Tests.Raylib;

/// <summary>The compose table is skipped for a window that reads no typed text, unless the player chose one.</summary>
public partial class ComposeTableTests
{
    [SkippableTheory]
    [InlineData(null, ComposeTable.EMPTY_TABLE)]
    [InlineData("/home/player/.XCompose", "/home/player/.XCompose")]
    public void The_Table_Points_At_An_Empty_One_Unless_The_Player_Set_It(string? before, string after)
    {
        Skip.If(!OperatingSystem.IsLinux(), "the compose table is an X11 matter");
        // Copied into a managed string at once, as later changes may invalidate the pointer from
        // getenv. A null pointer gives null, which stands for a variable that is not set.
        string? saved = Marshal.PtrToStringUTF8(GetEnvironmentVariable(ComposeTable.VARIABLE));
        try
        {
            if (before is null)
            {
                _ = UnsetEnvironmentVariable(ComposeTable.VARIABLE);
            }
            else
            {
                // The last argument, 1, lets setenv replace a value that is already there.
                _ = SetEnvironmentVariable(ComposeTable.VARIABLE, before, 1);
            }

            ComposeTable.SkipUnlessChosen();
            Assert.Equal(after, Marshal.PtrToStringUTF8(GetEnvironmentVariable(ComposeTable.VARIABLE)));
        }
        finally
        {
            // An unset variable is removed again, not set to an empty string, which getenv would
            // report as present.
            if (saved is null)
            {
                _ = UnsetEnvironmentVariable(ComposeTable.VARIABLE);
            }
            else
            {
                _ = SetEnvironmentVariable(ComposeTable.VARIABLE, saved, 1);
            }
        }
    }

    // The native environment, which the X library reads; the runtime's own copy never sees a change made there.
    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnvironmentVariable(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironmentVariable(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnvironmentVariable(string name);
}
