/*
 * Checks the layer that throws a burst of small images from one point of the UI to another,
 * reusing pooled items. Layer builds a prewarmed pool, Spawn starts idle items, and the frames of
 * _world run down an item's wait and then move its T from 0 to 1, when the item hides and is idle
 * again. The tests step a set number of frames and compare positions, scales and item state with
 * values worked out from the frame time. The bursts run between the two points made in the
 * constructor.
 */
using System.Numerics;
using Peckish.UI;
using Perch.Animation;
using Perch.Core;
using Perch.UI;

namespace Peckish.Tests.UI;

public sealed class RewardUITests : IDisposable
{
    /// <summary>
    /// Seconds per frame in the test world. It has to match the step that _world.Frames uses, as
    /// the expected positions are computed from it.
    /// </summary>
    private const float DT = 0.02f;
    private readonly GameWorld _world = new(withLevel: false);
    private readonly RectTransform _start;
    private readonly RectTransform _target;

    public RewardUITests()
    {
        _start = Point("Start", new Vector3(100f, 200f, 0f));
        _target = Point("Target", new Vector3(400f, 800f, 0f));
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Default_Burst_Flies_Straight_At_Constant_Speed_Shrinking_To_Nothing_And_Hides_On_Arrival()
    {
        RewardUI layer = Layer(prewarm: 1);
        layer.Spawn(new RewardItemSettings(), _start, _target, 1);
        RewardItemUI item = layer.Items[0];
        Assert.False(item.Image.Enabled);

        // With the default duration of one second, T grows by 0.02 a frame: in frame 25 it is 0.5,
        // the item is at (250, 500, 0) and its scale is 0.5. The loop ends at frame 49, the last
        // in which the item is sure to be flying.
        for (int frame = 1; frame < 50; frame++)
        {
            _world.Frames(1);
            float t = frame * DT;
            Assert.True(item.Image.Enabled, "hidden in frame " + frame);
            AssertNear(Vector3.Lerp(_start.Transform.Position, _target.Transform.Position, t), item.Transform.Position);
            Assert.Equal(1f - t, item.Transform.LocalScale.X, 0.001f);
        }

        // T adds up frame by frame in floats, so it reaches 1 in the 50th frame or, rounded down, the 51st.
        _world.Frames(1);
        if (item.Active)
        {
            _world.Frames(1);
        }

        Assert.False(item.Image.Enabled);
        Assert.False(item.Active);
        AssertNear(_target.Transform.Position, item.Transform.Position);
        Assert.Equal(0, layer.ActiveCount);
    }

    [Fact]
    public void Spawn_Starts_Idle_Items_In_Pool_Order_And_Creates_Only_The_Shortfall()
    {
        RewardUI layer = Layer(prewarm: 50);
        // Copied to an array because the layer's own list can grow, and the items are compared
        // with the ones from before.
        RewardItemUI[] pool = layer.Items.ToArray();

        layer.Spawn(new RewardItemSettings(), _start, _target, 5);
        Assert.Equal(50, layer.Items.Count);
        Assert.Equal(pool.Take(5), layer.Items.Where(i => i.Active));

        // Five of the 50 are busy, so 45 idle items cover part of the 47 and two new ones are
        // added: 52 in all, with the old 50 still in their places.
        layer.Spawn(new RewardItemSettings(), _start, _target, 47);
        Assert.Equal(52, layer.Items.Count);
        Assert.Equal(pool, layer.Items.Take(50));
        Assert.Equal(52, layer.ActiveCount);

        // Zero and negative counts are accepted and add nothing.
        layer.Spawn(new RewardItemSettings(), _start, _target, 0);
        layer.Spawn(new RewardItemSettings(), _start, _target, -3);
        Assert.Equal(52, layer.Items.Count);
    }

    [Fact]
    public void Items_Of_A_Burst_That_Fits_Are_Reused_Burst_After_Burst()
    {
        RewardUI layer = Layer(prewarm: 10);
        RewardItemUI[] pool = layer.Items.ToArray();
        for (int burst = 0; burst < 3; burst++)
        {
            // A flight of 0.1 seconds takes five frames, or six with rounding, so after ten frames
            // the whole pool is idle before the next burst asks for ten items.
            layer.Spawn(new RewardItemSettings { Duration = 0.1f }, _start, _target, 10);
            _world.Frames(10);
        }

        Assert.Equal(pool, layer.Items);
        Assert.Equal(0, layer.ActiveCount);
    }

    /// <summary>
    /// Delay is the upper bound of a random wait, and SpawnArea gives the largest offset to either
    /// side of the start, so 30 by 10 allows X from -30 to 30 and Y from -10 to 10.
    /// </summary>
    [Fact]
    public void Each_Item_Waits_Its_Own_Random_Time_Within_The_Delay_And_Starts_Inside_The_Spawn_Area()
    {
        RewardUI layer = Layer(prewarm: 20);
        var settings = new RewardItemSettings { Delay = 0.5f, SpawnArea = new Vector2(30f, 10f) };

        layer.Spawn(settings, _start, _target, 20);

        // Read before a frame has passed. More than ten distinct values among 20 rules out one
        // shared wait without demanding that no two are equal.
        float[] waits = layer.Items.Select(i => i.Delay).ToArray();
        Assert.All(waits, w => Assert.InRange(w, 0f, 0.5f));
        Assert.True(waits.Distinct().Count() > 10, "the waits are not drawn per item");
        Assert.All(layer.Items, i => Assert.True(MathF.Abs(i.StartOffset.X) <= 30f && MathF.Abs(i.StartOffset.Y) <= 10f && i.StartOffset.Z == 0f));

        // An item stays hidden until its own wait has run out.
        RewardItemUI latest = layer.Items.MaxBy(i => i.Delay)!;
        // For a longest wait of 0.47 seconds this runs (int)23.5 - 1 = 22 frames, or 0.44 seconds,
        // which is still inside the wait. The three frames after that bring it to 0.5 seconds,
        // past its end.
        _world.Frames((int)(latest.Delay / DT) - 1);
        Assert.False(latest.Image.Enabled);
        _world.Frames(3);
        Assert.True(latest.Image.Enabled);
    }

    [Fact]
    public void A_Move_Curve_Past_One_Never_Carries_An_Item_Beyond_The_Target()
    {
        RewardUI layer = Layer(prewarm: 1);
        // The curve runs from -1 to 3, so its value is 4t - 1. After 5 frames it is -0.6 and the
        // item must still be at the start; after 45 it is 2.6 and the item must be at the target,
        // so the value is held within 0 to 1.
        var settings = new RewardItemSettings { MoveCurve = AnimationCurve.Linear(0f, -1f, 1f, 3f) };
        layer.Spawn(settings, _start, _target, 1);

        _world.Frames(5);
        AssertNear(_start.Transform.Position, layer.Items[0].Transform.Position);
        _world.Frames(40);
        AssertNear(_target.Transform.Position, layer.Items[0].Transform.Position);
    }

    /// <summary>
    /// Delay and T are compared as a pair, so the test notices whichever of the two runs on while
    /// time is stopped, for waiting and flying items alike.
    /// </summary>
    [Fact]
    public void Time_Scale_Zero_Freezes_Waits_And_Flights()
    {
        RewardUI layer = Layer(prewarm: 2);
        layer.Spawn(new RewardItemSettings { Delay = 1f }, _start, _target, 2);
        _world.Frames(3);
        (float Delay, float T)[] before = layer.Items.Select(i => (i.Delay, i.T)).ToArray();

        _world.Engine.Time.TimeScale = 0f;
        _world.Frames(30);

        Assert.Equal(before, layer.Items.Select(i => (i.Delay, i.T)).ToArray());
    }

    [Fact]
    public void Disabling_The_Layer_Stops_Every_Burst_For_Good()
    {
        RewardUI layer = Layer(prewarm: 3);
        layer.Spawn(new RewardItemSettings(), _start, _target, 3);
        _world.Frames(5);

        // Turning the layer off must end the burst rather than pause it: items that resumed once
        // it is back on would count as active again.
        layer.Enabled = false;
        layer.Enabled = true;
        _world.Frames(5);

        Assert.Equal(0, layer.ActiveCount);
        Assert.All(layer.Items, i => Assert.False(i.Image.Enabled));
    }

    /// <summary>
    /// The exception has to come before an item is started, as the active count is still 0
    /// afterwards.
    /// </summary>
    [Fact]
    public void A_Burst_Without_A_Positive_Duration_Is_Refused()
    {
        RewardUI layer = Layer(prewarm: 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => layer.Spawn(new RewardItemSettings { Duration = 0f }, _start, _target, 1));
        Assert.Equal(0, layer.ActiveCount);
    }

    [Fact]
    public void A_Burst_In_Flight_Allocates_Nothing_Per_Frame()
    {
        RewardUI layer = Layer(prewarm: 30);
        var settings = new RewardItemSettings { Delay = 0.4f, Duration = 8f, SpawnArea = new Vector2(50f, 20f) };
        layer.Spawn(settings, _start, _target, 30);

        // Well past the longest wait, so every item is flying and the code paths have warmed up.
        _world.Frames(200);

        // At frame 200 the burst is 4 seconds old and at frame 260 it is 5.2, while a flight lasts
        // 8, so all 30 items are in the air throughout. The counter covers the current thread
        // alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Frames(60);

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30, layer.ActiveCount);
    }

    /// <summary>
    /// The tolerance allows for the error that builds up when T is summed in floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, "expected " + expected + ", was " + actual);

    private RectTransform Point(string name, Vector3 position)
    {
        SceneObject o = _world.Engine.CreateObject(name);
        RectTransform rect = o.AddComponent<RectTransform>();
        o.Transform.Position = position;
        return rect;
    }

    /// <summary>
    /// The root stays inactive while the template and the fields are set, so the pool is filled
    /// from them when it is switched on. By then the template has been turned off and the pool
    /// holds exactly prewarm items, which the tests rely on.
    /// </summary>
    private RewardUI Layer(int prewarm)
    {
        SceneObject root = _world.Engine.CreateObject("Reward");
        root.SetActive(false);
        SceneObject template = _world.Engine.CreateObject("Item", root.Transform);
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        template.AddComponent<RewardItemUI>();
        RewardUI layer = root.AddComponent<RewardUI>().Set("_originalObject", template).Set("_prewarm", true).Set("_prewarmCount", prewarm);
        root.SetActive(true);
        Assert.False(template.ActiveSelf);
        Assert.Equal(prewarm, layer.Items.Count);
        return layer;
    }
}
