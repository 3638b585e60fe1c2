/*
 * Checks the shipped sound recipes by loading their JSON files from the content folder beside the
 * test binaries and measuring the samples that come out. One test holds a list of named recipes to
 * a length range and a loudness, one looks at both ends of the music bed, and one loads whatever
 * JSON files the folder holds, so a recipe absent from the named list still has to load.
 */
using Perch.Audio;

namespace Peckish.Tests.AudioServices;

public class AudioClipContentTests
{
    private static string AudioFolder => Path.Combine(AppContext.BaseDirectory, "content", "audio");

    [Theory]
    [InlineData("peck", 0.02f, 0.3f)]
    [InlineData("peck-high", 0.02f, 0.3f)]
    [InlineData("peck-low", 0.02f, 0.3f)]
    [InlineData("thump", 0.05f, 0.3f)]
    [InlineData("thump-low", 0.05f, 0.3f)]
    [InlineData("crumbs", 0.05f, 0.5f)]
    [InlineData("pop", 0.02f, 0.3f)]
    [InlineData("click", 0.01f, 0.2f)]
    [InlineData("victory", 0.5f, 2.5f)]
    [InlineData("defeat", 0.5f, 2.5f)]
    [InlineData("music-bed", 8f, 8f)]
    public void Shipped_Recipes_Load_And_Are_Audible_Without_Clipping(string name, float minSeconds, float maxSeconds)
    {
        AudioClip? clip = AudioClip.Load(Path.Combine(AudioFolder, name + ".json"), out string? problem);
        Assert.True(clip is not null, problem);
        Assert.InRange(clip.LengthSeconds, minSeconds, maxSeconds);

        float[] samples = clip.Samples!;
        float peak = samples.Max(MathF.Abs);
        // The peak alone would pass for one spike in near silence; the RMS also asks for energy
        // across the whole clip.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.InRange(peak, 0.3f, 0.9f);
        Assert.True(rms > 0.02, name + " is too quiet: RMS " + rms);
    }

    [Fact]
    public void The_Music_Bed_Starts_And_Ends_Quietly_So_Its_Loop_Has_No_Click()
    {
        AudioClip clip = AudioClip.Load(Path.Combine(AudioFolder, "music-bed.json"), out string? problem)!;
        Assert.Null(problem);
        float[] s = clip.Samples!;
        // A hundredth of the sample rate is 10 ms: at 44100 Hz the slice below covers the last 441
        // samples.
        int tenMs = clip.SampleRate / 100;
        Assert.True(MathF.Abs(s[0]) < 0.005f && MathF.Abs(s[1]) < 0.01f);
        Assert.True(s[^tenMs..].Max(MathF.Abs) < 0.02f);
    }

    [Fact]
    public void Every_Recipe_In_The_Folder_Loads()
    {
        string[] files = Directory.GetFiles(AudioFolder, "*.json");
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            Assert.True(AudioClip.Load(file, out string? problem) is not null, Path.GetFileName(file) + ": " + problem);
        }
    }
}
