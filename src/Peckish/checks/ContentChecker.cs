using Peckish.Framework;
using Perch.Core;

namespace Peckish.Checks;

/// <summary>
/// Loads every template file and every scene of the build the way the game does, and reports each problem in one
/// line: content that fails to load (file, object, component, field, what is wrong) and levels that load but cannot
/// be played as meant (no way to win, food out of reach, characters inside something that blocks, no place named).
/// </summary>
/// <remarks>Headless and silent; each scene runs in a fresh engine on a throw-away data folder.</remarks>
public static class ContentChecker
{
    private const string TEMPLATES_FOLDER = "content/templates";
    private const int FRAMES_TO_SETTLE = 3;
    private const int MAX_FRAMES_TO_LOAD = 600;

    /// <summary>Checks the content under <paramref name="contentRoot"/>; writes the problems and a summary line.</summary>
    /// <returns>0 when nothing is wrong, 1 otherwise.</returns>
    public static int Run(string contentRoot, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(output);
        List<ContentProblem> problems = Check(contentRoot, out int files);
        foreach (ContentProblem problem in problems)
        {
            output.WriteLine(problem);
        }

        output.WriteLine("content check: " + files + " files, " + problems.Count + (problems.Count == 1 ? " problem" : " problems"));
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Every problem found under <paramref name="contentRoot"/>, in file order.</summary>
    public static List<ContentProblem> Check(string contentRoot, out int files)
    {
        var problems = new List<ContentProblem>();
        files = CheckTemplates(contentRoot, problems);
        int scenes;
        using (Engine probe = NewEngine(contentRoot, new MemoryLogSink()))
        {
            scenes = probe.Scenes.SceneCountInBuild;
        }

        // The boot scene's run brings in the title, services and UI scenes as the game does; each level runs alone.
        CheckScene(contentRoot, EngineConstants.BOOTSTRAP_LEVEL_INDEX, problems);
        files += Math.Min(scenes, EngineConstants.START_LEVEL_INDEX);
        for (int index = EngineConstants.START_LEVEL_INDEX; index < scenes; index++)
        {
            CheckScene(contentRoot, index, problems);
            files++;
        }

        return problems;
    }

    private static int CheckTemplates(string contentRoot, List<ContentProblem> problems)
    {
        string folder = Path.Combine(contentRoot, TEMPLATES_FOLDER);
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var log = new MemoryLogSink();
        using Engine engine = NewEngine(contentRoot, log);
        engine.Scenes.CreateScene("Content check");
        int count = 0;
        foreach (string path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string contentPath = Path.GetRelativePath(contentRoot, path).Replace('\\', '/');
            int before = log.Entries.Count;
            engine.Resources.LoadTemplate(contentPath);
            Collect(log, before, contentPath, problems);
            count++;
        }

        return count;
    }

    private static void CheckScene(string contentRoot, int buildIndex, List<ContentProblem> problems)
    {
        var log = new MemoryLogSink();
        string dataDir = Path.Combine(Path.GetTempPath(), "peckish-check-" + Guid.NewGuid().ToString("N"));
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        string file = "build index " + buildIndex;
        try
        {
            using Engine engine = PeckishGame.Create(
                new EngineOptions { ContentRoot = contentRoot, Device = new HeadlessDevice(1.0 / 60.0), LogSinks = [log], LogLevel = LogLevel.Warning },
                new GameOptions { DataDir = dataDir, StartScene = buildIndex });
            file = engine.Scenes.Settings.BuildList[buildIndex];
            bool isLevel = buildIndex >= EngineConstants.START_LEVEL_INDEX;

            // Where the file puts things, before the first physics step can push anything out of a wall.
            Placement placed = Placement.Of(engine);
            int waitFor = isLevel ? buildIndex : EngineConstants.TITLE_LEVEL_INDEX;
            for (int frame = 0; frame < MAX_FRAMES_TO_LOAD && ServiceSlots.Scene is { } scenes && scenes.BuildIndex != waitFor; frame++)
            {
                engine.Loop.Tick();
            }

            engine.RunFrames(FRAMES_TO_SETTLE);
            Collect(log, 0, file, problems);
            if (isLevel)
            {
                LevelPlaceCheck.Check(engine, buildIndex, file, problems);
            }

            if (isLevel && ServiceSlots.Navigation is not null && !problems.Exists(p => p.File == file && p.IsError))
            {
                LevelPlayability.Check(engine, file, placed, problems);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            problems.Add(new ContentProblem(file, "the scene could not be started: " + e.Message, IsError: true));
        }
        finally
        {
            ServiceSlots.ResetForTests();
            ServicesEvents.ResetForTests();
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    // Loading problems are the log's warnings and errors; each already names the file, object, component and field.
    private static void Collect(MemoryLogSink log, int from, string file, List<ContentProblem> problems)
    {
        IReadOnlyList<(LogLevel Level, string Message)> entries = log.Entries;
        for (int i = from; i < entries.Count; i++)
        {
            (LogLevel level, string message) = entries[i];
            if (level >= LogLevel.Warning && !IsAboutTheMachine(message))
            {
                problems.Add(new ContentProblem(file, FirstLine(message), level >= LogLevel.Error));
            }
        }
    }

    // Lines about this machine rather than the content (no sound device on a server) are not content problems.
    private static bool IsAboutTheMachine(string message) => message.StartsWith("AUDIO: no audio device", StringComparison.Ordinal);

    private static string FirstLine(string message)
    {
        int end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end].TrimEnd('\r');
    }

    private static Engine NewEngine(string contentRoot, MemoryLogSink log) =>
        new(new EngineOptions { ContentRoot = contentRoot, Device = new HeadlessDevice(1.0 / 60.0), LogSinks = [log], LogLevel = LogLevel.Warning });
}
