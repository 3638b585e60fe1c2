/*
 * Checks that a steady run with an input replay and a recorder attached allocates nothing on the
 * heap. The test builds a replay text in memory, drives a headless engine with it, and compares
 * the thread's allocated bytes before and after a block of frames.
 */
using System.Globalization;
using System.Text;
using Perch.Core;
using Perch.Input;

namespace Perch.Tests.Input;

[Collection(SteadyAllocationCollection.NAME)]
public class InputReplayAllocationTests
{
    [Fact]
    public void Replaying_And_Recording_Every_Frame_Allocates_Nothing()
    {
        // A finger that moves every frame, a key that flips now and then and a changing frame time: each frame
        // plays lines and writes lines.
        var text = new StringBuilder("peckish-input 1\nwindow 540 960\n0 down 0 10 10\n");
        // Lines reach frame 399, beyond the 350 frames that run, so the replay still has events
        // throughout the measured part.
        for (int frame = 1; frame < 400; frame++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{frame} move 0 {10 + frame} {10 + (frame * 0.5)}\n");
            text.Append(CultureInfo.InvariantCulture, $"{frame} dt {0.016 + (frame % 3 * 0.001)}\n");
            if (frame % 10 == 0)
            {
                text.Append(CultureInfo.InvariantCulture, $"{frame} key-{(frame % 20 == 0 ? "down" : "up")} Space\n");
            }
        }

        var engine = new Engine(new EngineOptions { Device = new HeadlessDevice() });
        engine.Scenes.CreateScene("Test");
        InputSystem input = engine.GetSystem<InputSystem>();
        input.Replay = new InputReplay(InputReplayFile.Parse(new StringReader(text.ToString()), "moves.txt"));
        using var recorder = new InputRecorder(new StreamWriter(Stream.Null), 540, 960);
        input.Recorder = recorder;

        // Warm-up: one-time allocations have to happen before the first reading of the counter.
        engine.RunFrames(150);
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 150 + 200 frames, which shows the recorder was working while the bytes were counted.
        Assert.Equal(350, recorder.FrameCount);
    }
}
