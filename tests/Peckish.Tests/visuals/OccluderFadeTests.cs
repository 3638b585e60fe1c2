/*
 * Covers the fading of scenery that stands between the camera and the player. One theory checks
 * the segment and box geometry on its own with plain numbers. The other test plays a level, walks
 * the pigeon behind a tree with key presses and back out, and compares the tree's renderer colours
 * with those it started with.
 */
using System.Numerics;
using Peckish.Framework;
using Peckish.Visuals;
using Perch.Core;
using Perch.Input;
using Perch.Rendering;

namespace Peckish.Tests.Visuals;

public sealed class OccluderFadeTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    // The unit box from (0, 0, 0) to (1, 1, 1).
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0.5f, true)]
    [InlineData(0f, 2f, 0f, 1f, 2f, 0.5f, false)]
    [InlineData(-3f, 0.5f, 0.5f, -1.5f, 0.5f, 0.5f, false)]
    [InlineData(-3f, 0.5f, 0.5f, 3f, 0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, true)]
    [InlineData(2f, 2f, 2f, 3f, 3f, 3f, false)]
    [InlineData(0.8f, -1f, 0.5f, 2.5f, 0.5f, 0.5f, false)]
    public void Segment_Box_Test_Catches_Crossings_And_Ends_Short_Of_The_Box(
        float ax, float ay, float az, float bx, float by, float bz, bool hits)
    {
        // Touching a face counts as a hit, and so does a segment of no length inside the box. In
        // the last row the ranges overlap on each axis, yet Y reaches 0 only when X is about 1.93,
        // already past the box, so it misses.
        bool got = OcclusionGeometry.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.Zero, Vector3.One);
        Assert.Equal(hits, got);
    }

    [Fact]
    public void A_Tree_Fades_While_The_Pigeon_Walks_Behind_It_And_Comes_Back_After()
    {
        _game.Start(startScene: 4);
        _game.TickUntilSettled();
        OccluderFade tree = _game.Engine.FindObject("Tree1")!.GetComponent<OccluderFade>()!;
        var renderers = new List<MeshRenderer>();
        tree.SceneObject.GetComponentsInChildren(renderers);
        // ToArray reads the colours now, before any fading; a lazy query would read them later and
        // compare the tree with itself.
        Color[] solid = renderers.Select(r => r.Color).ToArray();
        Transform player = Services.Level.Player!.Transform;

        // From the start, along the path's edge to just in front of the tree (seen from the camera, behind its crown).
        WalkUntil(Key.D, () => player.Position.X >= 4.0f);
        WalkUntil(Key.S, () => player.Position.Z <= -6.3f);
        _game.Tick(30);

        Assert.True(tree.IsHiding);
        Assert.Equal(tree.fadedAlpha, tree.Visibility, 3);
        for (int i = 0; i < renderers.Count; i++)
        {
            // Fading scales a part's own alpha and does not replace it: alpha 0.8 under a
            // fadedAlpha of 0.5 must show 0.4.
            Assert.Equal(solid[i].A * tree.fadedAlpha, renderers[i].Color.A, 3);
            // Setting both alphas to 0 leaves only red, green and blue to compare.
            Assert.Equal(solid[i].WithAlpha(0f), renderers[i].Color.WithAlpha(0f));
        }

        WalkUntil(Key.A, () => player.Position.X <= 1.0f);
        _game.Tick(30);

        Assert.False(tree.IsHiding);
        Assert.Equal(solid, renderers.Select(r => r.Color).ToArray());
    }

    /// <summary>
    /// Holds one key down until the condition is met, with a limit of 600 frames. The key is
    /// released at the end so that the next leg does not turn into a diagonal walk.
    /// </summary>
    private void WalkUntil(Key key, Func<bool> isThere)
    {
        _game.Input.SetKey(key, true);
        _game.TickUntil(isThere, maxFrames: 600);
        _game.Input.SetKey(key, false);
    }
}
