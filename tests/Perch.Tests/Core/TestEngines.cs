using Perch.Core;

namespace Perch.Tests.Core;

/// <summary>Engines for tests: headless, fixed frame delta, log kept in memory.</summary>
internal static class TestEngines
{
    public static Engine Create(double frameSeconds = 0.02, MemoryLogSink? log = null)
    {
        var engine = new Engine(new EngineOptions
        {
            Device = new HeadlessDevice(frameSeconds),
            LogSinks = log is null ? [] : [log],
        });
        engine.Scenes.CreateScene("Test");
        return engine;
    }
}
