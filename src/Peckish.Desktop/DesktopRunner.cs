using Peckish.Framework;
using Perch.Core;
using Perch.Input;
using Perch.Diagnostics;
using Perch.Persistence;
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

    // The size window managers show in task bars and switchers; the platforms scale it from there.
    private const string WINDOW_ICON_FILE = "icon-64.png";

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

        // The version leads the log, so every bug report that carries a log says which build it came from. It is
        // written on a worker: the first look at the executable's attributes and the console's first line cost the
        // main thread milliseconds before the window can open. Nothing else writes to the log until it is there.
        Task versionLine = Task.Run(() => WriteVersionLine(sinks));

        FirstSceneLine? firstScene = options.Headless ? null : new FirstSceneLine();
        InputRecorder? recorder = null;
        try
        {
            ProjectSettings window = ReadWindowSettings(projectFile);

            // The window takes a while to open on the main thread; the scene loader's reflection runs meanwhile, and
            // the first scenes are read once, so their real loads run on prepared code. Started any earlier, its type
            // loading only held up the reading of the project file here, and the window opens no sooner.
            _ = SceneWarmUp.Begin(options.ScenePath is null ? contentRoot : null, FirstScenes(options), typeof(PeckishGame).Assembly);
            InputReplayFile? replay = LoadReplay(options);

            // A recording carries its seed, so its replay draws the same random numbers without being told to.
            int seed = options.Seed ?? replay?.Seed ?? Environment.TickCount;
            IDevice device = options.Headless
                ? new HeadlessDevice(1.0 / 60.0, options.WindowWidth, options.WindowHeight)
                : OpenWindow(options, window, contentRoot, versionLine, sinks);
            versionLine.GetAwaiter().GetResult();

            recorder = StartRecording(options, device, seed);
            var engineOptions = new EngineOptions
            {
                ContentRoot = contentRoot,
                Device = device,
                Seed = seed,
                LogSinks = sinks,
                LogLevel = options.TraceState ? LogLevel.Debug : LogLevel.Info,
                IsRepeatable = options.RecordPath is not null || options.ReplayPath is not null,
            };
            using Engine engine = createGame(engineOptions, options);
            InputSystem input = engine.GetSystem<InputSystem>();
            if (replay is not null)
            {
                input.Replay = new InputReplay(replay);
            }

            input.Recorder = recorder;
            using FrameStatistics? stats = options.StatsPath is null ? null : new FrameStatistics(engine);
            RunFrames(engine, options, firstScene);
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
            recorder?.Dispose();

            // A run that stops before its first line of its own still gets the version line, whole, before the file closes.
            ((IAsyncResult)versionLine).AsyncWaitHandle.WaitOne();
            fileLog?.Dispose();
        }
    }

    private static void WriteVersionLine(List<ILogSink> sinks)
    {
        string line = GameVersion.LogLine(GameEnvironment.APPLICATION_NAME);
        foreach (ILogSink sink in sinks)
        {
            sink.Write(LogLevel.Info, line);
        }
    }

    // What a start loads before the player sees anything: the start scene, the services and the UI.
    private static int[] FirstScenes(DesktopOptions options) => options.Scene is int start
        ? [start, EngineConstants.SERVICES_LEVEL_INDEX, EngineConstants.UI_LEVEL_INDEX]
        : [EngineConstants.BOOTSTRAP_LEVEL_INDEX, EngineConstants.SERVICES_LEVEL_INDEX, EngineConstants.UI_LEVEL_INDEX, EngineConstants.TITLE_LEVEL_INDEX];

    // A replay is read whole before anything starts, so a bad line stops the run before the window opens.
    // It brings the window size it was recorded in; headless without --frames it stops after its last line.
    private static InputReplayFile? LoadReplay(DesktopOptions options)
    {
        if (options.ReplayPath is null)
        {
            return null;
        }

        InputReplayFile replay;
        try
        {
            replay = InputReplayFile.Load(options.ReplayPath);
        }
        catch (InputReplayFormatException e)
        {
            throw new DesktopStartException(e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DesktopStartException("the replay file " + options.ReplayPath + " cannot be read: " + e.Message, e);
        }

        options.WindowWidth = replay.Width;
        options.WindowHeight = replay.Height;
        if (options.Headless && options.Frames == 0)
        {
            options.Frames = Math.Max(replay.LastFrame + 1, 1);
        }

        return replay;
    }

    // Multisampling is chosen once, as the window opens: from the stored setting and the renderer the last window
    // reported. A first start that meets a software renderer keeps it until the next start rather than reopening the
    // window, which would add close to half a start (bench reopen-cost).
    private static RaylibDevice OpenWindow(DesktopOptions options, ProjectSettings window, string contentRoot, Task versionLine, List<ILogSink> sinks)
    {
        SmoothEdgesDecision smoothEdges = SmoothEdges.DecideFromStorage(
            DataFolder.OpenOrUnusable(GameEnvironment.APPLICATION_NAME, options.DataDir), window.IsMultisampled);
        var device = new RaylibDevice(new RaylibDeviceOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            IsFullscreen = options.Fullscreen,
            Title = GameVersion.WindowTitle(window.WindowTitle),
            IconPath = Path.Combine(contentRoot, "content", "icons", WINDOW_ICON_FILE),
            IsFrameRateCapped = !options.Uncapped,
            IsMultisampled = smoothEdges.IsOn,

            // The game is played with keys, pointer and gamepad; it never reads typed text.
            ReadsTypedText = false,
        });
        versionLine.GetAwaiter().GetResult();
        WriteWindowLine(sinks, device, smoothEdges);
        return device;
    }

    // Says what drew the window and whether its edges are smoothed, so a bug report about speed or looks shows both.
    private static void WriteWindowLine(List<ILogSink> sinks, IDevice device, SmoothEdgesDecision smoothEdges)
    {
        string line = "WINDOW: " + device.ScreenWidth + "x" + device.ScreenHeight
            + ", renderer " + (device.GraphicsRenderer is { } renderer ? renderer.Name + (renderer.IsSoftware ? " (software)" : string.Empty) : "unknown")
            + ", smooth edges " + smoothEdges.Describe();
        foreach (ILogSink sink in sinks)
        {
            sink.Write(LogLevel.Info, line);
        }
    }

    private static InputRecorder? StartRecording(DesktopOptions options, IDevice device, int seed)
    {
        if (options.RecordPath is null)
        {
            return null;
        }

        try
        {
            return InputRecorder.Create(options.RecordPath, device.ScreenWidth, device.ScreenHeight, seed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No engine owns the device yet.
            device.Dispose();
            throw new DesktopStartException("cannot record to " + options.RecordPath + ": " + e.Message, e);
        }
    }

    private static void RunFrames(Engine engine, DesktopOptions options, FirstSceneLine? firstScene)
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
            firstScene?.AfterFrame(engine);
            frame++;
            if (options.Frames > 0 && frame >= options.Frames)
            {
                break;
            }
        }
    }

    // The window opens before the engine reads the project; a broken project file opens it with the defaults,
    // and the engine then reports what is wrong with the file.
    private static ProjectSettings ReadWindowSettings(string projectFile)
    {
        try
        {
            return ProjectSettings.Load(projectFile);
        }
        catch (InvalidDataException)
        {
            return ProjectSettings.Default;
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
