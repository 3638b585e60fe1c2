/*
 * Builds a complete mixer from parsed JSON or from a JSON file, or hands back null with one
 * sentence saying what is wrong. Load parses the file and passes its root to FromJson, which runs
 * Build and turns a FormatException into the problem text. Build and its small readers therefore
 * report a bad description by throwing FormatException, and the half-built mixer is dropped. Build
 * works in a fixed order, because parameters and snapshots look up groups by name and the start
 * snapshot needs its levels in place.
 */
using System.Globalization;
using System.Text.Json;
using Perch.Core;

namespace Perch.Audio;

/// <content>Reading a mixer from designer JSON (project.json's "audioMixer" section, or a mixer file of its own).</content>
public sealed partial class AudioMixer
{
    /// <summary>A mixer with one "Master" group exposed as "MasterVolume": what a project without a mixer gets.</summary>
    public static AudioMixer CreateDefault()
    {
        // The group is added first, so it becomes the master, at AddGroup's default of 0 dB (gain
        // 1).
        var mixer = new AudioMixer("Default Mixer");
        mixer.ExposeParameter("MasterVolume", mixer.AddGroup("Master"));
        return mixer;
    }

    /// <summary>
    /// Builds a mixer from its JSON description: <c>groups</c> (name, parent, volumeDb), <c>exposedParameters</c>
    /// (parameter name to group name), <c>snapshots</c> (name, volumesDb by group) and an optional
    /// <c>startSnapshot</c> applied at once. Null with the problem when the description is wrong.
    /// </summary>
    /// <remarks>An object without <c>groups</c> gives <see cref="CreateDefault"/>.</remarks>
    public static AudioMixer? FromJson(JsonElement section, string name, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            problem = null;
            return Build(section, name);
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Reads a mixer file (the same JSON as <see cref="FromJson"/>); null with the problem when it is unusable.</summary>
    public static AudioMixer? Load(string filePath, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(filePath), ContentJson.DocumentOptions);
            // Build copies names and levels out as strings and floats, so the mixer stays usable
            // after the document is disposed on return.
            return FromJson(document.RootElement, Path.GetFileNameWithoutExtension(filePath), out problem);
        }
        catch (JsonException e)
        {
            problem = "malformed JSON at line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot read " + filePath + ": " + e.Message;
        }

        return null;
    }

    private static AudioMixer Build(JsonElement section, string name)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a mixer is described by one JSON object");
        }

        if (!section.TryGetProperty("groups", out JsonElement groups))
        {
            // Without "groups" nothing else in the section is read, and the caller's name gives
            // way to the default mixer's own.
            return CreateDefault();
        }

        var mixer = new AudioMixer(name);
        foreach (JsonElement group in Items(groups, "groups"))
        {
            string groupName = Text(group, "name", "a group");
            // Checked here because AddGroup would answer a duplicate with an ArgumentException,
            // which FromJson does not turn into a problem text.
            if (mixer.FindGroup(groupName) is not null)
            {
                throw new FormatException("the group \"" + groupName + "\" is declared twice");
            }

            AudioMixerGroup? parent = null;
            if (group.TryGetProperty("parent", out JsonElement parentName))
            {
                string wanted = parentName.ValueKind == JsonValueKind.String ? parentName.GetString()! : string.Empty;
                // Only groups already added can be found, so a group cannot feed itself or a later
                // one, and the tree has no cycles. A parent that is present but not a string fails
                // here too; it does not count as missing.
                parent = mixer.FindGroup(wanted)
                    ?? throw new FormatException("the group \"" + groupName + "\" names the parent " + parentName.GetRawText() + ", which is not declared before it");
            }
            else if (mixer.Master is not null)
            {
                // AddGroup would quietly attach a group without a parent to the master; a file has
                // to name the parent instead.
                throw new FormatException("the group \"" + groupName + "\" needs a parent (only the first group is the master)");
            }

            mixer.AddGroup(groupName, parent, Decibels(group, "volumeDb", "the group \"" + groupName + "\""));
        }

        if (mixer.Master is null)
        {
            throw new FormatException("\"groups\" is empty");
        }

        if (section.TryGetProperty("exposedParameters", out JsonElement parameters))
        {
            ExpectObject(parameters, "exposedParameters");
            foreach (JsonProperty parameter in parameters.EnumerateObject())
            {
                AudioMixerGroup group = GroupNamed(mixer, parameter.Value, "the parameter \"" + parameter.Name + "\"");
                mixer.ExposeParameter(parameter.Name, group);
            }
        }

        if (section.TryGetProperty("snapshots", out JsonElement snapshots))
        {
            foreach (JsonElement item in Items(snapshots, "snapshots"))
            {
                string snapshotName = Text(item, "name", "a snapshot");
                if (mixer.FindSnapshot(snapshotName) is not null)
                {
                    throw new FormatException("the snapshot \"" + snapshotName + "\" is declared twice");
                }

                AudioMixerSnapshot snapshot = mixer.AddSnapshot(snapshotName);
                if (item.TryGetProperty("volumesDb", out JsonElement volumes))
                {
                    ExpectObject(volumes, "the snapshot \"" + snapshotName + "\"'s volumesDb");
                    foreach (JsonProperty volume in volumes.EnumerateObject())
                    {
                        AudioMixerGroup group = mixer.FindGroup(volume.Name)
                            ?? throw new FormatException("the snapshot \"" + snapshotName + "\" sets \"" + volume.Name + "\", which is not a group");
                        snapshot.SetVolumeDb(group, DecibelValue(volume.Value, "the snapshot \"" + snapshotName + "\", group \"" + volume.Name + "\""));
                    }
                }
            }
        }

        if (section.TryGetProperty("startSnapshot", out JsonElement start))
        {
            AudioMixerSnapshot snapshot = (start.ValueKind == JsonValueKind.String ? mixer.FindSnapshot(start.GetString()!) : null)
                ?? throw new FormatException("\"startSnapshot\" " + start.GetRawText() + " is not a snapshot");
            // With zero seconds, TransitionTo applies the levels and ends the transition before it
            // returns, so the mixer starts at them without a fade. It reads the levels at once,
            // hence its place after the snapshot loop.
            mixer.TransitionTo(snapshot, 0f);
        }

        return mixer;
    }

    /// <summary>
    /// A value that is not a string fails with the same message as an unknown name; the raw JSON
    /// text in it shows which it was.
    /// </summary>
    private static AudioMixerGroup GroupNamed(AudioMixer mixer, JsonElement value, string where) =>
        (value.ValueKind == JsonValueKind.String ? mixer.FindGroup(value.GetString()!) : null)
        ?? throw new FormatException(where + " names " + value.GetRawText() + ", which is not a group");

    private static JsonElement.ArrayEnumerator Items(JsonElement value, string key) =>
        value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new FormatException("\"" + key + "\" must be a list");

    /// <summary>
    /// Called before EnumerateObject, which throws InvalidOperationException on anything but an
    /// object.
    /// </summary>
    private static void ExpectObject(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(where + " must be an object");
        }
    }

    /// <summary>
    /// Also proves that the owner is an object, since TryGetProperty throws
    /// InvalidOperationException on other kinds. Build reads "name" first for this reason; its
    /// later lookups on the same element rely on it.
    /// </summary>
    private static string Text(JsonElement owner, string key, string where)
    {
        if (owner.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(where + " must be an object");
        }

        return owner.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String && value.GetString()!.Length > 0
            ? value.GetString()!
            : throw new FormatException(where + " needs a \"" + key + "\"");
    }

    /// <summary>
    /// A missing level means 0 dB, but one that is present and wrong, even null, is an error.
    /// </summary>
    private static float Decibels(JsonElement owner, string key, string where) =>
        owner.TryGetProperty(key, out JsonElement value) ? DecibelValue(value, where) : 0f;

    /// <summary>
    /// Refuses a level out of range where AddGroup would clamp it: 20 passes, 25 throws. The kind
    /// is tested first because TryGetSingle throws on a value that is not a number.
    /// </summary>
    private static float DecibelValue(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float db) && db >= AudioMath.MIN_DECIBELS && db <= AudioMath.MAX_DECIBELS
            ? db
            : throw new FormatException(where + ": the level must be a number of decibels from −80 to 20, got " + value.GetRawText());
}
