using BenchmarkDotNet.Attributes;
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;

namespace Peckish.Bench;

/// <summary>
/// What the necks of the stress park (30 pigeons, 300 foods) do at load, and what a ring goal does in a frame:
/// a walk of every active object per neck (as each neck did on its own) against one shared walk sorted by tag
/// that every neck reads, side by side in one run.
/// </summary>
/// <remarks>
/// Each shared case starts from lists just made out of date (one object's tag set and put back), so it pays for
/// the walk as a level's load does. In a frame where nothing came or went the ring goal walks nothing at all (see
/// <c>stress-loop 0 0 FRAMES --level 11</c> for the ring level's whole frame).
/// </remarks>
[MemoryDiagnoser]
public class TaggedObjectsBench
{
    private const int PIGEONS = 30;
    private const int FOODS = 300;

    private static readonly string[] s_ringTags = ["RingFood", "SeedRing"];

    private readonly List<TriggerCheck> _necks = new();
    private readonly List<SceneObject> _walk = new(8192);
    private readonly List<SceneObject> _found = new(1024);
    private LevelFrameBench _level = null!;
    private TaggedObjects _tagged = null!;
    private SceneObject _touched = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new LevelFrameBench();
        _level.Setup(LevelFrameBench.STRESS_LEVEL, PIGEONS, FOODS);
        _level.Engine.FindAll(_necks);
        _tagged = _level.Engine.GetSystem<TaggedObjects>();
        _touched = _level.Engine.FindObject("Player")!;
        Console.WriteLine("// necks: " + _necks.Count + ", active objects: " + _level.ActiveObjects);
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Cleanup();

    /// <summary>Every neck walks all active objects and keeps those with its tags.</summary>
    [Benchmark(Baseline = true)]
    public int NecksWalkEach()
    {
        int kept = 0;
        foreach (TriggerCheck neck in _necks)
        {
            _walk.Clear();
            _found.Clear();
            _level.Engine.GetActiveObjects(_walk);
            foreach (SceneObject o in _walk)
            {
                if (HasAny(o, neck.tags))
                {
                    _found.Add(o);
                }
            }

            kept += _found.Count;
        }

        _walk.Clear();
        return kept;
    }

    /// <summary>One walk after a change, then every neck reads the shared lists.</summary>
    [Benchmark]
    public int NecksShareOneWalk()
    {
        MakeListsOutOfDate();
        int kept = 0;
        foreach (TriggerCheck neck in _necks)
        {
            _found.Clear();
            _tagged.Collect(neck.tags, _found);
            kept += _found.Count;
        }

        return kept;
    }

    /// <summary>A ring goal's search as it was: a walk of every active object.</summary>
    [Benchmark]
    public int RingGoalWalk()
    {
        _walk.Clear();
        _found.Clear();
        _level.Engine.GetActiveObjects(_walk);
        foreach (SceneObject o in _walk)
        {
            if (HasAny(o, s_ringTags))
            {
                _found.Add(o);
            }
        }

        _walk.Clear();
        return _found.Count;
    }

    /// <summary>A ring goal's search in a frame after objects came or went: the shared walk made again.</summary>
    [Benchmark]
    public int RingGoalAfterAChange()
    {
        MakeListsOutOfDate();
        _found.Clear();
        _tagged.Collect(s_ringTags, _found);
        return _found.Count;
    }

    // As the neck and the ring goal compared tags: a plain loop, no delegate.
    private static bool HasAny(SceneObject o, IReadOnlyList<string> tags)
    {
        for (int i = 0; i < tags.Count; i++)
        {
            if (o.CompareTag(tags[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void MakeListsOutOfDate()
    {
        string tag = _touched.Tag;
        _touched.Tag = "Untagged";
        _touched.Tag = tag;
    }
}
