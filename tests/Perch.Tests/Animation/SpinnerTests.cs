/*
 * Checks that a Spinner's rotation and vertical bobbing follow scaled game time. Each test adds
 * one to a fresh object, runs 0.02 s frames and compares the transform with values worked out by
 * hand.
 */
using System.Numerics;
using Perch.Animation;
using Perch.Core;
using Perch.Tests.Core;

namespace Perch.Tests.Animation;

public class SpinnerTests
{
    /// <summary>
    /// Fifty frames of 0.02 s make one second, so 90 degrees per second gives a quarter turn from
    /// the starting forward, +z.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // a quarter turn about y carries +z to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]    // about x, +z dips to −y
    public void Spinner_Turns_At_Its_Rate_In_Game_Time(float x, float y, float z, float expectX, float expectY, float expectZ)
    {
        Engine engine = TestEngines.Create(frameSeconds: 0.02);
        SceneObject prop = engine.CreateObject("Prop");
        Spinner spinner = prop.AddComponent<Spinner>();
        spinner.DegreesPerSecond = new Vector3(x, y, z);
        engine.RunFrames(50);

        Vector3 forward = prop.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(expectX, expectY, expectZ), forward) < 1e-3f, "forward " + forward);
    }

    /// <summary>
    /// The bob is a sine with a 2 s period. After 0.5 s, a quarter period, it peaks at 2 + 0.5;
    /// after 1.5 s it is lowest at 2 − 0.5.
    /// </summary>
    [Fact]
    public void Spinner_Bobs_Around_Its_Starting_Place_And_Stops_When_Time_Is_Paused()
    {
        Engine engine = TestEngines.Create(frameSeconds: 0.02);
        SceneObject prop = engine.CreateObject("Prop");
        prop.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        Spinner spinner = prop.AddComponent<Spinner>();
        spinner.DegreesPerSecond = Vector3.Zero;
        spinner.BobHeight = 0.5f;
        spinner.BobSeconds = 2f;

        engine.RunFrames(25);
        Assert.Equal(2.5f, prop.Transform.LocalPosition.Y, 3);
        engine.RunFrames(50);
        Assert.Equal(1.5f, prop.Transform.LocalPosition.Y, 3);
        // Y is zeroed so that only X and Z are compared, and those must be exactly unchanged.
        Assert.Equal(new Vector3(1f, 0f, 3f), prop.Transform.LocalPosition with { Y = 0f });

        // A time scale of zero freezes the bob where it is, without returning it to the starting
        // height.
        engine.Time.TimeScale = 0f;
        engine.RunFrames(10);
        Assert.Equal(1.5f, prop.Transform.LocalPosition.Y, 3);
    }
}
