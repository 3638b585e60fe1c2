/*
 * Turns the JSON text of a recipe into checked, ready-to-render settings for ToneSynth. Parse
 * reads the layers first, because the latest layer end is the default total length, and then the
 * recipe's own settings. ParseLayer builds each layer with the help of ParseWave, ParseNotes and
 * Number. The helpers report bad content by throwing FormatException with the place in the
 * message, and Parse turns that into a null result and a problem text. NoteFrequency instead
 * answers null, which ParseNotes turns into such an exception.
 */
using System.Globalization;
using System.Text.Json;
using Perch.Core;

namespace Perch.Audio;

/// <summary>
/// A parsed synth recipe: layers of tones and noise with envelopes, rendered into a mono clip at load.
/// The format is described in content/audio/README.md.
/// </summary>
internal sealed class SynthRecipe
{
    /// <summary>
    /// Upper limit for each time setting on its own, not for sums such as start plus repeats.
    /// </summary>
    private const int MAX_SECONDS = 60;

    /// <summary>
    /// CheckKeys refuses names missing from this list, so a new setting has to be added here as
    /// well as read in Parse. "comment" is accepted and not read.
    /// </summary>
    private static readonly string[] s_recipeKeys = ["comment", "sampleRate", "seconds", "peak", "volume", "seed", "layers"];

    /// <summary>
    /// The same rule for a layer: a setting read in ParseLayer must also be listed here.
    /// </summary>
    private static readonly string[] s_layerKeys =
    [
        "comment", "wave", "at", "seconds", "frequency", "toFrequency", "volume", "attack", "decay", "release", "lowpass",
        "harmonics", "notes", "repeat", "every",
    ];

    public int SampleRate { get; private init; } = 44100;

    /// <summary>Total length; the end of the last layer when the recipe does not give it.</summary>
    public float Seconds { get; private init; }

    /// <summary>When above 0 the rendered clip is scaled so its loudest sample has this level.</summary>
    public float Peak { get; private init; }

    /// <summary>
    /// Scales the mix only while Peak is 0; with a Peak above 0, ToneSynth takes the scale from the
    /// loudest sample instead.
    /// </summary>
    public float Volume { get; private init; } = 1f;

    /// <summary>
    /// Starting value of the noise streams; ToneSynth mixes in the layer's index, so reordering
    /// layers changes their noise.
    /// </summary>
    public int Seed { get; private init; } = 1;

    public SynthLayer[] Layers { get; private init; } = [];

    /// <summary>
    /// Returns the recipe with a null problem, or null with a problem text when the JSON is
    /// malformed or a setting is refused.
    /// </summary>
    public static SynthRecipe? Parse(string json, out string? problem)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, ContentJson.DocumentOptions);
            JsonElement root = document.RootElement;
            // Must come before the property lookups: on anything but an object they throw
            // InvalidOperationException, which the catches below do not handle.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("a recipe is one JSON object");
            }

            CheckKeys(root, s_recipeKeys, "the recipe");

            if (!root.TryGetProperty("layers", out JsonElement layerList) || layerList.ValueKind != JsonValueKind.Array || layerList.GetArrayLength() == 0)
            {
                throw new FormatException("\"layers\" must be a non-empty list");
            }

            // Everything is copied into plain objects here, since the JSON elements cannot be used
            // once the document is disposed.
            var layers = new SynthLayer[layerList.GetArrayLength()];
            int index = 0;
            foreach (JsonElement layer in layerList.EnumerateArray())
            {
                layers[index] = ParseLayer(layer, index);
                index++;
            }

            // A layer at 0.5 s whose notes last 1 s, repeated 3 times every 2 s, ends at 0.5 + 2 *
            // 2 + 1 = 5.5 s.
            float end = 0f;
            foreach (SynthLayer layer in layers)
            {
                end = MathF.Max(end, layer.EndSeconds);
            }

            // A given length shorter than the layers cuts their tails off in ToneSynth; a longer
            // one leaves silence at the end.
            float seconds = Number(root, "seconds", end, 0.001f, MAX_SECONDS, "the recipe");
            // Set before the remaining Number calls; if one of them throws, the catch replaces it
            // with the message.
            problem = null;
            return new SynthRecipe
            {
                SampleRate = (int)Number(root, "sampleRate", 44100, 8000, 96000, "the recipe"),
                Seconds = seconds,
                Peak = Number(root, "peak", 0f, 0f, 1f, "the recipe"),
                Volume = Number(root, "volume", 1f, 0f, 4f, "the recipe"),
                Seed = (int)Number(root, "seed", 1, int.MinValue, int.MaxValue, "the recipe"),
                Layers = layers,
            };
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, so 1 is added for the reader.
            problem = "malformed JSON at line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            return null;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static SynthLayer ParseLayer(JsonElement layer, int index)
    {
        string where = "layer " + (index + 1).ToString(CultureInfo.InvariantCulture);
        if (layer.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(where + " must be an object");
        }

        CheckKeys(layer, s_layerKeys, where);
        SynthWave wave = ParseWave(layer, where);
        // Length of the single note when "notes" is absent, otherwise the length of one beat: with
        // 0.25, "G4:2" lasts 0.5 s.
        float seconds = Number(layer, "seconds", 0.1f, 0.001f, MAX_SECONDS, where);
        float frequency = Number(layer, "frequency", 440f, 1f, 20000f, where);
        // A layer without a sequence gets one note here, so EndSeconds and ToneSynth need only
        // loop over Notes.
        SynthNote[] notes = layer.TryGetProperty("notes", out JsonElement noteText)
            ? ParseNotes(noteText, seconds, where)
            : [new SynthNote(0f, seconds, frequency)];
        // Becomes the default for "every", so repeats follow each other without gap or overlap. A
        // closing rest counts: "C4 -" with 0.25 s beats gives 0.5 s.
        float noteLength = 0f;
        foreach (SynthNote note in notes)
        {
            noteLength = MathF.Max(noteLength, note.StartSeconds + note.Seconds);
        }

        float[] harmonics = [];
        if (layer.TryGetProperty("harmonics", out JsonElement list))
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException(where + ": \"harmonics\" must be a list of amplitudes");
            }

            harmonics = new float[list.GetArrayLength()];
            int i = 0;
            foreach (JsonElement item in list.EnumerateArray())
            {
                harmonics[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw new FormatException(where + ": \"harmonics\" must hold numbers");
            }
        }

        return new SynthLayer
        {
            Wave = wave,
            StartSeconds = Number(layer, "at", 0f, 0f, MAX_SECONDS, where),
            Seconds = seconds,
            Frequency = frequency,
            ToFrequency = Number(layer, "toFrequency", 0f, 0f, 20000f, where),
            Volume = Number(layer, "volume", 1f, 0f, 4f, where),
            AttackSeconds = Number(layer, "attack", 0.002f, 0f, MAX_SECONDS, where),
            DecaySeconds = Number(layer, "decay", 0f, 0f, MAX_SECONDS, where),
            ReleaseSeconds = Number(layer, "release", 0.01f, 0f, MAX_SECONDS, where),
            LowpassHertz = Number(layer, "lowpass", 0f, 0f, 20000f, where),
            Harmonics = harmonics,
            Notes = notes,
            Repeat = (int)Number(layer, "repeat", 1, 1, 256, where),
            EverySeconds = Number(layer, "every", noteLength, 0f, MAX_SECONDS, where),
        };
    }

    private static SynthWave ParseWave(JsonElement layer, string where)
    {
        if (!layer.TryGetProperty("wave", out JsonElement value))
        {
            return SynthWave.Sine;
        }

        // Enum.TryParse also accepts digits, so IsDefined is needed to refuse text such as "7",
        // which would otherwise pass and be rendered as a sine.
        return value.ValueKind == JsonValueKind.String && Enum.TryParse(value.GetString(), ignoreCase: true, out SynthWave wave) && Enum.IsDefined(wave)
            ? wave
            : throw new FormatException(where + ": \"wave\" must be sine, triangle, square, saw or noise, got " + value.GetRawText());
    }

    // "C4 E4 G4:2 - C5": note names with an optional length in beats after a colon; "-" is a rest of one beat.
    private static SynthNote[] ParseNotes(JsonElement value, float beatSeconds, string where)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException(where + ": \"notes\" must be a string such as \"C4 E4 G4:2 -\"");
        }

        string[] words = value.GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length == 0)
        {
            throw new FormatException(where + ": \"notes\" is empty");
        }

        var notes = new List<SynthNote>(words.Length);
        // Running start of the next note. With 0.25 s beats, "C4 E4 G4:2 -" starts its notes at 0,
        // 0.25, 0.5 and 1 s and ends at 1.25 s.
        float at = 0f;
        foreach (string word in words)
        {
            string name = word;
            float beats = 1f;
            int colon = word.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                name = word[..colon];
                if (!float.TryParse(word[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0f || beats > 64f)
                {
                    throw new FormatException(where + ": \"" + word + "\" has a bad length after ':'");
                }
            }

            // A rest keeps its place in the sequence with frequency 0, which ToneSynth skips
            // except in noise layers, where it sounds like any other note.
            float frequency = name == "-" ? 0f : NoteFrequency(name) ?? throw new FormatException(where + ": \"" + name + "\" is not a note name such as A4, C#5 or Bb3");
            notes.Add(new SynthNote(at, beats * beatSeconds, frequency));
            at += beats * beatSeconds;
        }

        return [.. notes];
    }

    /// <summary>The pitch of a note name such as "A4" (440 Hz), "C#5" or "Bb3"; null when it is not one.</summary>
    internal static float? NoteFrequency(string name)
    {
        if (name.Length < 2)
        {
            return null;
        }

        // Semitones above C within one octave; the letter may be in either case.
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return null;
        }

        // Index where the octave number begins: 1 after a bare letter, 2 after a sharp or flat.
        int next = 1;
        if (name[1] == '#')
        {
            semitone++;
            next = 2;
        }
        else if (name[1] == 'b')
        {
            // May go below 0, as a sharp may reach 12; the sum below carries it into the next
            // octave, so Cb4 equals B3 and B#4 equals C5.
            semitone--;
            next = 2;
        }

        // The sign is allowed for octave -1. A name with no octave, such as "C#", fails to parse
        // here and gives null.
        if (!int.TryParse(name.AsSpan(next), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9)
        {
            return null;
        }

        // MIDI note number, where A4 is 69: (4 + 1) * 12 + 9. C5 is 72, so 440 * 2^(3/12) gives
        // about 523.25 Hz.
        int midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    // A misspelt key would otherwise be silently ignored and the sound would be wrong without a word.
    private static void CheckKeys(JsonElement owner, string[] known, string where)
    {
        // Names are compared exactly, so "Volume" is refused where "volume" is known.
        foreach (JsonProperty property in owner.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw new FormatException(where + ": \"" + property.Name + "\" is not a recipe setting (" + string.Join(", ", known) + ")");
            }
        }
    }

    /// <summary>
    /// An absent key gives the fallback as it stands; only values written in the recipe are tested
    /// against min and max, both inclusive.
    /// </summary>
    private static float Number(JsonElement owner, string key, float fallback, float min, float max, string where)
    {
        if (!owner.TryGetProperty(key, out JsonElement value))
        {
            return fallback;
        }

        // The kind is tested first because TryGetDouble throws on anything but a number.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || number < min || number > max)
        {
            throw new FormatException(where + ": \"" + key + "\" must be a number from " + min.ToString(CultureInfo.InvariantCulture) + " to "
                + max.ToString(CultureInfo.InvariantCulture) + ", got " + value.GetRawText());
        }

        return (float)number;
    }
}
