/*
 * Pins both decibel conversions, gain = 10^(dB / 20) and its inverse, with the floor and ceiling
 * that the mixer relies on.
 */
using Perch.Audio;

namespace Perch.Tests.Audio;

public class AudioMathTests
{
    /// <summary>
    /// At −80 dB the formula would give 0.0001, but the result must be exact silence; −79.9 is
    /// still audible. NaN counts as silence too.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 0.0001011579f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_To_Gain_Gives_The_Linear_Level_And_Silence_At_Minus_80(float db, float gain) =>
        Assert.Equal(gain, AudioMath.DecibelsToGain(db), 5);

    /// <summary>
    /// Zero and negative gains have no logarithm and map to −80. A gain of 100 would be 40 dB and
    /// is cut to 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(1e-9f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(100f, 20f)]
    public void Gain_To_Decibels_Is_The_Inverse_Clamped_To_The_Mixer_Range(float gain, float db) =>
        Assert.Equal(db, AudioMath.GainToDecibels(gain), 3);
}
