/*
 * Starts the game in a real window and, while it is still running, asks the X server through xprop
 * for the window's title and icon. WaitForWindowProperties polls until the icon property can be
 * read, looking the window up by the exact title that ReadVersionPrefix helps to build from the
 * game's own --version output. Run is the shared helper that starts a tool and returns what it
 * printed.
 */
using System.Diagnostics;

namespace Peckish.EndToEnd;

/// <summary>The window a player sees in the task bar: the game's icon and, for development builds, its version.</summary>
public class WindowIdentityTests
{
    [SkippableFact]
    public void Window_Carries_The_Icon_And_A_Development_Title()
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        Skip.If(!File.Exists("/usr/bin/xprop"), "needs xprop (x11-utils) to read the window's properties");

        // The process is started here, not through DesktopProcess.Run, because that hands back a
        // finished run and the window must be open while it is inspected.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = DesktopProcess.ExecutableFolder,
        };
        start.ArgumentList.Add(Path.Combine(DesktopProcess.ExecutableFolder, "Peckish.Desktop.dll"));
        foreach (string arg in new[] { "--frames", "1200", "--data-dir", DesktopProcess.NewDataDir() })
        {
            start.ArgumentList.Add(arg);
        }

        using var game = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        try
        {
            string properties = WaitForWindowProperties(TimeSpan.FromSeconds(30));
            Assert.Contains("_NET_WM_ICON(CARDINAL) = \tIcon (64 x 64)", properties, StringComparison.Ordinal);
            Assert.Matches("WM_NAME\\(STRING\\) = \"Peckish [0-9]+\\.[0-9]+\\.[0-9]+.* \\(development build\\)\"", properties);
        }
        finally
        {
            // The properties are normally read before the 1200 frames are over, so the game is
            // stopped here, and the wait makes sure it has ended before the test returns.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    // The window appears once the device has opened it; ask the X server by name until it is there.
    private static string WaitForWindowProperties(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // On a timeout the last answer is returned instead of an exception, so the caller's
        // assertion shows what xprop said.
        string last = string.Empty;
        while (clock.Elapsed < timeout)
        {
            last = Run("/usr/bin/xprop", "-name", "Peckish " + ReadVersionPrefix(), "WM_NAME", "_NET_WM_ICON");
            // xprop prints a property's name even when the window lacks it, followed by "not
            // found", so the name alone does not prove that the icon is set.
            if (last.Contains("_NET_WM_ICON", StringComparison.Ordinal) && !last.Contains("not found", StringComparison.Ordinal))
            {
                return last;
            }

            Thread.Sleep(250);
        }

        return last;
    }

    private static string ReadVersionPrefix()
    {
        string version = Run("dotnet", Path.Combine(DesktopProcess.ExecutableFolder, "Peckish.Desktop.dll"), "--version").Trim();
        // Cuts the leading "Peckish ", which the caller puts back: an output of "Peckish 1.2.3"
        // becomes "1.2.3 (development build)".
        return version["Peckish ".Length..] + " (development build)";
    }

    private static string Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + file);
        // Error text is appended to the output, so a complaint from xprop also reaches the caller.
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
