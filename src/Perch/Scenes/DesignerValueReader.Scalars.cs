/*
 * Turns a single JSON value into a boxed enum, number, vector or colour, once Read has chosen the
 * method from the field's type. ReadEnum, ReadNumber, ReadVector and ReadColour either return a
 * finished value, which Read wraps in a constant plan, or throw an error that carries no location
 * yet. ReadVector and ReadColour share TryReadFloats for arrays and ParseHexColour for strings;
 * those two report bad input through their return value, so each caller can name the shapes it
 * accepts.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Perch.Core;

namespace Perch.Scenes;

// Scalar values: enums, numbers, vectors and colours, each in the forms content/README.md lists.
internal static partial class DesignerValueReader
{
    private static object ReadEnum(JsonElement value, Type type)
    {
        // Names only: a number in a file would silently change meaning when the enum is reordered.
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            // Enum.TryParse also takes numeric text such as "2" or "-1", so the first character is
            // checked before it runs. IsDefined then drops undeclared results, except on [Flags]
            // enums, where "A, B" may give a combination with no name of its own.
            if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
                && Enum.TryParse(type, text, ignoreCase: false, out var parsed)
                && (Enum.IsDefined(type, parsed) || type.IsDefined(typeof(FlagsAttribute), false)))
            {
                return parsed;
            }
        }

        throw Expected($"one of {string.Join(", ", Enum.GetNames(type))}", value);
    }

    private static object ReadNumber(JsonElement value, Type type)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Expected(type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? "a number" : "a whole number", value);
        }

        // A null result means the number does not fit: 300 for a byte, 1.5 for an int. The
        // IsFinite tests are needed because 1e40 can parse as a float infinity instead of failing.
        object? result = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => value.TryGetSingle(out var f) && float.IsFinite(f) ? f : null,
            TypeCode.Double => value.TryGetDouble(out var d) && double.IsFinite(d) ? d : null,
            TypeCode.Decimal => value.TryGetDecimal(out var m) ? m : null,
            TypeCode.Int32 => value.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => value.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => value.TryGetInt16(out var s) ? s : null,
            TypeCode.Byte => value.TryGetByte(out var b) ? b : null,
            TypeCode.SByte => value.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt32 => value.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => value.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.UInt16 => value.TryGetUInt16(out var us) ? us : null,
            _ => throw new DesignerValueException($"fields of type {type.Name} cannot be set from a file"),
        };

        return result ?? throw Expected($"a {type.Name} in range", value);
    }

    private static object ReadVector(JsonElement value, Type type)
    {
        // Three covers both Vector3 and Quaternion, whose Euler angles are turned into a rotation
        // at the end.
        var count = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        if (type == typeof(Vector4) && value.ValueKind == JsonValueKind.String)
        {
            return ParseHexColour(value) ?? throw Expected("[x, y, z, w] or a colour \"#rrggbb[aa]\"", value);
        }

        var shape = type == typeof(Quaternion) ? "Euler degrees [x, y, z]" : count == 2 ? "[x, y]" : count == 3 ? "[x, y, z]" : "[x, y, z, w]";
        Span<float> parts = stackalloc float[4];
        if (!TryReadFloats(value, count, count, parts))
        {
            throw Expected(shape, value);
        }

        return count switch
        {
            2 => new Vector2(parts[0], parts[1]),
            4 => new Vector4(parts[0], parts[1], parts[2], parts[3]),
            _ when type == typeof(Quaternion) => VectorMath.FromEuler(parts[0], parts[1], parts[2]),
            _ => new Vector3(parts[0], parts[1], parts[2]),
        };
    }

    /// <summary>
    /// Needs into to hold at least max elements. Elements past the array's end keep what the caller
    /// put there, and after a false return some may already be overwritten.
    /// </summary>
    private static bool TryReadFloats(JsonElement value, int min, int max, Span<float> into)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            return false;
        }

        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out into[i]) || !float.IsFinite(into[i]))
            {
                return false;
            }

            i++;
        }

        return true;
    }

    /// <summary>
    /// A colour type is any struct named Color or Colour with a constructor of four floats (0..1) or four
    /// bytes (0..255), so whichever colour type the renderer defines binds without this reader knowing it.
    /// </summary>
    private static bool IsColour(Type type, out ConstructorInfo constructor)
    {
        constructor = null!;
        if (!type.IsValueType || (type.Name != "Color" && type.Name != "Colour"))
        {
            return false;
        }

        // The float constructor wins when both exist, and the choice fixes the scale ReadColour
        // uses.
        constructor = type.GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)])
            ?? type.GetConstructor([typeof(byte), typeof(byte), typeof(byte), typeof(byte)])!;
        return constructor != null;
    }

    private static object ReadColour(JsonElement value, ConstructorInfo constructor)
    {
        var asBytes = constructor.GetParameters()[0].ParameterType == typeof(byte);
        Vector4 rgba;
        if (value.ValueKind == JsonValueKind.String)
        {
            rgba = ParseHexColour(value) ?? throw Expected("a colour \"#rrggbb\" or \"#rrggbbaa\"", value);
        }
        else
        {
            Span<float> parts = stackalloc float[4];
            // Alpha is preset to opaque, since a three-number array leaves this slot untouched.
            parts[3] = asBytes ? 255f : 1f;
            if (!TryReadFloats(value, 3, 4, parts))
            {
                throw Expected(asBytes ? "a colour \"#rrggbb[aa]\" or [r, g, b(, a)] in 0..255" : "a colour \"#rrggbb[aa]\" or [r, g, b(, a)] in 0..1", value);
            }

            rgba = asBytes ? new Vector4(parts[0], parts[1], parts[2], parts[3]) / 255f : new Vector4(parts[0], parts[1], parts[2], parts[3]);
        }

        if (asBytes)
        {
            // Clamping comes before the byte casts, so 300 in an array becomes 255. Rounding
            // absorbs the float error from dividing by 255 and multiplying back: 128 stays 128
            // where truncation could give 127.
            var c = Vector4.Clamp(rgba, Vector4.Zero, Vector4.One) * 255f;
            return constructor.Invoke([(byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W)]);
        }

        return constructor.Invoke([rgba.X, rgba.Y, rgba.Z, rgba.W]);
    }

    /// <summary>
    /// Returns null when the text is not '#' plus six or eight hex digits; the value must already
    /// be a JSON string.
    /// </summary>
    private static Vector4? ParseHexColour(JsonElement value)
    {
        var text = value.GetString()!;
        if ((text.Length != 7 && text.Length != 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var packed))
        {
            return null;
        }

        if (text.Length == 7)
        {
            // Six digits carry no alpha, so opaque is appended: "#ff8000" packs to 0xFF8000,
            // becomes 0xFF8000FF, and unpacks below to about (1, 0.5, 0, 1).
            packed = (packed << 8) | 0xFF;
        }

        return new Vector4((packed >> 24) & 0xFF, (packed >> 16) & 0xFF, (packed >> 8) & 0xFF, packed & 0xFF) / 255f;
    }
}
