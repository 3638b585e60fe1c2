/*
 * Turns the sections of the parsed settings root into checked values that Parse puts into one
 * ProjectSettings. A missing section or key yields its default, while a present but wrong one
 * throws InvalidDataException through Fail, with the key in the message. The readers are
 * independent except that ReadIgnoreMatrix needs the array from ReadLayers, so layers must be read
 * first. Items and Object check the JSON kind before a section is walked, and PositiveInt serves
 * the whole-number keys.
 */
using System.Numerics;
using System.Text.Json;

namespace Perch.Scenes;

// Reading the file: each section checked, with the key named in the error when a value is wrong.
public sealed partial class ProjectSettings
{
    /// <summary>
    /// Keeps the file's order, because a scene's build index is its place in this list.
    /// </summary>
    private static string[] ReadBuildList(string source, JsonElement root)
    {
        if (!root.TryGetProperty("build", out var list))
        {
            return [];
        }

        var result = new List<string>();
        foreach (var item in Items(source, "build", list))
        {
            var path = item.ValueKind == JsonValueKind.String ? item.GetString()! : throw Fail(source, "build", $"entries must be scene paths, got {item.GetRawText()}");
            // Both comparisons are ordinal, so a path ending in ".JSON" is refused.
            if (!path.StartsWith(ContentPath.PREFIX, StringComparison.Ordinal) || !path.EndsWith(".json", StringComparison.Ordinal))
            {
                throw Fail(source, "build", $"\"{path}\" is not a scene path (\"content/.../name.json\")");
            }

            // A repeated path would give one scene two build indexes.
            if (result.Contains(path))
            {
                throw Fail(source, "build", $"\"{path}\" is listed twice");
            }

            result.Add(path);
        }

        return [.. result];
    }

    /// <summary>
    /// Standard tags come first and the file's own follow in written order. Repeating a tag, even a
    /// standard one, is harmless and adds nothing.
    /// </summary>
    private static string[] ReadTags(string source, JsonElement root)
    {
        // Works on a copy, so the shared standard array stays unchanged.
        var result = new List<string>(s_standardTags);
        if (root.TryGetProperty("tags", out var list))
        {
            foreach (var item in Items(source, "tags", list))
            {
                var tag = item.ValueKind == JsonValueKind.String ? item.GetString()! : throw Fail(source, "tags", $"entries must be strings, got {item.GetRawText()}");
                if (tag.Length == 0)
                {
                    throw Fail(source, "tags", "a tag cannot be empty");
                }

                if (!result.Contains(tag))
                {
                    result.Add(tag);
                }
            }
        }

        return [.. result];
    }

    /// <summary>
    /// A name's place in the list is its layer number: ["Default", "", "Enemies"] makes "Enemies"
    /// layer 2. The result has LAYER_COUNT entries, with empty strings for unnamed layers.
    /// </summary>
    private static string[] ReadLayers(string source, JsonElement root)
    {
        var layers = new string[LAYER_COUNT];
        Array.Fill(layers, "");
        layers[0] = "Default";
        if (!root.TryGetProperty("layers", out var list))
        {
            // These names apply only when the file has no "layers" key. A written list replaces
            // them, and slots past its end stay unnamed.
            layers[1] = "TransparentFX";
            layers[2] = "Ingore Raycast";
            layers[4] = "Water";
            layers[5] = "UI";
            return layers;
        }

        var index = 0;
        foreach (var item in Items(source, "layers", list))
        {
            // Checked before the write, so a 33rd entry gives a named error and not an index
            // failure.
            if (index == LAYER_COUNT)
            {
                throw Fail(source, "layers", $"there are only {LAYER_COUNT} layers");
            }

            var name = item.ValueKind == JsonValueKind.String ? item.GetString()! : throw Fail(source, "layers", $"entries must be strings (\"\" for unnamed), got {item.GetRawText()}");
            // Only the slots already filled from the file are searched, so the preset "Default"
            // does not clash with the first entry. Empty names may repeat, since they mean
            // unnamed.
            if (name.Length > 0 && Array.IndexOf(layers, name, 0, index) >= 0)
            {
                throw Fail(source, "layers", $"\"{name}\" names two layers");
            }

            layers[index++] = name;
        }

        // An empty list passes, because slot 0 still holds the preset name; a first entry of ""
        // does not.
        if (layers[0].Length == 0)
        {
            throw Fail(source, "layers", "layer 0 needs a name (usually \"Default\")");
        }

        return layers;
    }

    /// <summary>
    /// Builds the bits that LayersCollide tests and CollisionMask inverts. A zero mask means the
    /// layer collides with all layers, which is the result when the section is absent.
    /// </summary>
    private static uint[] ReadIgnoreMatrix(string source, JsonElement root, string[] layers)
    {
        var mask = new uint[LAYER_COUNT];
        if (!root.TryGetProperty("layerCollisionIgnore", out var list))
        {
            return mask;
        }

        foreach (var pair in Items(source, "layerCollisionIgnore", list))
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                throw Fail(source, "layerCollisionIgnore", $"entries must be pairs of layer names, got {pair.GetRawText()}");
            }

            var a = LayerOf(source, layers, pair[0]);
            var b = LayerOf(source, layers, pair[1]);
            // Both directions are set so the answer does not depend on argument order. For layers
            // 2 and 5, mask[2] gains bit 5 (32) and mask[5] gains bit 2 (4). A layer paired with
            // itself sets its own bit, and a repeated pair changes nothing.
            mask[a] |= 1u << b;
            mask[b] |= 1u << a;
        }

        return mask;
    }

    private static int LayerOf(string source, string[] layers, JsonElement name)
    {
        // An empty name is refused before the search, as it would match the first unnamed slot.
        // Layer numbers are not accepted here, only names.
        var index = name.ValueKind == JsonValueKind.String && name.GetString()!.Length > 0 ? Array.IndexOf(layers, name.GetString()) : -1;
        return index >= 0 ? index : throw Fail(source, "layerCollisionIgnore", $"{name.GetRawText()} is not a layer name");
    }

    private static (float Step, int MaxSteps, Vector3 Gravity) ReadPhysics(string source, JsonElement root)
    {
        var step = 0.02f;
        var maxSteps = 8;
        var gravity = new Vector3(0f, -9.81f, 0f);
        if (root.TryGetProperty("physics", out var physics))
        {
            // Must come before the lookups, because TryGetProperty on a non-object throws
            // InvalidOperationException, which would not name the key.
            Object(source, "physics", physics);
            if (physics.TryGetProperty("fixedStep", out var value))
            {
                // Zero is excluded and exactly 1 is allowed.
                step = value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var s) && s > 0f && s <= 1f
                    ? s
                    : throw Fail(source, "physics.fixedStep", $"expected seconds between 0 and 1, got {value.GetRawText()}");
            }

            if (physics.TryGetProperty("maxStepsPerFrame", out value))
            {
                maxSteps = PositiveInt(source, "physics.maxStepsPerFrame", value);
            }

            if (physics.TryGetProperty("gravity", out value))
            {
                gravity = value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3
                    && value[0].TryGetSingle(out var x) && value[1].TryGetSingle(out var y) && value[2].TryGetSingle(out var z)
                    ? new Vector3(x, y, z)
                    : throw Fail(source, "physics.gravity", $"expected [x, y, z], got {value.GetRawText()}");
            }
        }

        return (step, maxSteps, gravity);
    }

    /// <summary>
    /// Each key falls back on its own, so a file may give only a title and keep the default size.
    /// </summary>
    private static (int Width, int Height, string Title, bool IsMultisampled) ReadWindow(string source, JsonElement root)
    {
        var width = 540;
        var height = 960;
        var title = "";
        var isMultisampled = true;
        if (root.TryGetProperty("window", out var window))
        {
            Object(source, "window", window);
            if (window.TryGetProperty("width", out var value))
            {
                width = PositiveInt(source, "window.width", value);
            }

            if (window.TryGetProperty("height", out value))
            {
                height = PositiveInt(source, "window.height", value);
            }

            if (window.TryGetProperty("title", out value))
            {
                title = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fail(source, "window.title", $"expected a string, got {value.GetRawText()}");
            }

            if (window.TryGetProperty("msaa", out value))
            {
                isMultisampled = value.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? value.GetBoolean()
                    : throw Fail(source, "window.msaa", $"expected true or false, got {value.GetRawText()}");
            }
        }

        return (width, height, title, isMultisampled);
    }

    private static long ReadMaxContentFileBytes(string source, JsonElement root)
    {
        const long DEFAULT_BYTES = 4 * 1024 * 1024;
        if (!root.TryGetProperty("content", out var content))
        {
            return DEFAULT_BYTES;
        }

        Object(source, "content", content);
        // The default is 4194304 bytes. A written limit goes through PositiveInt, so it cannot
        // exceed 2147483647 although the result is a long.
        return content.TryGetProperty("maxFileBytes", out var value) ? PositiveInt(source, "content.maxFileBytes", value) : DEFAULT_BYTES;
    }

    /// <summary>
    /// Checks only that the section is an object and leaves its contents to whoever reads the
    /// property.
    /// </summary>
    private static JsonElement ReadFreeForm(string source, JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var section))
        {
            using var empty = JsonDocument.Parse("{}");
            // The clone outlives the document, which is disposed on return; the bare element would
            // throw when used later.
            return empty.RootElement.Clone();
        }

        Object(source, key, section);
        // Cloned for the same reason: Parse disposes the settings document once the properties are
        // filled.
        return section.Clone();
    }

    /// <summary>
    /// A JSON null counts as a written value, so it fails here and does not select the default.
    /// </summary>
    private static int PositiveInt(string source, string key, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n > 0
            ? n
            : throw Fail(source, key, $"expected a whole number above 0, got {value.GetRawText()}");

    /// <summary>
    /// The kind is checked when this is called, before the caller's loop takes its first item.
    /// </summary>
    private static JsonElement.ArrayEnumerator Items(string source, string key, JsonElement value) =>
        value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw Fail(source, key, $"expected a list, got {value.GetRawText()}");

    private static void Object(string source, string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail(source, key, $"expected an object, got {value.GetRawText()}");
        }
    }

    /// <summary>
    /// Returns the exception for callers to throw, which lets it stand in conditional expressions.
    /// A null key is for problems with the file as a whole, such as malformed JSON.
    /// </summary>
    private static InvalidDataException Fail(string source, string? key, string problem) =>
        new(key == null ? $"PROJECT: {source}: {problem}." : $"PROJECT: {source}, \"{key}\": {problem}.");
}
