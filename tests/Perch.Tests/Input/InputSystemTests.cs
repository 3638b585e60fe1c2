/*
 * Tests the input system as game code sees it: a script stands in for the device's input, the
 * engine runs whole frames, and the system is asked for touches, keys and pad state. Script state
 * is set between frames and lasts until changed, so each RunFrames call shows the effect of the
 * calls before it. Together the tests cover mouse as touch, finger identity, edges that last one
 * frame, and input reaching physics steps.
 */
using System.Numerics;
using Perch.Core;
using Perch.Input;
using Perch.UI;

namespace Perch.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// Returns the script already attached, so changes made to it reach the next frame.
    /// </summary>
    private static (Engine Engine, InputSystem Input, ScriptedInput Script) Build()
    {
        var engine = new Engine(new EngineOptions { Device = new HeadlessDevice() });
        engine.Scenes.CreateScene("Test");
        var script = new ScriptedInput();
        InputSystem input = engine.GetSystem<InputSystem>();
        input.Script = script;
        return (engine, input, script);
    }

    [Fact]
    public void Mouse_Acts_As_Touch_Zero_With_Its_Phases_Over_Frames()
    {
        (Engine engine, InputSystem input, ScriptedInput script) = Build();
        var trace = new List<string>();
        // Steps one frame and notes touch 0, so the trace holds one entry for each call.
        void Frame()
        {
            engine.RunFrames(1);
            trace.Add(input.TouchCount == 0 ? "none" : input.GetTouch(0).FingerId + ":" + input.GetTouch(0).Phase + "@" + input.GetTouch(0).Position.X);
        }

        // Moving the mouse with no button held makes no touch, hence the first "none". On release
        // the touch shows as Ended for one frame, at its last position.
        script.MousePosition = new Vector2(10, 20);
        Frame();
        script.SetMouseButton(MouseButton.Left, true);
        Frame();
        Frame();
        script.MousePosition = new Vector2(15, 20);
        Frame();
        script.SetMouseButton(MouseButton.Left, false);
        Frame();
        Frame();

        Assert.Equal("none, 0:Began@10, 0:Stationary@10, 0:Moved@15, 0:Ended@15, none", string.Join(", ", trace));
    }

    [Fact]
    public void Touches_Keep_Their_Finger_Ids_Positions_And_Deltas()
    {
        (Engine engine, InputSystem input, ScriptedInput script) = Build();
        script.HoldTouch(7, new Vector2(100, 100));
        engine.RunFrames(1);
        script.HoldTouch(7, new Vector2(110, 95));
        script.HoldTouch(2, new Vector2(300, 400));
        engine.RunFrames(1);

        Assert.Equal(2, input.TouchCount);
        Touch first = input.GetTouch(0);
        // Finger 7 keeps index 0 although finger 2 has a lower id, so an index does not follow the
        // id. The delta is (110 - 100, 95 - 100).
        Assert.Equal((7, TouchPhase.Moved, new Vector2(10, -5)), (first.FingerId, first.Phase, first.DeltaPosition));
        Assert.True(input.TryGetTouchByFingerId(2, out Touch second));
        Assert.Equal(TouchPhase.Began, second.Phase);

        script.ReleaseTouch(7);
        engine.RunFrames(1);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // Adding the ids, 7 + 2, shows that the enumeration yields both touches, the ended one
        // included.
        int count = 0;
        foreach (Touch t in input.Touches)
        {
            count += t.FingerId;
        }

        Assert.Equal(9, count);
    }

    /// <summary>
    /// If every system that asks for input caused a new poll, the second poll in a frame would find
    /// the key already down and lose its press edge.
    /// </summary>
    [Fact]
    public void Key_And_Button_Edges_Last_One_Frame_Even_When_Another_System_Polls_First()
    {
        var engine = new Engine(new EngineOptions { Device = new HeadlessDevice() });
        engine.Scenes.CreateScene("Test");

        // The UI system is made first, so it reaches the input stage before the input system does.
        engine.GetSystem<UISystem>();
        var script = new ScriptedInput();
        InputSystem input = engine.GetSystem<InputSystem>();
        input.Script = script;

        script.SetKey(Key.Space, true);
        script.SetGamepadButton(GamepadButton.South, true);
        script.SetGamepadAxis(GamepadAxis.LeftTrigger, 2f);
        engine.RunFrames(1);
        Assert.True(input.WasKeyPressed(Key.Space));
        Assert.True(input.WasGamepadButtonPressed(GamepadButton.South));
        Assert.Equal(1f, input.GetGamepadAxis(GamepadAxis.LeftTrigger));

        // Nothing in the script changed, so the key stays held while its edge is gone.
        engine.RunFrames(1);
        Assert.True(input.IsKeyDown(Key.Space));
        Assert.False(input.WasKeyPressed(Key.Space));

        script.SetKey(Key.Space, false);
        engine.RunFrames(1);
        Assert.True(input.WasKeyReleased(Key.Space));
    }

    [Fact]
    public void A_Scripted_Key_Pressed_And_Released_Before_A_Frame_Still_Counts_In_That_Frame()
    {
        // A frame long enough for a physics step, which is where the pigeon reads the stick.
        var engine = new Engine(new EngineOptions { Device = new HeadlessDevice(0.05) });
        engine.Scenes.CreateScene("Test");
        var script = new ScriptedInput();
        InputSystem input = engine.GetSystem<InputSystem>();
        input.Script = script;
        var stick = engine.CreateObject("Stick").AddComponent<RectTransform>().SceneObject.AddComponent<Joystick>();
        // Keeps the highest value seen, since a frame may run more than one physics step and the
        // assertion needs the stick to have been up in at least one.
        float seenInStep = 0f;
        engine.CreateObject("Probe").AddComponent<StepProbe>().OnStepped = () => seenInStep = Math.Max(seenInStep, stick.Vertical);

        // Both calls come before any frame, so the script's final state is up. The press must
        // still reach the frame as a tap: held and pressed in the first, released in the second.
        script.SetKey(Key.W, true);
        script.SetKey(Key.W, false);
        engine.RunFrames(1);
        Assert.True(input.WasKeyPressed(Key.W));
        Assert.True(input.IsKeyDown(Key.W));
        Assert.Equal(1f, seenInStep);

        engine.RunFrames(1);
        Assert.False(input.IsKeyDown(Key.W));
        Assert.True(input.WasKeyReleased(Key.W));
    }

    /// <summary>
    /// Runs a callback in each physics step, which lets the test read the joystick at the moment
    /// gameplay code would. With no callback set, a step does nothing.
    /// </summary>
    private sealed class StepProbe : Component
    {
        public Action? OnStepped { get; set; }

        protected internal override void OnStep() => OnStepped?.Invoke();
    }

    /// <summary>
    /// The script still holds a finger when it is detached. The headless device has no feeder, so
    /// neither touches nor mouse buttons may remain.
    /// </summary>
    [Fact]
    public void Without_A_Script_The_Headless_Device_Reports_No_Input()
    {
        (Engine engine, InputSystem input, ScriptedInput script) = Build();
        script.HoldTouch(0, Vector2.One);
        input.Script = null;
        engine.RunFrames(2);

        Assert.Equal(0, input.TouchCount);
        Assert.False(input.IsMouseButtonDown(MouseButton.Left));
    }
}
