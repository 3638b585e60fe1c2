/*
 * Parses the whole text into a JSON document, then walks it once to build plain ObjectData trees.
 * ReadScene and ReadTemplate are the entry points, and both lead to ReadObject, which reaches
 * nested objects through ReadObjectList for children and calls itself for overrides. Object paths
 * are built on the way down, so an error can name the object it is about. The first problem found
 * ends the read with a SceneFormatException, and no partial result is returned. No state is shared
 * between calls. The document is disposed when an entry point returns, so whatever goes into the
 * result has to be a string, a number, a vector or a cloned element.
 */
using System.Numerics;
using System.Text.Json;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Turns the text of a scene or template file into <see cref="SceneData"/>. Pure: no engine, no files,
/// no component types; safe on any thread.
/// </summary>
/// <remarks>
/// Only the shape of the file is checked here (known keys, value kinds, vectors). Component types,
/// fields and references are checked when the data is compiled. Comments and trailing commas are
/// allowed because people edit these files by hand.
/// </remarks>
internal static class SceneFileReader
{
    /// <summary>Reads a scene file: <c>{ "objects": [ ... ] }</c>.</summary>
    /// <exception cref="SceneFormatException">The text is not a well-formed scene file.</exception>
    public static SceneData ReadScene(string path, string json)
    {
        using var document = Parse(path, json);
        var root = document.RootElement;
        // EnumerateObject throws InvalidOperationException on anything but an object, so the kind
        // is tested first to give a content error that names the file.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(path, "the file must hold one JSON object with an \"objects\" list");
        }

        // Stays empty when the file has no "objects" key, so "{}" reads as a scene without objects
        // rather than as an error.
        var roots = new List<ObjectData>();
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "objects":
                    // The empty parent path stands for the top level: an object named "Player"
                    // here gets the path "Player", with no leading slash.
                    ReadObjectList(path, "", property.Value, roots);
                    break;
                case "comment":
                    break;
                default:
                    // Unknown keys are refused so that a typing slip such as "object" is reported
                    // instead of giving an empty scene.
                    throw new SceneFormatException(path, $"unknown key \"{property.Name}\" at the top level (expected \"objects\")");
            }
        }

        return new SceneData(path, roots);
    }

    /// <summary>Reads a template file: one object at the top level.</summary>
    /// <exception cref="SceneFormatException">The text is not a well-formed template file.</exception>
    public static SceneData ReadTemplate(string path, string json)
    {
        using var document = Parse(path, json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new SceneFormatException(path, "a template file must hold one JSON object");
        }

        // Has to be tested here, because ReadObject passes over the placer keys and leaves them to
        // the list that holds the object. A template root has no such list, so its placer would
        // otherwise be dropped without a word.
        if (ObjectPlacers.IsPlaced(document.RootElement))
        {
            throw new SceneFormatException(path, "a template is one object: place copies of it from the scene instead of with a placer on its root");
        }

        return new SceneData(path, [ReadObject(path, "", document.RootElement, allowStructure: true)]);
    }

    private static JsonDocument Parse(string path, string json)
    {
        try
        {
            return JsonDocument.Parse(json, ContentJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new SceneFormatException(path, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}");
        }
    }

    private static void ReadObjectList(string path, string parentPath, JsonElement list, List<ObjectData> into)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            // An empty parent path is passed on as null, because the exception leaves out the
            // object part of its message only for null.
            throw new SceneFormatException(path, parentPath.Length == 0 ? null : parentPath, null, null, "\"objects\" and \"children\" must be lists of objects");
        }

        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new SceneFormatException(path, parentPath.Length == 0 ? null : parentPath, null, null, $"expected an object in the list, got {Describe(item)}");
            }

            // The object is read before its placer is looked at, so its own errors surface first.
            // Expand is given both the parsed object and the raw JSON, since ObjectData takes
            // nothing from the placer keys, and it adds to the list itself.
            var written = ReadObject(path, parentPath, item, allowStructure: true);
            if (ObjectPlacers.IsPlaced(item))
            {
                ObjectPlacers.Expand(path, written, item, into);
            }
            else
            {
                into.Add(written);
            }
        }
    }

    /// <param name="path">The scene file, for error messages.</param>
    /// <param name="parentPath">The object's parent path in the scene, empty at the root.</param>
    /// <param name="element">The object's JSON.</param>
    /// <param name="allowStructure">False for child overrides, which may not add templates or children.</param>
    /// <param name="fixedPath">The object path to use as it stands, instead of one built from the parent path and the name.</param>
    private static ObjectData ReadObject(string path, string parentPath, JsonElement element, bool allowStructure, string? fixedPath = null)
    {
        // Null in these means that the file did not write the key, which is kept apart from an
        // explicit false, zero or empty value all the way into ObjectData.
        string? name = null, id = null, tag = null, layer = null, template = null;
        bool? active = null;
        Vector3? position = null, offset = null, rotation = null, scale = null;
        // Held as raw JSON until the key loop is over, so a bad key on this object is reported
        // before a problem inside its components, children or overrides, in whatever order the
        // file lists them.
        JsonElement? components = null, children = null, overrides = null;

        // The name comes first so that every later error can say which object it is about.
        if (element.TryGetProperty("name", out var nameElement))
        {
            name = nameElement.ValueKind == JsonValueKind.String
                ? nameElement.GetString()
                : throw new SceneFormatException(path, parentPath.Length == 0 ? null : parentPath, null, "name", $"expected a string, got {Describe(nameElement)}");
            // A slash separates levels in object paths: a child of "Player" named "Head/Eye" would
            // get the same path as an "Eye" below "Head".
            if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains(':'))
            {
                throw new SceneFormatException(path, parentPath.Length == 0 ? null : parentPath, null, "name", $"\"{name}\" is not a usable name (it must be non-empty, without '/' or ':')");
            }
        }

        // An early look, needed because the path below may be built from the template's file name.
        // A value that is not a string is passed over here and refused in the key loop, where the
        // error can give the object path.
        if (element.TryGetProperty("template", out var templateElement) && templateElement.ValueKind == JsonValueKind.String)
        {
            template = templateElement.GetString();
        }

        // With no name, the template "props/Crate.json" below "Room" gives the path "Room/Crate".
        // Only the path uses this fallback: Name stays null in the result.
        var shownName = name ?? (template != null ? System.IO.Path.GetFileNameWithoutExtension(template) : "(unnamed)");
        var objectPath = fixedPath ?? (parentPath.Length == 0 ? shownName : parentPath + "/" + shownName);

        foreach (var property in element.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    break;
                case "id":
                    id = ReadString(path, objectPath, property);
                    break;
                case "tag":
                    tag = ReadString(path, objectPath, property);
                    break;
                case "layer":
                    // A number is kept as the text written, so 3 and "3" give the same layer
                    // string.
                    layer = value.ValueKind == JsonValueKind.Number ? value.GetRawText() : ReadString(path, objectPath, property);
                    break;
                case "active":
                    active = value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new SceneFormatException(path, objectPath, null, "active", $"expected true or false, got {Describe(value)}"),
                    };
                    break;
                case "position":
                    position = ReadVector3(path, objectPath, property);
                    break;
                case "offset":
                    offset = ReadVector3(path, objectPath, property);
                    break;
                // The condition covers all three keys. In an override they fall to the default
                // case and are refused as unknown, like "template", "children" and "overrides".
                case "row" or "around" or "scatter" when allowStructure:
                    // Expanded by the list that holds this object.
                    break;
                case "rotation":
                    rotation = ReadVector3(path, objectPath, property);
                    break;
                case "scale":
                    // A single number scales all axes alike, so 2 becomes (2, 2, 2). Other values
                    // must be a list of three.
                    scale = value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var uniform)
                        ? new Vector3(uniform)
                        : ReadVector3(path, objectPath, property);
                    break;
                case "template" when allowStructure:
                    template = ReadString(path, objectPath, property);
                    break;
                case "components":
                    components = value;
                    break;
                case "children" when allowStructure:
                    children = value;
                    break;
                case "overrides" when allowStructure:
                    overrides = value;
                    break;
                case "comment":
                    break;
                default:
                    throw new SceneFormatException(path, objectPath, null, null, $"unknown key \"{property.Name}\" on an object");
            }
        }

        // A missing key gives an empty list, but an explicit null counts as written and is refused
        // by ReadComponents. The same holds for children and overrides.
        var componentList = components.HasValue ? ReadComponents(path, objectPath, components.Value) : [];
        var childList = new List<ObjectData>();
        if (children.HasValue)
        {
            ReadObjectList(path, objectPath, children.Value, childList);
        }

        var overrideList = new List<ObjectData>();
        if (overrides.HasValue)
        {
            if (template == null)
            {
                throw new SceneFormatException(path, objectPath, null, "overrides", "only a template instance can override objects inside it");
            }

            if (overrides.Value.ValueKind != JsonValueKind.Object)
            {
                throw new SceneFormatException(path, objectPath, null, "overrides", $"expected an object keyed by paths inside the template, got {Describe(overrides.Value)}");
            }

            foreach (var entry in overrides.Value.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new SceneFormatException(path, objectPath + "/" + entry.Name, null, null, $"an override must be an object, got {Describe(entry.Value)}");
                }

                // The entry's key already says which object is meant. Refusing a name also means
                // that Name is null on each override.
                if (entry.Value.TryGetProperty("name", out _))
                {
                    throw new SceneFormatException(path, objectPath + "/" + entry.Name, null, "name", "objects inside a template keep their names (references find them by name)");
                }

                // The key may span several levels: "Body/Head" on "Player" gives
                // "Player/Body/Head", taken as it stands. Structure is not allowed, so overrides
                // cannot nest, but an override may still carry components.
                overrideList.Add(ReadObject(path, objectPath, entry.Value, allowStructure: false, fixedPath: objectPath + "/" + entry.Name));
            }
        }

        return new ObjectData
        {
            Path = objectPath,
            Name = name,
            Id = id,
            Tag = tag,
            Layer = layer,
            Active = active,
            Position = position,
            Offset = offset,
            Rotation = rotation,
            Scale = scale,
            TemplatePath = template,
            Components = componentList,
            Children = childList,
            ChildOverrides = overrideList,
        };
    }

    private static List<ComponentData> ReadComponents(string path, string objectPath, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new SceneFormatException(path, objectPath, null, "components", $"expected a list of components, got {Describe(list)}");
        }

        var result = new List<ComponentData>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new SceneFormatException(path, objectPath, null, "components", $"expected a component object, got {Describe(item)}");
            }

            // The order of the tests matters: GetString throws on a number or a list, so the kind
            // is checked before the text. Whether the type exists is not checked here.
            if (!item.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(type.GetString()))
            {
                throw new SceneFormatException(path, objectPath, null, "components", "every component needs a \"type\" string");
            }

            // Fields keep their file order. "type", "enabled" and "comment" are taken out, so a
            // component field with one of those names cannot be set through this list.
            var fields = new List<KeyValuePair<string, JsonElement>>();
            bool? enabled = null;
            foreach (var property in item.EnumerateObject())
            {
                if (property.Name == "enabled")
                {
                    enabled = property.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new SceneFormatException(path, objectPath, type.GetString(), "enabled", $"expected true or false, got {Describe(property.Value)}"),
                    };
                }
                else if (property.Name is not ("type" or "comment"))
                {
                    // Clone so the values outlive the document they came from.
                    fields.Add(new KeyValuePair<string, JsonElement>(property.Name, property.Value.Clone()));
                }
            }

            result.Add(new ComponentData(type.GetString()!, fields, enabled));
        }

        return result;
    }

    private static string ReadString(string path, string objectPath, JsonProperty property) =>
        property.Value.ValueKind == JsonValueKind.String
            ? property.Value.GetString()!
            : throw new SceneFormatException(path, objectPath, null, property.Name, $"expected a string, got {Describe(property.Value)}");

    private static Vector3 ReadVector3(string path, string objectPath, JsonProperty property) =>
        TryReadVector3(property.Value, out var vector)
            ? vector
            : throw new SceneFormatException(path, objectPath, null, property.Name, $"expected three numbers [x, y, z], got {Describe(property.Value)}");

    /// <summary>Reads <c>[x, y, z]</c>: exactly three finite numbers.</summary>
    internal static bool TryReadVector3(JsonElement value, out Vector3 vector)
    {
        // Set first and replaced only after all three parts pass, so a failed read such as [1, 2,
        // "x"] yields the zero vector, not a half-filled one.
        vector = default;
        // GetArrayLength throws on anything but an array, so the kind comes first. The length test
        // also keeps the index below within the three slots.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3)
        {
            return false;
        }

        Span<float> parts = stackalloc float[3];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // TryGetSingle throws on a value that is not a number, hence the kind test before it.
            // The finite test is needed because a number too large for a float, such as 1e39, can
            // be read as infinity.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out parts[i]) || !float.IsFinite(parts[i]))
            {
                return false;
            }

            i++;
        }

        vector = new Vector3(parts[0], parts[1], parts[2]);
        return true;
    }

    /// <summary>A short description of a JSON value for error messages.</summary>
    public static string Describe(JsonElement value)
    {
        var raw = value.GetRawText();
        // Text of up to 40 characters is shown whole. Longer text is cut to 37 plus three dots,
        // which is 40 again.
        if (raw.Length > 40)
        {
            raw = string.Concat(raw.AsSpan(0, 37), "...");
        }

        // Raw text keeps the quotes from the file, so the string "5" can be told from the number 5
        // in a message.
        return value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list " + raw,
            JsonValueKind.Null => "null",
            _ => raw,
        };
    }

    private static string FirstSentence(string message)
    {
        // JsonException messages end with their own line and byte position, which Parse already
        // reports counted from one, so the text is cut at the first full stop followed by a space.
        // Without one, only trailing dots go, as SceneFormatException adds the final one.
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? message.TrimEnd('.') : message[..end];
    }
}
