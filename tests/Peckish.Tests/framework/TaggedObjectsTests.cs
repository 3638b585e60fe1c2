/*
 * Compares the tag lists that TaggedObjects shares out with a fresh walk over the active objects,
 * in content and in order, and counts how often the system has to walk. Tagged creates the
 * objects, Collected asks the system, and Walk works out the reference answer from the engine
 * alone. The lists are collected once before a change is made, so a list that was kept and not
 * refreshed shows up as a difference afterwards.
 */
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Tests.Framework;

public sealed class TaggedObjectsTests : IDisposable
{
    /// <summary>
    /// "Food" is listed twice on purpose: Walk tests an object once against the whole array, so a
    /// repeated tag must not make Collect return that object twice.
    /// </summary>
    private static readonly string[] s_watched = ["Food", "Enemy", "Food"];

    // The untagged majority is left out of the lists; watching for it walks the scenes.
    private static readonly string[] s_watchedWithUntagged = ["Enemy", SceneObject.UNTAGGED];

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every row of the theory starts with
    /// its own engine and empty lists.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { Device = new HeadlessDevice(0.02), LogSinks = [new MemoryLogSink()] });
    private readonly TaggedObjects _tagged;
    private readonly Scene _level;

    public TaggedObjectsTests()
    {
        _level = _engine.Scenes.CreateScene("Level");
        _tagged = _engine.GetSystem<TaggedObjects>();
    }

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string> Changes => ["add", "deactivate parent", "reactivate", "reparent", "retag", "untag", "destroy", "other scene", "instantiate"];

    // After each kind of coming and going, the shared lists give what a walk of the scenes gives, in its order.
    [Theory]
    [MemberData(nameof(Changes))]
    public void After_Objects_Come_And_Go_The_Lists_Match_A_Walk_Of_The_Scenes(string change)
    {
        // Crumb is watched but hangs under the untagged Bench, so a change to Bench can add or
        // remove a watched object whose own state was not touched.
        SceneObject bread = Tagged("Bread", "Food");
        SceneObject rival = Tagged("Rival", "Enemy");
        SceneObject bench = Tagged("Bench", SceneObject.UNTAGGED);
        SceneObject crumb = Tagged("Crumb", "Food", bench.Transform);
        SceneObject seed = Tagged("Seed", "Food");
        _engine.Loop.Tick();
        Assert.Equal(Walk(), Collected());

        switch (change)
        {
            case "add":
                Tagged("Donut", "Food", bench.Transform);
                break;
            case "deactivate parent":
                bench.SetActive(false);
                break;
            // Collecting while Bench is off makes the system take in the smaller set. Without that
            // step the two changes would cancel out, and a list that ignored both would still
            // pass.
            case "reactivate":
                bench.SetActive(false);
                Assert.Equal(Walk(), Collected());
                bench.SetActive(true);
                break;
            // All four objects stay active and keep their tags, so only the order of the walk can
            // differ here.
            case "reparent":
                bread.Transform.SetParent(seed.Transform);
                rival.Transform.SetParent(bench.Transform);
                break;
            // Bench comes into the watched set from the untagged objects, while Seed moves from
            // one watched tag to another.
            case "retag":
                bench.Tag = "Enemy";
                seed.Tag = "Enemy";
                break;
            case "untag":
                rival.Tag = SceneObject.UNTAGGED;
                break;
            case "destroy":
                crumb.Destroy();
                _engine.Loop.Tick();
                break;
            // Pizza and Late are created under different active scenes, and the last one is made
            // after switching back, so order of creation alone does not give the order of the
            // walk.
            case "other scene":
                _engine.Scenes.SetActiveScene(_engine.Scenes.CreateScene("UI"));
                Tagged("Pizza", "Food");
                _engine.Scenes.SetActiveScene(_level);
                Tagged("Late", "Enemy");
                break;
            case "instantiate":
                _engine.Instantiate(crumb, seed.Transform);
                break;
        }

        // The first pair of checks runs before any tick, so a change must be visible within the
        // same frame; the second pair shows that a frame does not disturb the result.
        Assert.Equal(Walk(), Collected());
        Assert.Equal(Walk(s_watchedWithUntagged), Collected(s_watchedWithUntagged));
        _engine.Loop.Tick();
        Assert.Equal(Walk(), Collected());
        Assert.Equal(Walk(s_watchedWithUntagged), Collected(s_watchedWithUntagged));
    }

    [Fact]
    public void Necks_That_Start_Together_Share_One_Walk_And_Frames_Without_Change_Walk_Nothing()
    {
        Tagged("Bread", "Food");
        Tagged("Rival", "Enemy");
        _engine.Loop.Tick();
        // Only the difference counts, because the setup above may already have caused walks.
        int before = _tagged.BuildCount;

        var necks = new List<TriggerCheck>();
        for (int i = 0; i < 5; i++)
        {
            TriggerCheck neck = _engine.CreateObject("Neck" + i).AddComponent<TriggerCheck>();
            neck.tags = ["Food", "Enemy"];
            necks.Add(neck);
        }

        _engine.Loop.Tick();
        _ = Collected();
        _engine.Loop.Tick();
        _ = Collected();

        // The five necks appeared (one change), then nothing came or went: one walk for all of it.
        Assert.Equal(before + 1, _tagged.BuildCount);
        Assert.All(necks, n => Assert.Equal(2, n.CandidateCount));
    }

    /// <summary>
    /// Fills a new list on each call, so two results can be compared without one overwriting the
    /// other.
    /// </summary>
    private List<SceneObject> Collected(string[]? tags = null)
    {
        var found = new List<SceneObject>();
        _tagged.Collect(tags ?? s_watched, found);
        return found;
    }

    // What a neck collected before the lists were shared: every active object, filtered by tag.
    private List<SceneObject> Walk(string[]? tags = null)
    {
        var active = new List<SceneObject>();
        _engine.GetActiveObjects(active);
        return active.FindAll(o => Array.Exists(tags ?? s_watched, o.CompareTag));
    }

    private SceneObject Tagged(string name, string tag, Transform? parent = null)
    {
        SceneObject o = _engine.CreateObject(name, parent);
        o.Tag = tag;
        return o;
    }
}
