/*
 * Checks that the state line from StateTrace ends in a hash that reacts to the smallest change in
 * an object's position or rotation. One engine with two objects runs a single frame; after that
 * the test moves one object by hand and describes the state again without ticking, so the frame
 * number stays the same.
 */
using System.Numerics;
using Peckish.Framework;
using Perch.Core;

namespace Peckish.Tests.Framework;

public sealed class StateTraceTests
{
    /// <summary>
    /// The hash is the last word of the line, after the final space.
    /// </summary>
    private static string Hash(string line) => line[(line.LastIndexOf(' ') + 1)..];

    // Runs drift apart in the last bit of a float long before anything shows: the hash must see that bit.
    [Fact]
    public void The_Hash_Follows_Every_Bit_Of_Every_Placement_And_Only_The_Placement()
    {
        using var engine = new Engine(new EngineOptions { Device = new HeadlessDevice(), LogLevel = LogLevel.Debug });
        engine.Scenes.CreateScene("Test");
        engine.CreateObject("Ground");
        SceneObject crumb = engine.CreateObject("Crumb");
        crumb.Transform.Position = new Vector3(1.5f, 0.375f, 4.25f);
        var trace = engine.GetSystem<StateTrace>();
        engine.RunFrames(1);

        string first = trace.Describe();
        Assert.StartsWith("STATE: frame 0 player none food 0/0 enemies 0/0 objects 2 random 0 hash ", first, StringComparison.Ordinal);

        // Adding 1 to the bits gives the next larger float, about 0.00000003 above 0.375.
        crumb.Transform.Position = new Vector3(1.5f, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(0.375f) + 1), 4.25f);
        string nudged = trace.Describe();
        // The nudged position stays, so only the rotation separates this line from the previous
        // one.
        crumb.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1e-3f, 0f, 0f);
        string turned = trace.Describe();
        crumb.Transform.Position = new Vector3(1.5f, 0.375f, 4.25f);
        crumb.Transform.Rotation = Quaternion.Identity;
        string back = trace.Describe();

        Assert.Equal(3, new[] { Hash(first), Hash(nudged), Hash(turned) }.Distinct().Count());
        // Compares whole lines: with the placement restored the hash must return too, so it
        // depends on the present state and not on the moves made.
        Assert.Equal(first, back);
    }
}
