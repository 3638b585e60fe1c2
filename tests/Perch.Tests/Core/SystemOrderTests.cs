/*
 * Checks that engine systems run in a fixed order that does not depend on when each was first
 * requested through GetSystem. One test compares the whole list of systems, the other shows the
 * effect on a frame: a system defined here must see touches that the input system took in during
 * that same frame.
 */
using Perch.Audio;
using Perch.Core;
using Perch.Input;
using Perch.Physics;
using Perch.Rendering;
using Perch.UI;

namespace Perch.Tests.Core;

public class SystemOrderTests
{
    [Fact]
    public void Systems_Run_In_The_Written_Order_Whatever_Order_They_Were_Asked_For()
    {
        var engine = new Engine();
        // The requests run against the expected order, with the test's own system first.
        // InputSystem is not requested here, yet it must head the list.
        engine.GetSystem<LateInputReader>();
        engine.GetSystem<RenderSystem>();
        engine.GetSystem<AudioSystem>();
        engine.GetSystem<PhysicsSystem>();
        engine.GetSystem<UISystem>();

        Type[] order = engine.Systems.Select(s => s.GetType()).ToArray();

        Assert.Equal(
            [typeof(InputSystem), typeof(UISystem), typeof(PhysicsSystem), typeof(AudioSystem), typeof(RenderSystem), typeof(LateInputReader)],
            order);
    }

    [Fact]
    public void A_Game_System_Asked_For_Before_Input_Still_Reads_This_Frames_Touch()
    {
        var engine = new Engine();
        LateInputReader reader = engine.GetSystem<LateInputReader>();
        var script = new ScriptedInput();
        engine.GetSystem<InputSystem>().Script = script;

        script.HoldTouch(0, new System.Numerics.Vector2(10, 20));
        // A single frame is run on purpose: a reader placed ahead of the input system would need a
        // second frame to see the touch.
        engine.RunFrames(1);

        Assert.Equal(1, reader.TouchCountSeen);
    }

    private sealed class LateInputReader : EngineSystem
    {
        public int TouchCountSeen { get; private set; }

        protected internal override void OnInput() => TouchCountSeen = Engine.GetSystem<InputSystem>().Touches.Count;
    }
}
