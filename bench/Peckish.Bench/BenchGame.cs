using Peckish.Framework;
using Perch.Core;

namespace Peckish.Bench;

/// <summary>The real game started headless in one level, with a data folder of its own, for benchmark set-ups.</summary>
internal static class BenchGame
{
    /// <summary>A fresh, empty data folder under the temporary folder.</summary>
    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "peckish-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Starts the game in <paramref name="buildIndex"/> and runs until that level is loaded, then 10 frames more.</summary>
    public static Engine StartInLevel(int buildIndex, string dataDir)
    {
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        Engine engine = PeckishGame.Create(
            new EngineOptions { ContentRoot = AppContext.BaseDirectory, Device = new HeadlessDevice(1.0 / 60.0), LogLevel = LogLevel.Warning },
            new GameOptions { DataDir = dataDir, StartScene = buildIndex });
        for (int frame = 0; frame < 2000 && Services.Scene.BuildIndex != buildIndex; frame++)
        {
            engine.Loop.Tick();
        }

        engine.RunFrames(10);
        return engine;
    }
}
