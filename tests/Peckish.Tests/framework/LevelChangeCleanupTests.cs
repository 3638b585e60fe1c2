/*
 * Restarts a large level and follows its objects frame by frame until the load routine is done.
 * The test first collects the old level's objects and counts what the engine holds, then checks in
 * each frame that objects stop acting before the first is destroyed and that no new level appears
 * too early. At the end the same counts must come out again, so anything left behind or missing
 * shows as a difference.
 */
using Peckish.Framework;
using Perch.Core;
using Perch.Physics;
using Perch.Rendering;
using Perch.Scenes;

namespace Peckish.Tests.Framework;

/// <summary>A restart of a big level: the old level stops whole, goes whole, and only then is the new one made.</summary>
public sealed class LevelChangeCleanupTests : IDisposable
{
    // The level with the most objects, whose unload and build both take several frames.
    private const int BUSIEST_LEVEL = 8;

    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Restart_Leaves_Nothing_Of_The_Old_Level_Behind_And_Nothing_Of_It_Runs_While_It_Goes()
    {
        _game.Start(startScene: BUSIEST_LEVEL);
        _game.TickUntil(() => Services.Scene.BuildIndex == BUSIEST_LEVEL);
        // Thirty frames run before each of the two counts, so both are taken at the same age of
        // the level.
        _game.Tick(30);
        Scene oldLevel = _game.Engine.Scenes.GetSceneByBuildIndex(BUSIEST_LEVEL)!;
        List<SceneObject> oldObjects = [];
        // The objects have to be gathered before the restart, because the old scene has no roots
        // left once it is unloaded.
        foreach (SceneObject root in oldLevel.Roots)
        {
            Collect(root, oldObjects);
        }

        Counts before = Count();
        // Guards the test itself: a level that fits into one frame's destroy work would never be
        // seen half gone, and the checks below would prove nothing.
        Assert.True(oldObjects.Count > _game.Engine.Scenes.DestroyWorkPerFrame, "the level is too small to be unloaded over several frames");

        // Keeping the routine lets the test see the very frame in which the load is done.
        Routine restart = ((Component)Services.Game).StartRoutine(Services.Scene.LoadScene(BUSIEST_LEVEL, true));
        int partlyDestroyedFrames = 0;
        bool hasStopped = false;
        _game.TickUntil(() =>
        {
            int destroyed = oldObjects.Count(o => o.IsDestroyed);
            int acting = oldObjects.Count(o => o.ActiveInHierarchy);

            // Once the first object goes, nothing of the old level acts any more, and nothing comes back.
            Assert.True(destroyed == 0 || acting == 0, acting + " objects of the old level still act while it is destroyed");
            Assert.False(hasStopped && acting > 0, "an object of the old level came back");
            // Set after the check above, so the first frame without an acting object passes and
            // any later frame with one fails.
            hasStopped |= acting == 0;

            // Counts just the frames in which some but not all old objects are gone. In those the
            // scene index must give the old scene or none.
            if (destroyed > 0 && destroyed < oldObjects.Count)
            {
                partlyDestroyedFrames++;
                Scene? current = _game.Engine.Scenes.GetSceneByBuildIndex(BUSIEST_LEVEL);
                Assert.True(current is null || current == oldLevel, "the new level came before the old one was gone");
            }

            return restart.IsDone;
        });

        Assert.True(partlyDestroyedFrames > 0, "the unload was not spread over frames");
        Assert.All(oldObjects, o => Assert.True(o.IsDestroyed, o.Name));
        Assert.Empty(oldLevel.Roots);
        Assert.False(oldLevel.IsLoaded);
        _game.Tick(30);
        // Counts is a record struct, so this compares all its numbers at once; a mesh or body left
        // over from the old level would make the second count larger.
        Assert.Equal(before, Count());
        Assert.DoesNotContain(_game.Log.Lines, line => line.Contains("ERROR", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Adds the parent before its children and goes down the whole tree, inactive objects included,
    /// since nothing here looks at their state.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            Collect(o.Transform.GetChild(i).SceneObject, into);
        }
    }

    private Counts Count()
    {
        var components = new List<Component>();
        _game.Engine.FindAll(components);
        RenderSystem render = _game.Engine.GetSystem<RenderSystem>();
        return new Counts(
            components.Count,
            _game.Engine.GetSystem<PhysicsSystem>().World.SimulatedBodyCount,
            render.RendererCount,
            render.MergedMeshCount,
            ((HeadlessRenderBackend)_game.Device.Renderer).LiveMeshCount);
    }

    private readonly record struct Counts(int Components, int Bodies, int Renderers, int MergedMeshes, int GpuMeshes);
}
