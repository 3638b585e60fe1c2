using Peckish.Framework;
using Perch.Core;
using Perch.Persistence;

namespace Peckish.Tests.Framework;

/// <summary>A fresh data folder for storage tests, the engines that use it and the log they share.</summary>
public sealed class StorageFolder : IDisposable
{
    private readonly List<Engine> _engines = [];

    public StorageFolder() => GameHarness.ResetClassWideState();

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "peckish-storage-" + Guid.NewGuid().ToString("N"));

    public MemoryLogSink Log { get; } = new();

    public string StoragePath => Path.Combine(Folder, "storage.dat");

    public string AsidePath => StoragePath + ".bad";

    /// <summary>A file of tests/Peckish.Tests/framework/Fixtures.</summary>
    public static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "framework", "Fixtures", name));

    /// <summary>An engine logging to <see cref="Log"/>, disposed with the folder.</summary>
    public Engine NewEngine()
    {
        var engine = new Engine(new EngineOptions { LogSinks = [Log] });
        _engines.Add(engine);
        return engine;
    }

    /// <summary>A new run's storage service on this folder: it reads whatever the folder holds now.</summary>
    public IStorageService NewRun()
    {
        Engine engine = NewEngine();
        engine.GetSystem<GameEnvironment>().Configure(new DataFolder(Folder));
        return engine.CreateObject("Storage").AddComponent<StorageService>();
    }

    public void Dispose()
    {
        _engines.ForEach(e => e.Dispose());
        GameHarness.ResetClassWideState();
        Directory.Delete(Folder, recursive: true);
    }
}
