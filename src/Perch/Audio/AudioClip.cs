namespace Perch.Audio;

/// <summary>
/// A sound asset: float samples (from a WAV file, a synth recipe or code), or a compressed file the device
/// decodes itself (OGG, MP3, FLAC).
/// </summary>
/// <remarks>
/// <para>Clips hold only managed data and may be made on any thread (scenes loaded asynchronously make theirs on a
/// worker). The audio system hands a clip to the device the first time it plays, on the main thread.</para>
/// <para>A compressed file's length is known only once a device has decoded it; with no device such a clip plays
/// for zero seconds. WAV files and recipes always know their length.</para>
/// </remarks>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly Task<float[]>? _rendering;

    private AudioClip(string name, float[]? samples, int sampleRate, int channels, string? filePath)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FilePath = filePath;
        LengthSeconds = samples is null ? 0f : samples.Length / (float)channels / sampleRate;
    }

    // A recipe's length is known before its samples are: the samples render on a worker while the rest of the
    // scene loads, so a long music bed no longer holds up the start.
    private AudioClip(string name, SynthRecipe recipe, string recipeText)
    {
        Name = name;
        SampleRate = recipe.SampleRate;
        Channels = 1;
        LengthSeconds = ToneSynth.SampleCount(recipe) / (float)recipe.SampleRate;
        _rendering = SynthRendersAhead.Render(recipeText, recipe);
    }

    /// <summary>The clip's name (its file name without extension, or the name given in code).</summary>
    public string Name { get; }

    /// <summary>Interleaved samples in −1..1, or null for a clip the device decodes from <see cref="FilePath"/>.</summary>
    /// <remarks>A recipe's samples may still be rendering on a worker; the first read waits for them.</remarks>
    public float[]? Samples => _rendering is null ? _samples : _rendering.GetAwaiter().GetResult();

    /// <summary>Frames per second of <see cref="Samples"/> (0 for a device-decoded file).</summary>
    public int SampleRate { get; }

    /// <summary>Channels of <see cref="Samples"/>: 1 mono, 2 stereo (0 for a device-decoded file).</summary>
    public int Channels { get; }

    /// <summary>The compressed file the device decodes, or null.</summary>
    public string? FilePath { get; }

    /// <summary>Length in seconds at pitch 1 (0 for a device-decoded file until a device reports it).</summary>
    public float LengthSeconds { get; internal set; }

    /// <summary>Makes a clip from interleaved samples in −1..1. The array is kept, not copied.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        return new AudioClip(name, samples, sampleRate, channels, null);
    }

    /// <summary>Renders a synth recipe (JSON text, see content/audio/README.md) into a clip; null with the problem when it is malformed.</summary>
    public static AudioClip? FromRecipe(string name, string recipeJson, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(recipeJson);
        SynthRecipe? recipe = SynthRecipe.Parse(recipeJson, out problem);
        if (recipe is null)
        {
            return null;
        }

        return new AudioClip(name, recipe, recipeJson);
    }

    /// <summary>
    /// Loads a clip from a file by its extension: .wav (PCM or float), .json (a synth recipe), or .ogg/.mp3/.flac
    /// (decoded by the device). Null with the problem when the file is missing or unusable.
    /// </summary>
    public static AudioClip? Load(string filePath, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        if (!File.Exists(filePath))
        {
            problem = "there is no file " + filePath;
            return null;
        }

        string name = Path.GetFileNameWithoutExtension(filePath);
        string extension = Path.GetExtension(filePath).ToLowerInvariant();
        try
        {
            switch (extension)
            {
                case ".wav":
                    WavData? wav = WavDecoder.Decode(File.ReadAllBytes(filePath), out problem);
                    return wav is null ? null : new AudioClip(name, wav.Samples, wav.SampleRate, wav.Channels, null);
                case ".json":
                    return FromRecipe(name, File.ReadAllText(filePath), out problem);
                case ".ogg" or ".mp3" or ".flac":
                    problem = null;
                    return new AudioClip(name, null, 0, 0, Path.GetFullPath(filePath));
                default:
                    problem = "\"" + extension + "\" is not a sound file type (wav, ogg, mp3, flac or a .json recipe)";
                    return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot read " + filePath + ": " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// <see cref="Load(string, out string?)"/> without the reason, in the shape asset loaders take; writes the
    /// reason to <paramref name="log"/> as one warning when given.
    /// </summary>
    public static AudioClip? Load(string filePath, Core.EngineLog? log = null)
    {
        AudioClip? clip = Load(filePath, out string? problem);
        if (clip is null && log is not null)
        {
            log.Warning("AUDIO: " + Path.GetFileName(filePath) + ": " + problem + ".");
        }

        return clip;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
