/*
 * Pins down how a frame's real length becomes fixed steps, scaled time and unscaled time. Each
 * test gives the engine a constant frame length, runs frames and reads either engine.Time or a
 * component that counts its OnStep calls.
 */
using Perch.Core;

namespace Perch.Tests.Core;

public class GameTimeTests
{
    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public float SeenDelta { get; private set; }

        protected internal override void OnStep()
        {
            Steps++;
            SeenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// A step is 0.02 s long: 0.019 s is not enough for one, 0.05 s gives two with 0.01 s left
    /// over, and 1.0 s stops at the cap of 8.
    /// </summary>
    [Theory]
    [InlineData(0.019, 0)]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]
    [InlineData(1.0, 8)]
    public void Fixed_Steps_Per_Frame_Follow_The_Accumulated_Time_And_Are_Capped(double frameSeconds, int expectedSteps)
    {
        Engine engine = TestEngines.Create(frameSeconds);
        StepCounter counter = engine.CreateObject("Counter").AddComponent<StepCounter>();
        engine.Loop.Tick();
        Assert.Equal(expectedSteps, counter.Steps);
        if (expectedSteps > 0)
        {
            Assert.Equal(0.02f, counter.SeenDelta);
        }
    }

    [Fact]
    public void Real_Delta_Is_Capped_And_Scaled_Delta_Follows_The_Time_Scale()
    {
        Engine engine = TestEngines.Create(frameSeconds: 1.0);
        engine.Time.TimeScale = 0.5f;
        engine.Loop.Tick();
        // The cap comes before the scale: 1.0 is cut to 0.333, then halved to 0.1665. Scaling
        // first would give 0.5, cut to 0.333.
        Assert.Equal(0.333f, engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.1665f, engine.Time.DeltaTime, 5);
    }

    [Fact]
    public void Time_Scale_Zero_Freezes_Game_Time_And_Physics_Steps()
    {
        Engine engine = TestEngines.Create();
        engine.Time.TimeScale = 0f;
        StepCounter counter = engine.CreateObject("Counter").AddComponent<StepCounter>();
        engine.RunFrames(10);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0f, engine.Time.Time);
        // Unscaled time runs on regardless of the scale: 10 default frames of 0.02 s.
        Assert.Equal(0.2f, engine.Time.UnscaledTime, 5);
    }
}
