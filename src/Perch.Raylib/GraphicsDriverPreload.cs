using System.Runtime.InteropServices;

namespace Perch.Raylib;

/// <summary>
/// Loads the system's graphics driver and raylib on a worker while the host still starts up, so that opening the
/// window finds them in memory instead of loading them on the main thread.
/// </summary>
/// <remarks>
/// On Linux the window's OpenGL driver is Mesa's for nearly every graphics card and for the software renderer alike: one
/// driver file under a name per card family, with the compiler it uses for shaders. Loading and linking the two takes
/// tens of milliseconds, which the window's opening otherwise spends on the main thread. Loading is process-wide, so
/// what the worker loaded is what the window's own loading then finds, under whichever of the names it asks for.
/// Where no such driver is found (other systems, another vendor's driver) nothing is loaded and the window loads what it
/// needs as before. Loads never wait for this.
/// </remarks>
internal static class GraphicsDriverPreload
{
    private const string RAYLIB = "raylib";

    // Every Mesa installation has the software renderer's name for the shared driver file.
    private const string MESA_DRIVER = "swrast_dri.so";

    // Where Debian and Ubuntu, Fedora and openSUSE, and Arch put Mesa's drivers; LIBGL_DRIVERS_PATH comes first.
    private static readonly string[] s_driverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    ];

    /// <summary>Starts the loading on a worker (Linux only); the task ends when it is done or found nothing.</summary>
    public static Task Begin() => OperatingSystem.IsLinux() ? Task.Run(Load) : Task.CompletedTask;

    /// <summary>The driver file this machine's windows would load, or null when none is found.</summary>
    public static string? FindMesaDriver()
    {
        string? chosen = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        IEnumerable<string> folders = string.IsNullOrEmpty(chosen) ? s_driverFolders : [.. chosen.Split(':'), .. s_driverFolders];
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, MESA_DRIVER);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static void Load()
    {
        // raylib first: the main thread's first call into it then finds it at once.
        _ = NativeLibrary.TryLoad(RAYLIB, typeof(Raylib_cs.Raylib).Assembly, null, out _);
        if (FindMesaDriver() is { } driver)
        {
            // Kept loaded for the process: the window's driver is this very file.
            _ = NativeLibrary.TryLoad(driver, out _);
        }
    }
}
