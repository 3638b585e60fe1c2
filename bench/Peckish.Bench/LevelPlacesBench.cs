using BenchmarkDotNet.Attributes;
using Peckish.Framework;
using Perch.Core;

namespace Peckish.Bench;

/// <summary>
/// Naming the place of every level of the build from the scene files, as the level select does the first time it
/// opens, side by side with one headless frame of the busiest level.
/// </summary>
/// <remarks>The read happens once per run, when the list first opens, never at start-up; the goal is well under a
/// frame's worth of time so the opening list shows no hitch.</remarks>
[MemoryDiagnoser]
public class LevelPlacesBench
{
    private Engine _engine = null!;
    private string _dataDir = "";
    private int _count;

    /// <summary>Starts the busiest level.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _dataDir = BenchGame.NewDataDir();
        _engine = BenchGame.StartInLevel(LevelFrameBench.BUSIEST_LEVEL, _dataDir);
        _count = _engine.Scenes.SceneCountInBuild;
    }

    /// <summary>Every level's place, read cold (a fresh reader, so every file is read and parsed).</summary>
    [Benchmark]
    public int EveryLevelsPlaceCold()
    {
        var places = new LevelPlaces(_engine);
        int named = 0;
        for (int index = EngineConstants.START_LEVEL_INDEX; index < _count; index++)
        {
            if (places.Of(index) is not null)
            {
                named++;
            }
        }

        return named;
    }

    /// <summary>One headless frame of the busiest level, for scale.</summary>
    [Benchmark(Baseline = true)]
    public void Frame() => _engine.Loop.Tick();

    /// <summary>Closes the engine and the data folder.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }
}
