/*
 * Checks GameCircle, which wins the level once no active object carries one of its tags. The
 * constructor builds a GameWorld without a level service, plus a player, a joystick and the
 * tracker. The tests then add objects with Tagged, run frames and read the outcome that the
 * world's game object recorded. Walk finds the tagged objects by visiting every active object and
 * serves as the yardstick for the tracker's own list.
 */
using System.Numerics;
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.Tests.Framework;

public sealed class GameCircleTests : IDisposable
{
    private readonly GameWorld _world = new(withLevel: false);
    private readonly PlayerController _player;
    private readonly GameCircle _circle;

    public GameCircleTests()
    {
        // Outcomes are stamped with engine time, so they can be compared with a time read in the
        // test.
        _world.Game.Clock = () => _world.Engine.Time.Time;
        _player = _world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player");
        SceneObject confetti = _player.SceneObject.Transform.Find("Confetti")!.SceneObject;
        // The confetti starts switched off so that finding it active later proves the closing
        // routine switched it on.
        confetti.SetActive(false);
        // The joystick is here only to be missed: the closing routine must remove it, and the
        // first test looks for it afterwards.
        _world.Engine.CreateObject("Joystick").AddComponent<Joystick>();
        SceneObject tracker = _world.Engine.CreateObject("RingGoal");
        _circle = tracker.AddComponent<GameCircle>();
        _circle.tags = ["Ring", "Inner"];
        _circle.confetti = confetti;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Last_Tracked_Object_Gone_Wins_Two_Tenths_Of_A_Second_Later_With_The_Closing_Routine()
    {
        SceneObject[] ring = [Tagged("A", "Ring"), Tagged("B", "Ring"), Tagged("C", "Inner")];
        _world.Frames(2);
        ring[0].Destroy();
        ring[1].Destroy();
        // Twenty frames of 0.02 s are 0.4 s, longer than the closing routine, so a victory called
        // too early would show. One object tagged Inner still holds the level.
        _world.Frames(20);
        Assert.Null(_world.Game.FirstOutcome);

        ring[2].Destroy();
        int frames = 0;
        // A destroyed object is still found in the frame it was destroyed in, so the routine
        // starts in the second frame and the count ends at 2. Without a start the loop gives up
        // after five frames with the count at 6.
        while (!_circle.IsVictoryStarted && frames++ < 5)
        {
            _world.Frames(1);
        }

        // The first frame without a tracked object starts the routine.
        float goneAt = _world.Engine.Time.Time;
        _world.Frames(20);
        Assert.Equal(2, frames);

        Assert.Equal("Victory", _world.Game.FirstOutcome);
        // Each of the two waits ends in the first frame that reaches it, up to one 0.02 s frame late.
        Assert.Equal(0.2f, _world.Game.FirstOutcomeTime!.Value - goneAt, 0.041f);
        Assert.True(_circle.confetti!.ActiveSelf);
        Assert.False(_player.Enabled);
        Assert.Null(_world.Engine.FindFirst<Joystick>());
        Assert.Equal([FeedbackHapticTypes.Success], _world.Feedback.Played);
        Assert.False(_circle.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_Its_Victory_The_Tracker_Reports_No_Second_One_Even_If_A_Tracked_Object_Comes_Back()
    {
        SceneObject ring = Tagged("A", "Ring");
        _world.Frames(2);
        ring.SetActive(false);
        _world.Frames(2);
        Assert.True(_circle.IsVictoryStarted);

        // Deactivated counts as gone; switching it back on no longer stops the routine.
        ring.SetActive(true);
        // Sixty frames are 1.2 s, several times the routine's length. Calls is checked instead of
        // FirstOutcome because a second report would not change the first outcome.
        _world.Frames(60);

        Assert.Equal(["Victory"], _world.Game.Calls);
    }

    [Theory]
    [InlineData("Ring", true)]
    [InlineData("Inner", true)]
    [InlineData("ring", false)]
    [InlineData("Ring ", false)]
    [InlineData("RingFood", false)]
    [InlineData("Untagged", false)]
    public void Only_Exact_Tags_Are_Tracked(string tag, bool holdsTheLevel)
    {
        Tagged("Object", tag);
        _world.Frames(30);

        // No outcome after 0.6 s means the object was tracked. A different case, a trailing space
        // or a longer word beginning with the tag must not count.
        Assert.Equal(holdsTheLevel, _world.Game.FirstOutcome is null);
    }

    [Fact]
    public void Tracked_Object_In_Another_Loaded_Scene_Keeps_The_Level_From_Being_Won()
    {
        Scene level = _world.Engine.Scenes.ActiveScene;
        // A new object goes into the active scene, so the scene is switched for the one creation
        // and switched back afterwards.
        _world.Engine.Scenes.SetActiveScene(_world.Engine.Scenes.CreateScene("UI"));
        SceneObject elsewhere = Tagged("InTheUIScene", "Ring");
        _world.Engine.Scenes.SetActiveScene(level);
        _world.Frames(30);
        Assert.Null(_world.Game.FirstOutcome);

        elsewhere.Destroy();
        _world.Frames(30);

        Assert.Equal("Victory", _world.Game.FirstOutcome);
    }

    // Frame after frame, with pieces eaten, hidden, shown, moved, retagged and added, the tracker holds what a
    // walk of every active object finds, in the same order.
    [Fact]
    public void While_Pieces_Come_And_Go_The_Tracked_List_Is_What_A_Walk_Of_The_Scenes_Finds()
    {
        SceneObject a = Tagged("A", "Ring");
        SceneObject b = Tagged("B", "Inner");
        SceneObject holder = Tagged("Holder", "Untagged");
        SceneObject c = Tagged("C", "Ring");
        c.Transform.SetParent(holder.Transform);
        // The steps build on each other. Switching the holder off hides C through its parent,
        // moving A under the holder changes the walk's order, and tagging the holder puts a parent
        // on the list beside its children.
        Action[] changes =
        [
            () => { },
            () => holder.SetActive(false),
            () => Tagged("D", "Inner"),
            () => holder.SetActive(true),
            () => a.Transform.SetParent(holder.Transform),
            () => b.Tag = "Untagged",
            () => holder.Tag = "Ring",
            () => c.Destroy(),
            () => { },
            () => _world.Engine.Instantiate(a),
        ];

        foreach (Action change in changes)
        {
            // The search runs in the frame, before that frame's destroyed objects are freed at its end.
            change();
            // The expected list is taken after the change but before the frame, so an object
            // destroyed in this step is still on both lists and is gone from both in the next.
            List<SceneObject> expected = Walk();
            _world.Frames(1);
            Assert.Equal(expected, _circle.targets);
        }

        // A stays active and tagged through all the steps, so the list is never empty and no
        // victory may start.
        Assert.Null(_world.Game.FirstOutcome);
    }

    [Fact]
    public void Level_Without_Tracked_Objects_Is_Won_In_The_First_Frames()
    {
        // Fifteen frames are 0.3 s, enough for the 0.2 s routine even when both of its waits end a
        // frame late.
        _world.Frames(15);

        Assert.Equal("Victory", _world.Game.FirstOutcome);
    }

    /// <summary>
    /// Keeps the order in which the engine lists its active objects, since the comparison with the
    /// tracker's list depends on order as well as content.
    /// </summary>
    private List<SceneObject> Walk()
    {
        var active = new List<SceneObject>();
        _world.Engine.GetActiveObjects(active);
        return active.FindAll(o => o.CompareTag("Ring") || o.CompareTag("Inner"));
    }

    private SceneObject Tagged(string name, string tag)
    {
        SceneObject o = _world.Engine.CreateObject(name);
        o.Tag = tag;
        return o;
    }
}
