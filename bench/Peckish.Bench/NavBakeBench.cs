using System.Numerics;
using BenchmarkDotNet.Attributes;
using Peckish.Framework;
using Peckish.Providers;
using Perch.Core;

namespace Peckish.Bench;

/// <summary>
/// Baking the walkable surface of the busiest level as a hunter's first step does when the level begins, and one
/// path query across it (player to the farthest food), side by side with one headless frame of the same level.
/// </summary>
/// <remarks>A bake on the main thread runs between two frames, so its cost is a hitch the player could see: the goal
/// is under 50 ms, about three frames. Levels with hunters begin theirs on a worker as they load
/// (<see cref="BeginBakeOnWorker"/>: only the collecting of the colliders stays on the game's thread).</remarks>
[MemoryDiagnoser]
public class NavBakeBench
{
    private readonly List<Vector3> _corners = new(64);
    private Engine _engine = null!;
    private NavigationService _service = null!;
    private string _dataDir = "";
    private Vector3 _from;
    private Vector3 _to;

    /// <summary>Starts the busiest level and bakes once so the queries have a surface.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _dataDir = BenchGame.NewDataDir();
        _engine = BenchGame.StartInLevel(LevelFrameBench.BUSIEST_LEVEL, _dataDir);
        _service = (NavigationService)Services.Navigation;
        _service.Bake();
        _from = _engine.FindObject("Player")!.Transform.Position;
        var foods = new List<Gameplay.Food>();
        _engine.FindAll(foods);
        _to = foods.OrderByDescending(f => Vector3.Distance(f.Transform.Position, _from)).First().Transform.Position;
        Console.WriteLine("// walkable cells: " + _service.Surface!.Grid!.WalkableCount);
    }

    /// <summary>One bake of the level's surface.</summary>
    [Benchmark]
    public void Bake() => _service.Bake();

    /// <summary>What a bake begun on a worker costs the game's thread: collecting the colliders and handing them over.</summary>
    [Benchmark]
    public void BeginBakeOnWorker() => _service.Surface!.BeginBuildNavMesh();

    /// <summary>Takes in the worker's bake outside the measurement, so no two bakes run at once.</summary>
    [IterationCleanup(Target = nameof(BeginBakeOnWorker))]
    public void FinishBakeOnWorker() => _service.Surface!.FinishBuild();

    /// <summary>One path from the player to the farthest food.</summary>
    [Benchmark]
    public bool PathAcrossTheLevel() => _service.Surface!.CalculatePath(_from, _to, _corners);

    /// <summary>One headless frame of the same level, for scale.</summary>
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
