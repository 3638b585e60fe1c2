/*
 * Turns one written entry into several ObjectData records in two calls: IsPlaced tells whether an
 * entry carries a placer, then Expand picks the placer, computes its placements and appends one
 * copy per placement to the caller's list. Row, Around and Scatter share a result shape of
 * position, yaw and scale factor, so the copying step is the same for them. They read their
 * settings through one PlacerReader, which remembers the keys asked for. That memory makes order
 * matter: unknown keys can be refused only after the placer has finished reading.
 */
using System.Numerics;
using System.Text.Json;

namespace Perch.Scenes;

/// <summary>
/// Expands an object written once with a placer into the objects it stands for, before anything is compiled:
/// <c>row</c> (evenly along a line), <c>around</c> (along the four sides of a rectangle) and <c>scatter</c>
/// (seeded, at random in a rectangle). Each copy is the written object with its own position, and a name
/// numbered from 0 when the object has one.
/// </summary>
/// <remarks>
/// A copy keeps the written object's path, so an error in it points at the one entry in the file. The
/// scatter has its own generator so a seed places the same things on every machine and .NET version.
/// </remarks>
internal static class ObjectPlacers
{
    /// <summary>
    /// Expand reports a clash in this order, and its switch treats whatever is neither "row" nor
    /// "around" as a scatter, so a new key here needs its own case there.
    /// </summary>
    private static readonly string[] s_keys = ["row", "around", "scatter"];

    /// <summary>True when the object writes a placer key.</summary>
    public static bool IsPlaced(JsonElement element)
    {
        // The element must be a JSON object, because TryGetProperty throws
        // InvalidOperationException on other kinds.
        foreach (var key in s_keys)
        {
            if (element.TryGetProperty(key, out _))
            {
                return true;
            }
        }

        return false;
    }

    /// <exception cref="SceneFormatException">The placer is not well formed.</exception>
    public static void Expand(string path, ObjectData written, JsonElement element, List<ObjectData> into)
    {
        // Needs an element for which IsPlaced is true; without a placer key the lookup below would
        // be given null.
        string? key = null;
        foreach (var candidate in s_keys)
        {
            if (element.TryGetProperty(candidate, out _))
            {
                // The first key found is kept and a second one stops the load, so the choice never
                // depends on the order of keys in the file.
                key = key == null ? candidate : throw new SceneFormatException(path, written.Path, null, candidate, $"an object takes one placer, not both \"{key}\" and \"{candidate}\"");
            }
        }

        var settings = element.GetProperty(key!);
        var reader = new PlacerReader(path, written.Path, key!, settings);
        if (written.Position.HasValue)
        {
            throw reader.Fail(null, "a placed object takes its positions from the placer; write no \"position\"");
        }

        if (written.Id != null)
        {
            // References look up an id as one object, and the copies would all carry the same one.
            throw reader.Fail(null, "a placed object stands for several objects, so it cannot have an \"id\"");
        }

        var placements = key switch
        {
            "row" => Row(reader),
            "around" => Around(reader),
            _ => Scatter(reader),
        };
        // Has to follow the placer call, since the reader learns which keys are valid only as they
        // are read. Nothing has been added to the list yet, so a refused entry leaves it
        // untouched.
        reader.RefuseUnknown();

        var baseRotation = written.Rotation ?? Vector3.Zero;
        var baseScale = written.Scale ?? Vector3.One;
        for (var i = 0; i < placements.Count; i++)
        {
            var (position, yaw, scale) = placements[i];
            // The record copy is shallow: the copies share the written object's component, child
            // and override lists. A written name "Post" gives "Post0", "Post1" and so on.
            into.Add(written with
            {
                Name = written.Name == null ? null : written.Name + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Position = position,
                Rotation = yaw == 0 && written.Rotation == null ? null : baseRotation + new Vector3(0, yaw, 0),
                Scale = scale == 1 && written.Scale == null ? null : baseScale * scale,
            });
        }
    }

    /// <summary>
    /// Places objects from "from" to "to" with both ends occupied. With count 3 the fractions are
    /// 0, 0.5 and 1.
    /// </summary>
    private static List<(Vector3 Position, float Yaw, float Scale)> Row(PlacerReader reader)
    {
        var from = reader.Vector("from");
        var to = reader.Vector("to");
        var count = reader.CountOrSpacing(Vector3.Distance(from, to), includesEnds: true);
        var result = new List<(Vector3, float, float)>(count);
        for (var i = 0; i < count; i++)
        {
            // A single object stands at "from"; interpolating would divide zero by zero and give a
            // NaN position.
            result.Add((count == 1 ? from : Vector3.Lerp(from, to, (float)i / (count - 1)), 0f, 1f));
        }

        return result;
    }

    // The sides along x keep the object's rotation; the sides along z turn it a quarter, so a wall piece
    // written lengthwise along x lines every side.
    private static List<(Vector3 Position, float Yaw, float Scale)> Around(PlacerReader reader)
    {
        var center = reader.Vector("center");
        var size = reader.Size();
        var spacing = reader.Positive("spacing");
        var result = new List<(Vector3, float, float)>();
        Side(result, center, new Vector3(0, 0, -size.Y / 2), Vector3.UnitX, size.X, spacing, 0f);
        Side(result, center, new Vector3(size.X / 2, 0, 0), Vector3.UnitZ, size.Y, spacing, 90f);
        Side(result, center, new Vector3(0, 0, size.Y / 2), Vector3.UnitX, size.X, spacing, 0f);
        Side(result, center, new Vector3(-size.X / 2, 0, 0), Vector3.UnitZ, size.Y, spacing, 90f);
        return result;
    }

    /// <summary>
    /// Fills one side with equal pieces and puts an object at the middle of each, so no object
    /// stands on a corner where two sides would both claim it. The spacing is stretched to fit:
    /// length 10 with spacing 3 rounds to 3 pieces of 3.33, centred at -3.33, 0 and 3.33 from the
    /// side's middle.
    /// </summary>
    private static void Side(List<(Vector3, float, float)> into, Vector3 center, Vector3 side, Vector3 along, float length, float spacing, float yaw)
    {
        // A side shorter than half the spacing rounds to zero, so the minimum of one keeps an
        // object there and avoids dividing by zero.
        var count = Math.Max(1, (int)MathF.Round(length / spacing));
        var piece = length / count;
        for (var i = 0; i < count; i++)
        {
            into.Add((center + side + along * (-length / 2 + piece * (i + 0.5f)), yaw, 1f));
        }
    }

    private static List<(Vector3 Position, float Yaw, float Scale)> Scatter(PlacerReader reader)
    {
        var center = reader.Vector("center");
        var size = reader.Size();
        var count = reader.Count("count");
        // Zero is a valid seed, and negative ones are refused, so the cast to ulong below keeps
        // the written value.
        var seed = reader.Count("seed", allowZero: true);
        var turn = reader.Flag("turn");
        var (smallest, largest) = reader.Range("scale");
        var random = new SeededRandom((ulong)seed);
        var result = new List<(Vector3, float, float)>(count);
        for (var i = 0; i < count; i++)
        {
            // The order of draws is part of the result: x, z, yaw if turning, then scale.
            // Reordering, adding or skipping a draw moves the objects in existing scenes. The
            // scale draw happens even when the range is a single value.
            var x = (random.Next() - 0.5f) * size.X;
            var z = (random.Next() - 0.5f) * size.Y;
            var yaw = turn ? random.Next() * 360f : 0f;
            var scale = smallest + (largest - smallest) * random.Next();
            result.Add((center + new Vector3(x, 0, z), yaw, scale));
        }

        return result;
    }

    /// <summary>SplitMix64: small, fast and fixed, unlike <see cref="Random"/> whose sequence is not promised.</summary>
    private struct SeededRandom(ulong seed)
    {
        /// <summary>
        /// Advances on each call, so the generator must stay in one mutable local; a copy would
        /// repeat the same numbers.
        /// </summary>
        private ulong _state = seed;

        /// <summary>A number in [0, 1).</summary>
        public float Next()
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            // Keeps the top 24 bits, which a float holds exactly. The largest result is 16777215 /
            // 16777216, so it never rounds up to 1.
            return (z >> 40) / (float)(1 << 24);
        }
    }

    /// <summary>Reads a placer's keys, each error naming the object and "placer.key".</summary>
    private sealed class PlacerReader
    {
        private readonly string _path;
        private readonly string _objectPath;
        private readonly string _key;
        private readonly JsonElement _settings;
        /// <summary>
        /// Keys that RefuseUnknown accepts. "comment" is there from the start, so a placer may
        /// carry a note that nothing reads.
        /// </summary>
        private readonly HashSet<string> _read = ["comment"];

        public PlacerReader(string path, string objectPath, string key, JsonElement settings)
        {
            _path = path;
            _objectPath = objectPath;
            _key = key;
            _settings = settings.ValueKind == JsonValueKind.Object
                ? settings
                : throw new SceneFormatException(path, objectPath, null, key, $"expected an object, got {SceneFileReader.Describe(settings)}");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can use it inside throw
        /// expressions. A null name blames the placer as a whole.
        /// </summary>
        public SceneFormatException Fail(string? name, string problem) =>
            new(_path, _objectPath, null, name == null ? _key : _key + "." + name, problem);

        public Vector3 Vector(string name)
        {
            var value = Required(name);
            return SceneFileReader.TryReadVector3(value, out var vector)
                ? vector
                : throw Fail(name, $"expected three numbers [x, y, z], got {SceneFileReader.Describe(value)}");
        }

        /// <summary>"size": [width along x, depth along z], both above zero.</summary>
        public Vector2 Size()
        {
            var value = Required("size");
            // The kind and length are checked before indexing, and the finite test catches numbers
            // too large for a float, which can parse as infinity.
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
                && IsNumber(value[0], out var width) && IsNumber(value[1], out var depth)
                && width > 0 && depth > 0 && float.IsFinite(width) && float.IsFinite(depth))
            {
                return new Vector2(width, depth);
            }

            throw Fail("size", $"expected [width, depth], both above 0, got {SceneFileReader.Describe(value)}");
        }

        public float Positive(string name)
        {
            var value = Required(name);
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && number > 0 && float.IsFinite(number)
                ? number
                : throw Fail(name, $"expected a number above 0, got {SceneFileReader.Describe(value)}");
        }

        /// <summary>
        /// Fractions such as 2.5 and values beyond the int range fail TryGetInt32 and are refused,
        /// not rounded.
        /// </summary>
        public int Count(string name, bool allowZero = false)
        {
            var value = Required(name);
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && (number > 0 || (allowZero && number == 0))
                ? number
                : throw Fail(name, $"expected a whole number {(allowZero ? "0 or above" : "above 0")}, got {SceneFileReader.Describe(value)}");
        }

        /// <summary>Exactly one of "count" and "spacing": how many objects over a length.</summary>
        public int CountOrSpacing(float length, bool includesEnds)
        {
            var hasCount = _settings.TryGetProperty("count", out _);
            var hasSpacing = _settings.TryGetProperty("spacing", out _);
            // Equal flags mean that both keys or neither were written, and both cases are errors.
            if (hasCount == hasSpacing)
            {
                throw Fail(null, "write either \"count\" or \"spacing\"");
            }

            if (hasCount)
            {
                return Count("count");
            }

            // The spacing is a wish, rounded to whole pieces. Length 10 with spacing 4 gives 2.5,
            // which rounds to the even 2, so a row gets 3 objects 5 apart. A very short length
            // still counts as one piece.
            var pieces = Math.Max(1, (int)MathF.Round(length / Positive("spacing")));
            return includesEnds ? pieces + 1 : pieces;
        }

        public bool Flag(string name)
        {
            if (!_settings.TryGetProperty(name, out var value))
            {
                return false;
            }

            // Marked as read only when present; an absent key has nothing for RefuseUnknown to
            // find.
            _read.Add(name);
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(name, $"expected true or false, got {SceneFileReader.Describe(value)}"),
            };
        }

        /// <summary>Optional "[smallest, largest]"; 1 when not written.</summary>
        public (float Smallest, float Largest) Range(string name)
        {
            if (!_settings.TryGetProperty(name, out var value))
            {
                return (1f, 1f);
            }

            _read.Add(name);
            // Equal bounds are allowed and give a fixed scale. Checking only the largest for
            // infinity is enough, as the smallest cannot exceed it.
            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
                && IsNumber(value[0], out var smallest) && IsNumber(value[1], out var largest)
                && smallest > 0 && largest >= smallest && float.IsFinite(largest))
            {
                return (smallest, largest);
            }

            throw Fail(name, $"expected [smallest, largest] above 0, got {SceneFileReader.Describe(value)}");
        }

        /// <summary>
        /// Catches misspelt keys, including optional ones such as "turn" that would otherwise be
        /// ignored silently. The comparison is case-sensitive.
        /// </summary>
        public void RefuseUnknown()
        {
            foreach (var property in _settings.EnumerateObject())
            {
                if (!_read.Contains(property.Name))
                {
                    throw Fail(property.Name, $"\"{_key}\" has no key \"{property.Name}\"");
                }
            }
        }

        private static bool IsNumber(JsonElement value, out float number)
        {
            number = 0;
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number);
        }

        private JsonElement Required(string name)
        {
            // Recorded before the lookup, so each required key counts as known.
            _read.Add(name);
            return _settings.TryGetProperty(name, out var value) ? value : throw Fail(name, $"\"{_key}\" needs \"{name}\"");
        }
    }
}
