using System.Diagnostics;

namespace Peckish.EndToEnd;

/// <summary>Runs the real executable from its build folder and collects what it printed.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The executable's folder: the same configuration as this test assembly.</summary>
    public static string ExecutableFolder
    {
        get
        {
            // tests/Peckish.EndToEnd/bin/<Configuration>/net10.0/ → src/Peckish.Desktop/bin/<Configuration>/net10.0/
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name;
            string configuration = here.Parent!.Name;
            DirectoryInfo root = here.Parent.Parent!.Parent!.Parent!.Parent!;
            return Path.Combine(root.FullName, "src", "Peckish.Desktop", "bin", configuration, framework);
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, withDisplay: true, args);

    /// <summary>Runs the game; without a display the DISPLAY variable is cleared, as on a server.</summary>
    public static Result Run(TimeSpan timeout, bool withDisplay, params string[] args) => RunIn(ExecutableFolder, timeout, withDisplay, null, args);

    /// <summary>As <see cref="Run(TimeSpan, bool, string[])"/>, with environment variables set (or cleared with "") for the game.</summary>
    public static Result Run(TimeSpan timeout, bool withDisplay, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        RunIn(ExecutableFolder, timeout, withDisplay, environment, args);

    /// <summary>Runs the game installed in <paramref name="folder"/> (see <see cref="CopyOfGame"/>).</summary>
    public static Result RunIn(string folder, TimeSpan timeout, bool withDisplay, params string[] args) => RunIn(folder, timeout, withDisplay, null, args);

    /// <summary>Runs the game installed in <paramref name="folder"/> with environment variables set (or cleared with "").</summary>
    public static Result RunIn(string folder, TimeSpan timeout, bool withDisplay, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using Process process = Start(folder, withDisplay, environment, args);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit within " + timeout + "; output so far: " + output.Result);
        }

        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the game in <paramref name="folder"/> with its output redirected; the caller waits for it.</summary>
    public static Process Start(string folder, bool withDisplay, params string[] args) => Start(folder, withDisplay, null, args);

    /// <summary>As <see cref="Start(string, bool, string[])"/>, with environment variables set (or cleared with "").</summary>
    public static Process Start(string folder, bool withDisplay, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        if (!withDisplay)
        {
            start.Environment["DISPLAY"] = string.Empty;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        start.ArgumentList.Add(Path.Combine(folder, "Peckish.Desktop.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
    }

    /// <summary>A fresh copy of the built game in a temporary folder, whose content files a test may damage.</summary>
    public static string CopyOfGame()
    {
        string copy = Path.Combine(Path.GetTempPath(), "peckish-e2e-game-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(ExecutableFolder, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(ExecutableFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }

    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "peckish-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
