/*
 * Loads sound entries through a real engine whose content root is a temporary folder, so the test
 * decides which entries and clips exist. Write lays the files out below that folder, the engine
 * binds an entry to its clips when the resource is loaded, and Dispose deletes the folder once the
 * test, and the engine it holds, has finished.
 */
using Peckish.Framework;
using Perch.Core;

namespace Peckish.Tests.AudioServices;

public sealed class AudioServiceDataTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("peckish-sounds").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string contentPath, string text)
    {
        string full = Path.Combine(_root, contentPath);
        // WriteAllText does not create missing folders, so the parents come first.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void A_Sound_Entry_Data_Asset_Binds_Its_Clips_From_Content_Paths()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content", "audio");
        Write("content/audio/peck.json", File.ReadAllText(Path.Combine(shipped, "peck.json")));
        Write("content/audio/pop.json", File.ReadAllText(Path.Combine(shipped, "pop.json")));
        // Clip paths count from the content root, while the resource name "sounds/peck" stands for
        // content/resources/sounds/peck.json.
        Write("content/resources/sounds/peck.json", """{ "volume": 0.6, "clips": ["content/audio/peck.json", "content/audio/pop.json"] }""");
        Write("content/resources/sounds/broken.json", """{ "clips": ["content/audio/missing.json"] }""");
        var log = new MemoryLogSink();
        using var engine = new Engine(new EngineOptions { ContentRoot = _root, LogSinks = [log] });

        AudioServiceData data = engine.Resources.Load<AudioServiceData>("sounds/peck")!;
        // The JSON leaves out enabled, so this is the default of the data class.
        Assert.True(data.enabled);
        Assert.Equal(0.6f, data.volume);
        Assert.Equal(["peck", "pop"], data.clips.Select(c => c.Name));
        Assert.All(data.clips, c => Assert.True(c.LengthSeconds > 0f));

        // A clip that does not load is silent: the entry still loads, and playing it picks nothing.
        AudioServiceData broken = engine.Resources.Load<AudioServiceData>("sounds/broken")!;
        Assert.Null(Assert.Single(broken.clips));
        Assert.Null(broken.GetRandomClip(engine.Random));
        Assert.Contains(log.Lines, l => l.Contains("missing.json", StringComparison.Ordinal) && l.Contains("left empty", StringComparison.Ordinal));
    }
}
