/*
 * Tests clips rendered from JSON recipes by measuring their samples, so no stored reference sound
 * is needed. Render turns a recipe into a clip and fails with the reported problem if it is
 * refused. Pitch is judged by counting rising zero crossings over a known stretch, and filtered
 * noise by its Roughness. Sample positions are time multiplied by sample rate: at 8000 Hz, 0.25 s
 * is 2000 samples. Other tests cover note names, refused recipes, and when sample buffers are
 * shared between reads or clips.
 */
using Perch.Audio;

namespace Perch.Tests.Audio;

public class SynthRecipeTests
{
    private static AudioClip Render(string json)
    {
        AudioClip? clip = AudioClip.FromRecipe("test", json, out string? problem);
        Assert.True(clip is not null, problem);
        return clip;
    }

    /// <summary>
    /// A simple wave goes from negative to non-negative once per cycle, so the count over a stretch
    /// is frequency times time. The start is raised to 1 because the sample before is read. A rise
    /// out of silence at 0 is not counted, so a result can be one short at the edges, which the
    /// ranges in the tests allow for.
    /// </summary>
    private static int CountRisingZeroCrossings(float[] samples, int from, int to)
    {
        int count = 0;
        for (int i = Math.Max(1, from); i < to; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                count++;
            }
        }

        return count;
    }

    // Energy of the sample-to-sample steps against the signal's own: about 2 for white noise, small for smooth sound.
    private static float Roughness(float[] samples)
    {
        // Doubles keep the sums of thousands of small squares precise. Silent input would give 0 /
        // 0, so the signal must have some energy.
        double steps = 0, energy = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            steps += (samples[i] - samples[i - 1]) * (samples[i] - samples[i - 1]);
            energy += samples[i] * samples[i];
        }

        return (float)(steps / energy);
    }

    [Fact]
    public void A_Render_Started_Ahead_Goes_Once_To_The_Next_Clip_Of_The_Same_Recipe_And_Sounds_As_One_Made_Inline()
    {
        // A comment of its own keeps this recipe's text apart from every other test's.
        string json = "// " + Guid.NewGuid().ToString("N") + "\n"
            + """{ "sampleRate": 8000, "layers": [ { "wave": "square", "notes": "A4 - A5:2", "seconds": 0.25 }, { "wave": "noise", "seconds": 0.1, "volume": 0.2 } ] }""";
        // Rendered before anything is started ahead, so this is the plain result that the later
        // clips are compared with.
        float[] inline = Render(json).Samples!;

        AudioClip? ahead = null;
        var thread = new Thread(() => SynthRendersAhead.Run(() => ahead = Render(json)));
        thread.Start();
        // Joining first makes sure the render ahead is assigned before the next clip asks for the
        // same recipe.
        thread.Join();

        AudioClip taken = Render(json);
        AudioClip afterwards = Render(json);
        // The first later clip takes over the very buffer rendered ahead; the one after it gets a
        // new array with equal content.
        Assert.Same(ahead!.Samples, taken.Samples);
        Assert.NotSame(taken.Samples, afterwards.Samples);
        Assert.Equal(inline, taken.Samples);
        Assert.Equal(inline, afterwards.Samples);
    }

    /// <summary>
    /// Pitches follow 440 * 2^(n/12), with n in semitones from A4: C4 is 9 below, giving 261.626,
    /// and C-1 is 69 below, giving 8.176. C#4 and Db4 are the same pitch. Null means the name must
    /// be refused, as when the octave is missing.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#4", 277.183f)]
    [InlineData("Db4", 277.183f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("C-1", 8.176f)]
    [InlineData("H4", null)]
    [InlineData("A", null)]
    [InlineData("A10", null)]
    public void Note_Names_Map_To_Equal_Tempered_Pitches(string name, float? hertz)
    {
        float? actual = SynthRecipe.NoteFrequency(name);
        Assert.Equal(hertz.HasValue, actual.HasValue);
        if (hertz.HasValue)
        {
            Assert.Equal(hertz.Value, actual!.Value, 2);
        }
    }

    [Fact]
    public void A_Sine_Layer_Has_Its_Pitch_Level_And_Length()
    {
        AudioClip clip = Render("""{ "sampleRate": 8000, "layers": [ { "wave": "sine", "frequency": 200, "seconds": 0.5, "volume": 0.5, "attack": 0, "release": 0 } ] }""");
        float[] samples = clip.Samples!;
        Assert.Equal(4000, samples.Length);
        Assert.Equal(0.5f, clip.LengthSeconds, 4);
        Assert.Equal(8000, clip.SampleRate);
        // 200 Hz for 0.5 s is 100 cycles.
        Assert.InRange(CountRisingZeroCrossings(samples, 0, samples.Length), 99, 101);
        Assert.Equal(0.5f, samples.Max(), 2);
        // The RMS of a sine is its peak divided by the square root of 2, here about 0.354, so this
        // checks the wave's shape as well as its peak.
        Assert.Equal(0.5f / MathF.Sqrt(2f), MathF.Sqrt(samples.Average(s => s * s)), 2);
    }

    [Fact]
    public void Notes_Play_In_Sequence_With_Rests_And_Lengths_In_Beats()
    {
        // The note, the rest and the two-beat note make 1 + 1 + 2 = 4 beats of 0.25 s, which is 1
        // s.
        AudioClip clip = Render("""{ "sampleRate": 8000, "layers": [ { "wave": "square", "notes": "A4 - A5:2", "seconds": 0.25, "attack": 0, "release": 0 } ] }""");
        float[] s = clip.Samples!;
        Assert.Equal(1f, clip.LengthSeconds, 3);
        // 440 Hz for 0.25 s is 110 cycles; the last note, 880 Hz for 0.5 s, has 440.
        Assert.InRange(CountRisingZeroCrossings(s, 0, 2000), 109, 111);
        Assert.All(s[2000..4000], v => Assert.Equal(0f, v));
        Assert.InRange(CountRisingZeroCrossings(s, 4000, 8000), 438, 441);
    }

    // Samples render on a worker while the length is known at once: the two must agree, even when the recipe's end
    // comes from repeats or a rounded sample count, and concurrent first reads get the same buffer.
    [Theory]
    [InlineData("""{ "sampleRate": 8000, "layers": [ { "wave": "square", "notes": "A4 - A5:2", "seconds": 0.25 } ] }""")]
    [InlineData("""{ "sampleRate": 44100, "layers": [ { "wave": "sine", "frequency": 300, "seconds": 0.2, "repeat": 3, "every": 0.31 } ] }""")]
    [InlineData("""{ "sampleRate": 22050, "seconds": 0.3333, "layers": [ { "wave": "noise", "seconds": 0.1 } ] }""")]
    public void The_Length_Known_Before_Rendering_Matches_The_Samples(string json)
    {
        AudioClip clip = Render(json);
        // Has to be read before Samples, or it would not show the length known in advance. In the
        // second recipe the last repeat starts at 2 * 0.31 s and ends at 0.82 s. In the third,
        // 0.3333 s at 22050 Hz is 7349.265 samples, so the length must follow the rounded count.
        float lengthBefore = clip.LengthSeconds;
        float[]?[] reads = new float[]?[4];
        Parallel.For(0, reads.Length, i => reads[i] = clip.Samples);
        Assert.All(reads, r => Assert.Same(reads[0], r));
        Assert.Equal(reads[0]!.Length / (float)clip.SampleRate, lengthBefore, 6);
    }

    [Fact]
    public void Envelopes_Glides_Repeats_And_Peak_Shape_The_Sound()
    {
        AudioClip clip = Render("""
            { "sampleRate": 8000, "seconds": 1, "peak": 0.8,
              "layers": [ { "wave": "triangle", "frequency": 800, "toFrequency": 200, "seconds": 0.2, "attack": 0.05, "release": 0.05, "repeat": 3, "every": 0.3 } ] }
            """);
        // Each pass lasts 1600 samples and starts 2400 after the one before, so sound covers 0 to
        // 1600, 2400 to 4000 and 4800 to 6400. The recipe's own length of 1 s adds silence up to
        // 8000.
        float[] s = clip.Samples!;
        Assert.Equal(8000, s.Length);
        Assert.Equal(0.8f, s.Max(MathF.Abs), 3);

        // Starts from silence, fades out before each gap, and the gaps between repeats are silent.
        Assert.True(MathF.Abs(s[1]) < 0.01f);
        Assert.All(s[1600..2400], v => Assert.Equal(0f, v));
        Assert.True(s[2400..4000].Max(MathF.Abs) > 0.5f);
        Assert.All(s[7200..], v => Assert.Equal(0f, v));

        // The glide: the first 50 ms cross zero faster than the last 50 ms.
        Assert.True(CountRisingZeroCrossings(s, 0, 400) > 2 * CountRisingZeroCrossings(s, 1200, 1600));
    }

    [Fact]
    public void Noise_Is_Deterministic_For_A_Seed_And_Filtering_Tames_It()
    {
        const string RAW = """{ "seed": 3, "sampleRate": 8000, "layers": [ { "wave": "noise", "seconds": 0.5, "attack": 0, "release": 0 } ] }""";
        const string SOFT = """{ "seed": 3, "sampleRate": 8000, "layers": [ { "wave": "noise", "seconds": 0.5, "attack": 0, "release": 0, "lowpass": 300 } ] }""";
        float[] a = Render(RAW).Samples!;
        Assert.Equal(a, Render(RAW).Samples!);
        // The replacement matches RAW's exact text; if the spacing there changes, the seed stays 3
        // and this assertion fails.
        Assert.NotEqual(a, Render(RAW.Replace("\"seed\": 3", "\"seed\": 4", StringComparison.Ordinal)).Samples!);
        Assert.True(Roughness(a) > 3f * Roughness(Render(SOFT).Samples!));
    }

    /// <summary>
    /// Layers are numbered from 1 in the messages. An empty layer is accepted, so the row with two
    /// layers must blame layer 2. Misspelt settings are refused and not ignored, both inside a
    /// layer and at the top level.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""", "\"layers\" must be a non-empty list")]
    [InlineData("""{ }""", "\"layers\" must be a non-empty list")]
    [InlineData("""{ "layers": [ { "wave": "organ" } ] }""", "layer 1: \"wave\" must be")]
    [InlineData("""{ "layers": [ { }, { "frequency": -5 } ] }""", "layer 2: \"frequency\" must be a number from 1 to 20000")]
    [InlineData("""{ "layers": [ { "notes": "C4 X9" } ] }""", "\"X9\" is not a note name")]
    [InlineData("""{ "layers": [ { "notes": "C4:zero" } ] }""", "bad length")]
    [InlineData("""{ "layers": [ { "seconds": 600 } ] }""", "\"seconds\" must be a number from 0.001 to 60")]
    [InlineData("""{ "sampleRate": 100, "layers": [ { } ] }""", "\"sampleRate\"")]
    [InlineData("""{ "layers": [ { } ] """, "malformed JSON")]
    [InlineData("""[ ]""", "one JSON object")]
    [InlineData("""{ "layers": [ { "frequncy": 300 } ] }""", "layer 1: \"frequncy\" is not a recipe setting")]
    [InlineData("""{ "length": 2, "layers": [ { } ] }""", "the recipe: \"length\" is not a recipe setting")]
    public void A_Wrong_Recipe_Gives_No_Clip_And_Says_Where(string json, string expected)
    {
        Assert.Null(AudioClip.FromRecipe("bad", json, out string? problem));
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }
}
