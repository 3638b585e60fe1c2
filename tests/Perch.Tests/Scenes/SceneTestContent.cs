using Perch.Core;

namespace Perch.Tests.Scenes;

/// <summary>
/// A throw-away content root with a project file and scene files written by the test, plus an engine that
/// reads it and a log sink to check what it reported.
/// </summary>
internal sealed class SceneTestContent : IDisposable
{
    private readonly List<string> _build = [];
    private Engine? _engine;

    public SceneTestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "perch-scenes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "content"));
    }

    public string Root { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Extra project.json keys, written as raw JSON members (", \"tags\": [...]").</summary>
    public string ProjectExtras { get; set; } = ", \"tags\": [\"Food\", \"Enemy\"], \"layers\": [\"Default\", \"TransparentFX\", \"\", \"\", \"\", \"UI\", \"\", \"\", \"Food\"]";

    /// <summary>False before first use of <see cref="Engine"/> keeps the start-up hooks from running.</summary>
    public bool RunsStartupHooks { get; set; } = true;

    /// <summary>The engine, created on first use after the files are written.</summary>
    public Engine Engine => _engine ??= CreateEngine();

    /// <summary>Writes a file at a content path ("content/scenes/a.json").</summary>
    public SceneTestContent Write(string contentPath, string text)
    {
        var full = Path.Combine(Root, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Writes a scene file and adds it to the build list; returns its build index.</summary>
    public int AddScene(string name, string json)
    {
        var path = "content/scenes/" + name + ".json";
        Write(path, json);
        _build.Add(path);
        return _build.Count - 1;
    }

    /// <summary>Adds a build entry without writing its file.</summary>
    public int AddMissingScene(string name)
    {
        _build.Add("content/scenes/" + name + ".json");
        return _build.Count - 1;
    }

    /// <summary>Runs frames until the operation is done; parsing is waited for, so the frame count is exact.</summary>
    public int TickUntilDone(Perch.Scenes.SceneOperation operation, int maxFrames = 10)
    {
        for (var frames = 1; frames <= maxFrames; frames++)
        {
            Assert.True(Engine.Scenes.WaitForParsing(TimeSpan.FromSeconds(10)), "scene parsing did not finish");
            Engine.Loop.Tick();
            if (operation.IsDone)
            {
                return frames;
            }
        }

        throw new Xunit.Sdk.XunitException("the operation was not done after " + maxFrames + " frames");
    }

    public void Dispose()
    {
        _engine?.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private Engine CreateEngine()
    {
        var build = string.Join(", ", _build.Select(b => "\"" + b + "\""));
        Write("content/project.json", "{ \"build\": [" + build + "]" + ProjectExtras + " }");
        return new Engine(new EngineOptions { ContentRoot = Root, LogSinks = [Log], RunsStartupHooks = RunsStartupHooks });
    }
}
