/*
 * Plays a small state machine through AnimatorPlayback and checks the state and pose after chosen
 * amounts of time. The Frame helper does one step: it advances the playback, resets the pose to
 * rest values and lets the playback write over them. Tests set a parameter, take the transition
 * with a first Frame, often of 0 s, and then move time on in amounts that give round numbers.
 * Value reads one property back out of the flat pose array.
 */
using Perch.Animation;

namespace Perch.Tests.Animation;

public class AnimatorPlaybackTests
{
    // Idle holds Body.x at 0, Run holds it at 10 and spins Head.y, Attack turns Body's rotationY once from 0 to 90.
    private const string CONTROLLER = """
    {
      "parameters": { "Run": false, "Attack": false },
      "defaultState": "Idle",
      "clips": [
        { "name": "Idle", "loop": true, "length": 1,
          "curves": [ { "path": "Body", "property": "positionX", "keys": [ { "time": 0, "value": 0 } ] } ] },
        { "name": "Run", "loop": true,
          "curves": [
            { "path": "Body", "property": "positionX", "keys": [ { "time": 0, "value": 10 } ] },
            { "path": "Body/Head", "property": "rotationY", "keys": [
              { "time": 0, "value": 0, "outTangent": 360 }, { "time": 1, "value": 360, "inTangent": 360 } ] }
          ] },
        { "name": "Peck", "loop": false,
          "curves": [ { "path": "Body", "property": "rotationY", "keys": [
            { "time": 0, "value": 0, "outTangent": 90 }, { "time": 1, "value": 90, "inTangent": 90 } ] } ] }
      ],
      "states": [
        { "name": "Idle", "clip": "Idle" },
        { "name": "Run", "clip": "Run", "speed": 2 },
        { "name": "Attack", "clip": "Peck" }
      ],
      "transitions": [
        { "from": "*", "to": "Attack", "conditions": [ { "parameter": "Attack", "value": true } ], "fadeSeconds": 0 },
        { "from": "Attack", "to": "Idle", "conditions": [ { "parameter": "Attack", "value": false } ], "exitTime": 1, "fadeSeconds": 0 },
        { "from": "Idle", "to": "Run", "conditions": [ { "parameter": "Run", "value": true } ], "fadeSeconds": 0.5 },
        { "from": "Run", "to": "Idle", "conditions": [ { "parameter": "Run", "value": false } ], "fadeSeconds": 0.5 }
      ]
    }
    """;

    private readonly AnimatorPlayback _playback = new(AnimatorController.Parse(CONTROLLER));
    /// <summary>
    /// One float per binding, at the same index as in Controller.Bindings.
    /// </summary>
    private readonly float[] _pose;
    private readonly float[] _rest;

    public AnimatorPlaybackTests()
    {
        _pose = new float[_playback.Controller.Bindings.Count];
        _rest = new float[_pose.Length];
        // Gives the three bindings the rest values 1, 11 and 21. They differ from each other and
        // from the key values in the clips, so a property left at rest can be told from one that a
        // clip drives.
        for (int i = 0; i < _rest.Length; i++)
        {
            _rest[i] = 1f + (10f * i);
        }
    }

    private float Value(string path, AnimatedProperty property)
    {
        // Finds the binding by value equality, since the one searched for is newly created. A
        // missing binding fails with its name instead of an index error.
        int index = _playback.Controller.Bindings.ToList().IndexOf(new AnimationBinding(path, property));
        Assert.True(index >= 0, $"no binding {path}.{property}");
        return _pose[index];
    }

    private void Frame(float seconds)
    {
        _playback.Update(seconds);
        // Has to come between the update and the evaluation: without it, a property that no clip
        // drives would keep the value of an earlier frame and not its rest value.
        _rest.CopyTo(_pose, 0);
        _playback.Evaluate(_pose);
    }

    [Fact]
    public void Bindings_Are_The_Union_Of_Every_States_Curves()
    {
        // Bindings stand in the order they are first met: Idle brings Body's positionX, Run adds
        // the Head, and Peck adds Body's rotationY. Tests that read _rest[1] as the Head's rest
        // value depend on this order.
        Assert.Equal(
            [new("Body", AnimatedProperty.PositionX), new("Body/Head", AnimatedProperty.RotationY), new("Body", AnimatedProperty.RotationY)],
            _playback.Controller.Bindings);
    }

    [Fact]
    public void Setting_Run_Cross_Fades_From_Idle_To_Run_Over_The_Fade_Seconds()
    {
        Frame(0.1f);
        Assert.Equal("Idle", _playback.CurrentState);
        Assert.Equal(0f, Value("Body", AnimatedProperty.PositionX), 4);

        Assert.True(_playback.TrySetBool("Run", true));
        Frame(0.1f);                                    // transition taken: weight 0
        Assert.Equal("Run", _playback.CurrentState);
        Assert.True(_playback.IsInTransition);
        Assert.Equal(0f, Value("Body", AnimatedProperty.PositionX), 4);

        Frame(0.25f);                                   // half way through the 0.5 s fade
        Assert.Equal(5f, Value("Body", AnimatedProperty.PositionX), 4);

        // The two quarter seconds add up to the 0.5 s fade, so Run now has full weight.
        Frame(0.25f);
        Assert.False(_playback.IsInTransition);
        Assert.Equal(10f, Value("Body", AnimatedProperty.PositionX), 4);
    }

    [Fact]
    public void Property_Not_Driven_By_Either_Side_Of_A_Fade_Blends_With_Its_Rest_Value()
    {
        _playback.TrySetBool("Run", true);
        Frame(0f);
        Frame(0.25f);                                   // Run at speed 2 has played 0.5 s: Head.y = 180; Idle leaves it at rest

        float rest = _rest[1];
        // With a rest value of 11 this is 11 + (180 - 11) * 0.5 = 95.5.
        Assert.Equal(rest + ((180f - rest) * 0.5f), Value("Body/Head", AnimatedProperty.RotationY), 3);
    }

    [Fact]
    public void Clearing_Run_Returns_To_Idle()
    {
        _playback.TrySetBool("Run", true);
        // A step of 0 s takes the transition without using up any of the fade; the 1 s after it is
        // longer than the 0.5 s fade and finishes it.
        Frame(0f);
        Frame(1f);
        _playback.TrySetBool("Run", false);
        Frame(0f);
        Frame(1f);

        Assert.Equal("Idle", _playback.CurrentState);
        Assert.Equal(0f, Value("Body", AnimatedProperty.PositionX), 4);
        // Idle does not drive the Head, so once the fade is over it must be back at rest and not
        // where Run left it.
        Assert.Equal(_rest[1], Value("Body/Head", AnimatedProperty.RotationY), 4);
    }

    [Fact]
    public void Any_State_Transition_Interrupts_And_Non_Looping_Clip_Holds_Its_Last_Pose_Until_Exit_Time()
    {
        _playback.TrySetBool("Run", true);
        Frame(0f);
        _playback.TrySetBool("Attack", true);
        // The transition from "*" applies while the fade from Idle to Run is still on, and its own
        // fade of 0 makes the switch immediate.
        Frame(0.1f);
        Assert.Equal("Attack", _playback.CurrentState);

        Frame(0.5f);
        // 0.5 s at 90 degrees a second. The 0.1 s of the frame that took the transition is not
        // counted into the new clip, or this would be 54.
        Assert.Equal(45f, Value("Body", AnimatedProperty.RotationY), 3);

        _playback.TrySetBool("Attack", false);
        Frame(0.25f);                                   // 0.75 of the clip: the exit time of 1 is not reached yet
        Assert.Equal("Attack", _playback.CurrentState);
        Assert.Equal(67.5f, Value("Body", AnimatedProperty.RotationY), 3);

        Frame(0.5f);                                    // past the end: exit taken to Idle (Run is still true, so Run follows next frame)
        Assert.Equal("Idle", _playback.CurrentState);
        // An update takes one transition at most here: the last one ended in Idle, and it needs
        // another, even of 0 s, to go on to Run.
        Frame(0f);
        Assert.Equal("Run", _playback.CurrentState);
    }

    [Fact]
    public void Non_Looping_Clip_Holds_Its_Last_Key_When_Played_Past_Its_End()
    {
        _playback.TrySetBool("Attack", true);
        Frame(0f);
        Frame(3f);

        // The clip lasts 1 s. Running on along its slope would give 270, and holding the last key
        // gives 90.
        Assert.Equal(90f, Value("Body", AnimatedProperty.RotationY), 3);
    }

    [Fact]
    public void Looping_Clip_Wraps_Round()
    {
        _playback.TrySetBool("Run", true);
        Frame(0f);
        Frame(1f);                                      // fade over; Run played 2 s
        Frame(0.125f);                                  // 2.25 s: 0.25 into the loop

        // A quarter of the loop at 360 degrees a second is 90.
        Assert.Equal(90f, Value("Body/Head", AnimatedProperty.RotationY), 2);
    }

    [Fact]
    public void Transition_During_A_Fade_Continues_From_The_Shown_Pose_Without_A_Jump()
    {
        _playback.TrySetBool("Run", true);
        Frame(0f);
        Frame(0.25f);
        float shown = Value("Body", AnimatedProperty.PositionX);
        Assert.Equal(5f, shown, 4);

        _playback.TrySetBool("Run", false);
        Frame(0f);                                      // back to Idle: the fade starts from the frozen 5, not from 0 or 10
        Assert.Equal(shown, Value("Body", AnimatedProperty.PositionX), 4);

        Frame(0.25f);
        // Halfway from the frozen 5 to Idle's 0. A fade that started again from Run's 10 would
        // show 5 here.
        Assert.Equal(2.5f, Value("Body", AnimatedProperty.PositionX), 4);
    }

    [Fact]
    public void Unknown_Parameter_Is_Reported_And_Reads_False()
    {
        // An undeclared name is answered with false and no exception, and the attempt to set it
        // leaves nothing behind to read.
        Assert.False(_playback.TrySetBool("Fly", true));
        Assert.False(_playback.GetBool("Fly"));
        Assert.True(_playback.TrySetBool("Attack", true));
        Assert.True(_playback.GetBool("Attack"));
    }

    [Fact]
    public void Evaluate_Rejects_A_Pose_Of_The_Wrong_Size()
    {
        // The controller has three bindings, so a pose of one float cannot hold them.
        Assert.Throws<ArgumentException>(() => _playback.Evaluate(new float[1]));
    }

    [Fact]
    public void Rotation_Fade_Takes_The_Short_Way_Round()
    {
        // No default state is named, so playback starts in A, the first one listed. Both clips
        // drive the same property of the same object, which makes one binding and a pose of one
        // float.
        const string json = """
        {
          "parameters": { "Go": false },
          "clips": [
            { "name": "A", "curves": [ { "property": "rotationY", "keys": [ { "time": 0, "value": 350 } ] } ] },
            { "name": "B", "curves": [ { "property": "rotationY", "keys": [ { "time": 0, "value": 10 } ] } ] }
          ],
          "states": [ { "name": "A", "clip": "A" }, { "name": "B", "clip": "B" } ],
          "transitions": [ { "from": "A", "to": "B", "conditions": [ { "parameter": "Go", "value": true } ], "fadeSeconds": 1 } ]
        }
        """;
        var playback = new AnimatorPlayback(AnimatorController.Parse(json));
        float[] pose = new float[1];
        playback.TrySetBool("Go", true);
        playback.Update(0f);
        playback.Update(0.5f);
        playback.Evaluate(pose);

        // From 350 to 10 the short way is 20 degrees forward, and half of it gives 360, which is
        // not wrapped to 0. Plain averaging would turn the long way and give 180.
        Assert.Equal(360f, pose[0], 3);
    }
}
