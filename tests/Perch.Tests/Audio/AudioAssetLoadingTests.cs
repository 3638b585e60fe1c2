/*
 * Loads audio through the project's own routes: a scene file, the resources folder and the
 * project's mixer section. Each test writes its files into a temporary content folder first, then
 * uses the engine and reads results from components, clips and the log. The default project
 * declares a Music group under Master, an exposed parameter and one snapshot; the last test swaps
 * in a broken section.
 */
using Perch.Audio;
using Perch.Tests.Scenes;

namespace Perch.Tests.Audio;

public sealed class AudioAssetLoadingTests : IDisposable
{
    private const string BEEP = """{ "sampleRate": 8000, "layers": [ { "frequency": 500, "seconds": 0.25 } ] }""";

    /// <summary>
    /// ProjectExtras starts with a comma because it is extra members for the project's JSON object,
    /// not a document of its own.
    /// </summary>
    private readonly SceneTestContent _content = new()
    {
        ProjectExtras = """
            , "audioMixer": {
                "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master", "volumeDb": -6.0206 } ],
                "exposedParameters": { "MasterVolume": "Master" },
                "snapshots": [ { "name": "Quiet", "volumesDb": { "Master": -20 } } ] }
            """,
    };

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The scene gives the clip as a path and the group as a name; both must end up as objects on
    /// the source.
    /// </summary>
    [Fact]
    public void A_Scene_Binds_A_Recipe_Clip_And_A_Group_Name_From_The_Projects_Mixer()
    {
        _content.Write("content/audio/beep.json", BEEP);
        int index = _content.AddScene("s", """
            { "objects": [ { "name": "Radio", "components": [
                { "type": "AudioSource", "_clip": "content/audio/beep.json", "_volume": 0.5, "_loop": true, "_outputGroupName": "Music" } ] } ] }
            """);

        var scene = _content.Engine.Scenes.LoadScene(index);
        // On failure the whole log becomes the assertion message, since a null scene alone does
        // not say why.
        Assert.True(scene is not null, string.Join("\n", _content.Log.Lines));
        var radio = scene.Roots[0].GetComponent<AudioSource>()!;
        _content.Engine.RunFrames(2);

        // The filter is negated: the only log line tolerated is the one about having no audio
        // device.
        Assert.DoesNotContain(_content.Log.Lines, l => !l.Contains("no audio device", StringComparison.Ordinal));
        Assert.Equal("beep", radio.Clip!.Name);
        Assert.Equal(0.25f, radio.Clip.LengthSeconds, 3);
        Assert.Equal("Music", radio.OutputGroup!.Name);
        Assert.True(radio.IsPlaying);
        // Source volume 0.5 times Music's −6.0206 dB, a gain of 0.5, times Master at 1 gives 0.25.
        Assert.Equal(0.25f, radio.EffectiveVolume, 3);

        _content.Engine.GetSystem<AudioSystem>().Mixer.FindSnapshot("Quiet")!.TransitionTo(0f);
        // Quiet lists only Master, at −20 dB or a gain of 0.1. Music keeps its declared level, so
        // the result is 0.25 × 0.1.
        Assert.Equal(0.025f, radio.EffectiveVolume, 3);
    }

    /// <summary>
    /// One lookup finds either a JSON recipe or a WAV file, as the caller gives no extension. A
    /// broken recipe and a missing name both give null, and the broken one logs its file and the
    /// faulty field.
    /// </summary>
    [Fact]
    public void Resources_Load_Clips_By_Path_Without_Extension_And_Report_A_Broken_Recipe()
    {
        _content.Write("content/resources/sfx/beep.json", BEEP);
        _content.Write("content/resources/sfx/broken.json", """{ "layers": [ { "wave": "kazoo" } ] }""");
        _content.Write("content/resources/sfx/knock.wav", "");
        // Replaces the empty text file with real audio bytes: 4000 samples at 8000 a second last
        // 0.5 s.
        File.WriteAllBytes(Path.Combine(_content.Root, "content/resources/sfx/knock.wav"), WavFiles.Build(1, 1, 8000, 16, WavFiles.Pcm16(new short[4000])));

        AudioClip? beep = _content.Engine.Resources.Load<AudioClip>("sfx/beep");
        AudioClip? knock = _content.Engine.Resources.Load<AudioClip>("sfx/knock");
        AudioClip? broken = _content.Engine.Resources.Load<AudioClip>("sfx/broken");

        Assert.Equal(0.25f, beep!.LengthSeconds, 3);
        Assert.Equal(0.5f, knock!.LengthSeconds, 3);
        Assert.Null(broken);
        Assert.Single(_content.Log.Lines, l => l.Contains("broken.json", StringComparison.Ordinal) && l.Contains("\"wave\"", StringComparison.Ordinal));
        Assert.Null(_content.Engine.Resources.Load<AudioClip>("sfx/none"));
    }

    /// <summary>
    /// A bad mixer section must not stop the engine: it falls back to a single Master group and
    /// logs the reason once.
    /// </summary>
    [Fact]
    public void A_Broken_Project_Mixer_Is_Reported_Once_And_A_Plain_Master_Is_Used()
    {
        // Set before this test first touches Engine, so the engine is built with the broken
        // section. Music has no parent here, which only the first group may lack.
        _content.ProjectExtras = """, "audioMixer": { "groups": [ { "name": "Master" }, { "name": "Music" } ] }""";
        AudioSystem audio = _content.Engine.GetSystem<AudioSystem>();
        Assert.Equal(["Master"], audio.Mixer.Groups.Select(g => g.Name));
        Assert.Single(_content.Log.Lines, l => l.Contains("the mixer is not usable", StringComparison.Ordinal) && l.Contains("needs a parent", StringComparison.Ordinal));
    }
}
