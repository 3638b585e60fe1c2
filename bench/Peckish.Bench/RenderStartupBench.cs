using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Peckish.Bench;

/// <summary>
/// Start-up as a player feels it: from starting the real executable to its first frame of the demo scene
/// being on screen, measured once per iteration.
/// </summary>
/// <remarks>
/// Each iteration starts <c>Peckish.Desktop --scene demo --frames 1 --screenshot FILE</c> (the apphost, as a
/// player would) and stops the clock when the game prints that the first frame is read back for its screenshot,
/// before the PNG is encoded and the frame swapped to the screen. Encoding and shutting down are not timed.
/// Needs a display (xvfb-run) and a Release build of src/Peckish.Desktop.
/// </remarks>
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 11)]
public class RenderStartupBench
{
    private const string DEMO_SCENE = "content/scenes/demo.json";
    private const string FIRST_FRAME_LINE = "RENDER: frame read back for the screenshot";

    private string _executable = null!;
    private string _scene = null!;
    private string _shot = null!;
    private Process? _running;

    [GlobalSetup]
    public void Setup()
    {
        DirectoryInfo? root = new(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Peckish.slnx")))
        {
            root = root.Parent;
        }

        if (root is null)
        {
            throw new InvalidOperationException("the repository root (Peckish.slnx) is not above " + AppContext.BaseDirectory);
        }

        string folder = Path.Combine(root.FullName, "src", "Peckish.Desktop", "bin", "Release", "net10.0");
        _executable = Path.Combine(folder, "Peckish.Desktop");
        if (!File.Exists(_executable))
        {
            throw new InvalidOperationException("build the game first: dotnet build src/Peckish.Desktop -c Release");
        }

        _scene = DEMO_SCENE;
        _shot = Path.Combine(Path.GetTempPath(), "peckish-startup-" + Environment.ProcessId + ".png");
    }

    [Benchmark]
    public void StartToFirstFrame()
    {
        var start = new ProcessStartInfo(_executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(_executable)!,
        };
        foreach (string arg in new[] { "--scene", _scene, "--frames", "1", "--screenshot", _shot })
        {
            start.ArgumentList.Add(arg);
        }

        _running = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        _running.ErrorDataReceived += (_, _) => { };
        _running.BeginErrorReadLine();
        for (string? line = _running.StandardOutput.ReadLine(); ; line = _running.StandardOutput.ReadLine())
        {
            if (line is null)
            {
                throw new InvalidOperationException("the game quit before its first frame (exit " + WaitForExit() + ")");
            }

            if (line.Contains(FIRST_FRAME_LINE, StringComparison.Ordinal))
            {
                return;
            }
        }
    }

    [IterationCleanup]
    public void AfterRun()
    {
        if (_running is not null)
        {
            _running.StandardOutput.ReadToEnd();
            WaitForExit();
            _running.Dispose();
            _running = null;
        }

        File.Delete(_shot);
    }

    private int WaitForExit()
    {
        if (!_running!.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            _running.Kill(entireProcessTree: true);
        }

        return _running.ExitCode;
    }

}
