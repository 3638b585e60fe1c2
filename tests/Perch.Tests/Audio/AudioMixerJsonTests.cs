/*
 * Builds mixers from JSON text and files, and checks both the result and the message given when
 * the description is wrong. Most tests go through Parse, which hands a JSON element to FromJson;
 * the last reads real files through Load. Either route returns a mixer with a null problem, or
 * null with a problem that says what to correct.
 */
using System.Text.Json;
using Perch.Audio;

namespace Perch.Tests.Audio;

public class AudioMixerJsonTests
{
    /// <summary>
    /// Parents come before their children, as the parser demands. UI sits two levels below Master,
    /// so that nested gain can be checked, and Muted lists Master alone.
    /// </summary>
    private const string PROJECT_SECTION = """
        {
          "groups": [
            { "name": "Master", "volumeDb": 0 },
            { "name": "Music", "parent": "Master", "volumeDb": -3 },
            { "name": "SFX", "parent": "Master" },
            { "name": "UI", "parent": "SFX", "volumeDb": -6 }
          ],
          "exposedParameters": { "MasterVolume": "Master", "MusicVolume": "Music", "SFXVolume": "SFX" },
          "snapshots": [
            { "name": "Default", "volumesDb": { "Master": 0, "Music": -3, "SFX": 0 } },
            { "name": "Muted", "volumesDb": { "Master": -80 } }
          ],
          "startSnapshot": "Default"
        }
        """;

    /// <summary>
    /// The document is disposed on return, so the mixer must have taken what it needs from the
    /// element by then; the tests go on using the mixer afterwards.
    /// </summary>
    private static AudioMixer? Parse(string json, out string? problem)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        return AudioMixer.FromJson(document.RootElement, "Test", out problem);
    }

    /// <summary>
    /// Walks one complete section from declaration to effect: group order, nesting, exposed names,
    /// the start snapshot and the resulting gain.
    /// </summary>
    [Fact]
    public void Project_Section_Builds_Nested_Groups_Parameters_And_Snapshots()
    {
        AudioMixer mixer = Parse(PROJECT_SECTION, out string? problem)!;
        Assert.Null(problem);
        Assert.Equal(["Master", "Music", "SFX", "UI"], mixer.Groups.Select(g => g.Name));
        AudioMixerGroup ui = mixer.FindGroup("UI")!;
        Assert.Equal("Master/SFX/UI", ui.ToString());
        Assert.True(mixer.GetFloat("MusicVolume", out float music));
        Assert.Equal(-3f, music);
        Assert.Same(mixer.FindSnapshot("Default"), mixer.ActiveSnapshot);

        mixer.SetFloat("SFXVolume", -6.0206f);
        // SFX at −6.0206 dB gives 0.5 and UI adds its own −6 dB; Master at 0 dB changes nothing.
        Assert.Equal(0.5f * AudioMath.DecibelsToGain(-6f), ui.EffectiveGain, 4);
        mixer.FindSnapshot("Muted")!.TransitionTo(0f);
        // Muted puts Master at −80 dB, a gain of exactly zero, and a product with a zero in it
        // silences UI whatever its own level.
        Assert.Equal(0f, ui.EffectiveGain);
    }

    /// <summary>
    /// Leaving out "groups" is allowed and gives a Master that is already exposed as
    /// "MasterVolume"; an empty "groups" array is an error, as the cases below show.
    /// </summary>
    [Fact]
    public void A_Section_Without_Groups_Gives_A_Plain_Master()
    {
        AudioMixer mixer = Parse("{}", out string? problem)!;
        Assert.Null(problem);
        Assert.Equal("Master", mixer.Master!.Name);
        Assert.True(mixer.SetFloat("MasterVolume", -10f));
    }

    /// <summary>
    /// Each case breaks one rule: names are unique, a parent is declared earlier, groups after the
    /// first have a parent, levels lie from −80 to 20, and references name something that exists.
    /// Only a telling part of each message is compared, so the rest can be reworded.
    /// </summary>
    [Theory]
    [InlineData("""{ "groups": [] }""", "\"groups\" is empty")]
    [InlineData("""{ "groups": [ { "name": "Master" }, { "name": "Master", "parent": "Master" } ] }""", "declared twice")]
    [InlineData("""{ "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Drums" } ] }""", "not declared before it")]
    [InlineData("""{ "groups": [ { "name": "Master" }, { "name": "Music" } ] }""", "needs a parent")]
    [InlineData("""{ "groups": [ { "volumeDb": 0 } ] }""", "needs a \"name\"")]
    [InlineData("""{ "groups": [ { "name": "Master", "volumeDb": -90 } ] }""", "from −80 to 20")]
    [InlineData("""{ "groups": [ { "name": "Master" } ], "exposedParameters": { "MusicVolume": "Music" } }""", "not a group")]
    [InlineData("""{ "groups": [ { "name": "Master" } ], "snapshots": [ { "name": "A", "volumesDb": { "Music": 0 } } ] }""", "which is not a group")]
    [InlineData("""{ "groups": [ { "name": "Master" } ], "snapshots": [ { "name": "A" }, { "name": "A" } ] }""", "declared twice")]
    [InlineData("""{ "groups": [ { "name": "Master" } ], "startSnapshot": "Night" }""", "is not a snapshot")]
    [InlineData("""[ 1, 2 ]""", "one JSON object")]
    public void A_Wrong_Description_Gives_No_Mixer_And_Says_What_Is_Wrong(string json, string expected)
    {
        Assert.Null(Parse(json, out string? problem));
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The mixer takes its name from the file name without its extension. Malformed JSON comes back
    /// as a problem text with the line, not as an exception.
    /// </summary>
    [Fact]
    public void Load_Reads_A_Mixer_File_And_Reports_Malformed_Json()
    {
        string folder = Directory.CreateTempSubdirectory("perch-mixer").FullName;
        try
        {
            string good = Path.Combine(folder, "Park.json");
            File.WriteAllText(good, PROJECT_SECTION);
            string bad = Path.Combine(folder, "Broken.json");
            File.WriteAllText(bad, "{ \"groups\": [\n");

            AudioMixer? mixer = AudioMixer.Load(good, out string? problem);
            Assert.Null(problem);
            Assert.Equal("Park", mixer!.Name);

            Assert.Null(AudioMixer.Load(bad, out problem));
            Assert.StartsWith("malformed JSON at line", problem, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion throws, so a failed test leaves no folder behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
