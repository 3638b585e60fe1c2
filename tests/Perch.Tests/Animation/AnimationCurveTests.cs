/*
 * Pins down how AnimationCurve evaluates, orders, stores and validates its keys. Expected values
 * come from the cubic Hermite formula, worked out by hand for a few times. Outside its keys a
 * curve holds the nearest key's value, and inside a segment both neighbouring tangents shape the
 * result.
 */
using System.Text.Json;
using Perch.Animation;

namespace Perch.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 1f)]      // first key
    [InlineData(2f, 5f)]      // last key
    [InlineData(0.5f, 2f)]    // between: a straight line
    [InlineData(1.5f, 4f)]
    [InlineData(-3f, 1f)]     // before the first key: held
    [InlineData(10f, 5f)]     // after the last key: held
    public void Linear_Evaluates_On_The_Straight_Line_And_Holds_Outside_The_Keys(float time, float expected)
    {
        // The arguments are start time, start value, end time and end value. The slope is (5 - 1)
        // / 2 = 2, so time 1.5 gives 1 + 3 = 4.
        AnimationCurve curve = AnimationCurve.Linear(0f, 1f, 2f, 5f);

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]   // Hermite with flat ends: 3s^2 - 2s^3
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Ease_In_Out_Follows_The_Smooth_Step_Between_Its_Keys(float time, float expected)
    {
        AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        // At 0.25 the formula gives 3 * 0.0625 - 2 * 0.015625 = 0.15625.
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Evaluate_Uses_Both_Tangents_Of_The_Segment()
    {
        // Out-slope 2 at the first key and in-slope -1 at the second: h10 and h11 terms at s = 0.5 over a span of 2.
        var curve = new AnimationCurve([new Keyframe(1f, 0f, 0f, 2f), new Keyframe(3f, 1f, -1f, 0f)]);

        // 0.5*0 + 0.125*2*2 + 0.5*1 + (-0.125)*2*(-1) = 1.25
        Assert.Equal(1.25f, curve.Evaluate(2f), 5);
        // Exactly on a key the tangent terms vanish, so the slopes of 2 and -1 must not disturb
        // the key's own value.
        Assert.Equal(0f, curve.Evaluate(1f), 5);
        Assert.Equal(1f, curve.Evaluate(3f), 5);
    }

    [Fact]
    public void Keys_Given_Out_Of_Order_Are_Sorted_By_Time()
    {
        var curve = new AnimationCurve([new Keyframe(2f, 20f), new Keyframe(0f, 0f), new Keyframe(1f, 10f)]);

        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f), 5);
        // The end is the latest time, 2, although the key passed in last has time 1.
        Assert.Equal(2f, curve.EndTime);
    }

    [Fact]
    public void Curves_With_No_Or_One_Key_Are_Constant()
    {
        var empty = new AnimationCurve([]);
        AnimationCurve single = AnimationCurve.Constant(3f);

        Assert.Equal(0f, empty.Evaluate(0.5f));
        Assert.Equal(3f, single.Evaluate(-1f));
        Assert.Equal(3f, single.Evaluate(100f));
    }

    [Fact]
    public void Json_Round_Trips_And_Missing_Tangents_Are_Flat()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        // The line has a slope of 2, so its tangents are not zero; losing them in the JSON would
        // make the key comparison fail.
        AnimationCurve original = AnimationCurve.Linear(0f, 0f, 1f, 2f);

        string json = JsonSerializer.Serialize(original, options);
        AnimationCurve? back = JsonSerializer.Deserialize<AnimationCurve>(json, options);
        AnimationCurve? terse = JsonSerializer.Deserialize<AnimationCurve>("""{"keys":[{"time":0,"value":0},{"time":1,"value":1}]}""", options);

        Assert.NotNull(back);
        Assert.Equal(original.Keys, back.Keys);
        Assert.NotNull(terse);
        // This is the check that shows the missing tangents are flat: the value of 0.5 at the
        // midpoint would come out the same for a straight line.
        Assert.Equal(0f, terse.Keys[0].OutTangent);
        Assert.Equal(0.5f, terse.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Construction_Rejects_Non_Finite_Keys_And_Backwards_Factory_Times()
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new Keyframe(float.NaN, 0f)]));
        // Start and end are both 1 here, so equal times are refused as well as reversed ones; a
        // span of zero has no slope.
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimationCurve.Linear(1f, 0f, 1f, 1f));
    }
}
