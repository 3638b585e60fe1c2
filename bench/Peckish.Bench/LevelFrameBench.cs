using System.Numerics;
using BenchmarkDotNet.Attributes;
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Bench;

/// <summary>
/// One headless frame of the real game at 60 frames a second: the busiest shipped level, and a stress park with
/// 30 patrolling enemy pigeons and 300 foods built from the real templates.
/// </summary>
/// <remarks>
/// The busiest level is level 5 (build index 8): the most objects (340 active), two enemies with their wake
/// rings and five foods. Level 6 (build index 9) has fewer objects but costs more per frame, as its patrol walks
/// all the time, so it is measured too. Each run starts its level directly, lets it settle for 120 frames and then measures with the player
/// idle. The idle player is made tough (a huge health value, set through its public stats) so no fight can end
/// the level mid-run; nothing reaches it in either scene, and the clean-up checks that the level was still in
/// play with all its targets. At 1/60 s frames and 0.02 s physics steps, five frames in six run one step, so a
/// frame is the average of the two kinds. The stress park is level 6 with its own patrol left in.
/// </remarks>
[MemoryDiagnoser]
public class LevelFrameBench
{
    /// <summary>Level 5: the shipped level with the most objects, enemies and rings.</summary>
    public const int BUSIEST_LEVEL = 8;

    /// <summary>Level 6: the park with a patrol and room for the stress crowd.</summary>
    public const int STRESS_LEVEL = 9;

    private const int SETTLE_FRAMES = 120;
    private const int PIGEONS = 30;
    private const int FOODS = 300;
    private const int BIG_PIGEONS = 100;
    private const int BIG_FOODS = 1000;

    private static readonly string[] s_foodTemplates =
    [
        "content/templates/bread.json", "content/templates/donut.json", "content/templates/pizza.json", "content/templates/seed.json",
    ];

    private Engine _engine = null!;
    private string _dataDir = "";
    private int _buildIndex;
    private int _targetsAtStart;

    /// <summary>Starts the busiest level.</summary>
    [GlobalSetup(Target = nameof(BusiestLevelFrame))]
    public void SetupBusiestLevel() => Start(BUSIEST_LEVEL, addCrowd: false);

    /// <summary>Starts level 6 with its patrol walking.</summary>
    [GlobalSetup(Target = nameof(PatrolLevelFrame))]
    public void SetupPatrolLevel() => Start(STRESS_LEVEL, addCrowd: false);

    /// <summary>Starts the stress park.</summary>
    [GlobalSetup(Target = nameof(StressFrame))]
    public void SetupStress() => Start(STRESS_LEVEL, addCrowd: true);

    /// <summary>Starts the big stress park: 100 pigeons and 1,000 foods.</summary>
    [GlobalSetup(Target = nameof(BigStressFrame))]
    public void SetupBigStress() => Start(STRESS_LEVEL, addCrowd: true, pigeons: BIG_PIGEONS, foods: BIG_FOODS);

    /// <summary>Active objects in the scene the last set-up built, for cost per object.</summary>
    public int ActiveObjects { get; private set; }

    /// <summary>The engine the last set-up started, for loops outside BenchmarkDotNet.</summary>
    public Engine Engine => _engine;

    /// <summary>
    /// Starts <paramref name="buildIndex"/> as the benchmarks do, with a crowd of <paramref name="pigeons"/> and
    /// <paramref name="foods"/> when either is above zero (the stress parks); <see cref="Cleanup"/> ends it.
    /// </summary>
    public void Setup(int buildIndex, int pigeons, int foods) =>
        Start(buildIndex, addCrowd: pigeons > 0 || foods > 0, pigeons, foods);

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            CheckStillInPlay();
        }
        finally
        {
            _engine.Dispose();
            ServiceSlots.ResetForTests();
            ServicesEvents.ResetForTests();
            try
            {
                Directory.Delete(_dataDir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    [Benchmark]
    public void BusiestLevelFrame() => _engine.Loop.Tick();

    [Benchmark]
    public void PatrolLevelFrame() => _engine.Loop.Tick();

    [Benchmark]
    public void StressFrame() => _engine.Loop.Tick();

    [Benchmark]
    public void BigStressFrame() => _engine.Loop.Tick();

    /// <summary>Active objects in the loaded scenes, for the set-up line.</summary>
    public static int CountActiveObjects(Engine engine)
    {
        var objects = new List<SceneObject>();
        engine.GetActiveObjects(objects);
        return objects.Count;
    }

    private void Start(int buildIndex, bool addCrowd, int pigeons = PIGEONS, int foods = FOODS)
    {
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        _buildIndex = buildIndex;
        _dataDir = BenchGame.NewDataDir();
        _engine = PeckishGame.Create(
            new EngineOptions { ContentRoot = AppContext.BaseDirectory, Device = new HeadlessDevice(1.0 / 60.0), LogLevel = LogLevel.Warning },
            new GameOptions { DataDir = _dataDir, StartScene = buildIndex });

        // The level is loaded but nothing has started yet: the crowd goes in now, so every neck's candidate
        // list (collected before the first frame) sees it, as it would for objects placed in the scene file.
        if (addCrowd)
        {
            AddCrowd(pigeons, foods);
        }

        for (int frame = 0; frame < 2000 && Services.Scene.BuildIndex != buildIndex; frame++)
        {
            _engine.Loop.Tick();
        }

        _engine.RunFrames(SETTLE_FRAMES);
        PlayerController player = _engine.FindFirst<PlayerController>()
            ?? throw new InvalidOperationException("the level has no player");
        player.GetComponent<Stats>()!.health = int.MaxValue / 2;
        _engine.RunFrames(SETTLE_FRAMES);
        _targetsAtStart = ((LevelService)LevelService.Instance!).TargetCount;
        CheckStillInPlay();
        ActiveObjects = CountActiveObjects(_engine);
        var bodies = new List<Perch.Physics.Rigidbody>();
        _engine.FindAll(bodies);
        int awake = bodies.Count(b => !b.IsKinematic && !b.IsSleeping);
        Console.WriteLine("// level " + buildIndex + ": " + ActiveObjects + " active objects, " + _targetsAtStart + " targets, "
            + awake + " of " + bodies.Count + " bodies awake");
    }

    private void AddCrowd(int pigeons, int foodCount)
    {
        Template enemy = Load("content/templates/enemy-pigeon.json");
        var foods = new Template[s_foodTemplates.Length];
        for (int i = 0; i < foods.Length; i++)
        {
            foods[i] = Load(s_foodTemplates[i]);
        }

        // Rows of pigeons (six a row for the stress park, ten for the big one), each walking its own 1.2 m
        // square; the player stands at z = -7, out of reach.
        int perRow = pigeons > PIGEONS ? 10 : 6;
        for (int i = 0; i < pigeons; i++)
        {
            // On the ground, as levels place them: its top is at y = 0.
            var centre = new Vector3(-5f - ((perRow - 6) * 1f) + (i % perRow * 2f), 0f, -1.5f + (i / perRow * 2.3f));
            SceneObject pigeon = _engine.Instantiate(enemy, centre, Quaternion.Identity);
            pigeon.Name = "Crowd" + i;
            EnemyAI ai = pigeon.GetComponent<EnemyAI>()!;
            ai.isWaypointEnemy = true;
            ai.isRadiusEnemy = false;
            WaypointEnemy patrol = pigeon.GetComponent<WaypointEnemy>()!;
            patrol.waypoints.Clear();
            for (int corner = 0; corner < 4; corner++)
            {
                SceneObject waypoint = _engine.CreateObject("CrowdWP");
                float x = corner is 0 or 3 ? -0.6f : 0.6f;
                float z = corner < 2 ? -0.6f : 0.6f;
                waypoint.Transform.Position = centre + new Vector3(x, 0f, z);
                patrol.waypoints.Add(waypoint);
            }
        }

        // Foods of the four kinds between and under the patrols, twenty a row (forty for the big park), placed at
        // y = 0 as levels place them: each food template's offset lifts it onto the ground.
        int foodsPerRow = foodCount > FOODS ? 40 : 20;
        for (int i = 0; i < foodCount; i++)
        {
            int kind = i % foods.Length;
            var p = new Vector3(-5.7f - ((foodsPerRow - 20) * 0.3f) + (i % foodsPerRow * 0.6f), 0f, -3f + (i / foodsPerRow * 0.85f));
            _engine.Instantiate(foods[kind], p, Quaternion.Identity);
        }
    }

    private Template Load(string path) =>
        _engine.Scenes.Resources.LoadTemplate(path) ?? throw new InvalidOperationException("missing template " + path);

    private void CheckStillInPlay()
    {
        if (Services.Scene.BuildIndex != _buildIndex || _engine.FindFirst<PlayerController>() is null)
        {
            throw new InvalidOperationException("the level " + _buildIndex + " ended during the benchmark");
        }

        if (((LevelService)LevelService.Instance!).TargetCount != _targetsAtStart)
        {
            throw new InvalidOperationException("targets went from " + _targetsAtStart + " to " + ((LevelService)LevelService.Instance).TargetCount + ": the level was not steady");
        }
    }
}
