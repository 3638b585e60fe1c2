using Perch.Core;
using Perch.Diagnostics;
using Perch.Scenes;
using Perch.Raylib;

namespace Peckish.Desktop;

/// <summary>Opens the device the options ask for, builds the game on it and runs the frame loop until it is done.</summary>
internal static class DesktopRunner
{
    public const int EXIT_OK = 0;
    public const int EXIT_CRASH = 1;
    public const int EXIT_BAD_START = 2;
    public const int EXIT_NO_CONTENT = 3;
    public const int EXIT_NO_DISPLAY = 4;

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(DesktopOptions options, Func<EngineOptions, DesktopOptions, Engine> createGame)
    {
        string contentRoot = AppContext.BaseDirectory;
        string projectFile = Path.Combine(contentRoot, "content", "project.json");
        if (!File.Exists(projectFile))
        {
            Console.Error.WriteLine("Peckish: the game's content is missing (looked for " + projectFile + ").");
            return EXIT_NO_CONTENT;
        }

        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("Peckish: there is no display to open a window on; run with --headless, or under a virtual screen.");
            return EXIT_NO_DISPLAY;
        }

        var sinks = new List<ILogSink> { new ConsoleLogSink() };
        FileLogSink? fileLog = options.LogPath is null ? null : new FileLogSink(options.LogPath);
        if (fileLog is not null)
        {
            sinks.Add(fileLog);
        }

        try
        {
            IDevice device = options.Headless
                ? new HeadlessDevice(1.0 / 60.0, options.WindowWidth, options.WindowHeight)
                : new RaylibDevice(new RaylibDeviceOptions
                {
                    Width = options.WindowWidth,
                    Height = options.WindowHeight,
                    IsFullscreen = options.Fullscreen,
                    IsFrameRateCapped = !options.Uncapped,
                    IsMultisampled = ReadsMultisampling(projectFile),
                });
            var engineOptions = new EngineOptions
            {
                ContentRoot = contentRoot,
                Device = device,
                Seed = options.Seed ?? Environment.TickCount,
                LogSinks = sinks,
            };
            using Engine engine = createGame(engineOptions, options);
            using FrameStatistics? stats = options.StatsPath is null ? null : new FrameStatistics(engine);
            RunFrames(engine, options);
            return stats is null || WriteStats(stats, options.StatsPath!) ? EXIT_OK : EXIT_CRASH;
        }
        catch (DesktopStartException e)
        {
            Console.Error.WriteLine("Peckish: " + e.Message);
            return EXIT_BAD_START;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Peckish: the game stopped on an unexpected error: " + e);
            return EXIT_CRASH;
        }
        finally
        {
            fileLog?.Dispose();
        }
    }

    private static void RunFrames(Engine engine, DesktopOptions options)
    {
        int frame = 0;
        while (!engine.Device.ShouldClose)
        {
            bool isLast = options.Frames > 0 && frame == options.Frames - 1;
            if (isLast && options.ScreenshotPath is not null)
            {
                engine.Device.Renderer.RequestScreenshot(Path.GetFullPath(options.ScreenshotPath));
            }

            engine.Loop.Tick();
            frame++;
            if (options.Frames > 0 && frame >= options.Frames)
            {
                break;
            }
        }
    }

    // The window opens before the engine reads the project, so its one window setting that must be known
    // before opening is read here; a broken file is reported again, fully, when the engine starts.
    private static bool ReadsMultisampling(string projectFile)
    {
        try
        {
            return ProjectSettings.Load(projectFile).IsMultisampled;
        }
        catch (InvalidDataException)
        {
            return true;
        }
    }

    private static bool WriteStats(FrameStatistics stats, string path)
    {
        try
        {
            stats.WriteJson(path);
            Console.Out.WriteLine("STATS: frame statistics written to " + Path.GetFullPath(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Peckish: could not write the frame statistics to " + path + ": " + e.Message);
            return false;
        }
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
