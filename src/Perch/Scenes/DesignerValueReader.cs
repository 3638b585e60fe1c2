using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Checks a JSON value against a field type and turns it into a <see cref="ValuePlan"/>. Pure
/// reflection and JSON, safe off the main thread; references and assets go to the context.
/// </summary>
/// <remarks>
/// Supported: bool, integer and floating-point numbers, strings, enums by name, Vector2/3/4 as arrays,
/// Quaternion as Euler degrees [x, y, z], colours as "#rrggbb[aa]" or [r, g, b(, a)], arrays and lists,
/// nullable values, nested plain classes and structs as objects, scene object / transform / component
/// references, templates and data assets by content path. Anything else is reported, never guessed.
/// </remarks>
internal static class DesignerValueReader
{
    /// <exception cref="DesignerValueException">The value does not fit <paramref name="type"/>.</exception>
    public static ValuePlan Read(JsonElement value, Type type, IDesignerValueContext context)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            return value.ValueKind == JsonValueKind.Null ? new ConstantValuePlan(null) : Read(value, underlying, context);
        }

        if (IsReference(type))
        {
            return value.ValueKind switch
            {
                JsonValueKind.Null => new ConstantValuePlan(null),
                JsonValueKind.String => context.Reference(value.GetString()!, type),
                _ => throw Expected("a reference such as \"#Player/Head\" or \"@id\"", value),
            };
        }

        if (type == typeof(string))
        {
            return value.ValueKind switch
            {
                JsonValueKind.Null => new ConstantValuePlan(null),
                JsonValueKind.String => new ConstantValuePlan(value.GetString()),
                _ => throw Expected("a string", value),
            };
        }

        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => new ConstantValuePlan(true),
                JsonValueKind.False => new ConstantValuePlan(false),
                _ => throw Expected("true or false", value),
            };
        }

        if (type.IsEnum)
        {
            return new ConstantValuePlan(ReadEnum(value, type));
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return new ConstantValuePlan(ReadNumber(value, type));
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return new ConstantValuePlan(ReadVector(value, type));
        }

        if (IsColour(type, out var colourConstructor))
        {
            return new ConstantValuePlan(ReadColour(value, colourConstructor));
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return new ArrayValuePlan(element, ReadItems(value, element, context));
        }

        if (IsList(type, out var itemType))
        {
            return new ListValuePlan(type, ReadItems(value, itemType, context));
        }

        if (IsListInterface(type, out itemType))
        {
            return new ArrayValuePlan(itemType, ReadItems(value, itemType, context));
        }

        // A string names an asset file for templates, data-asset classes and any type with a registered loader
        // (clips, mixers), whether or not that type could also be written out field by field.
        if (type == typeof(Template) || (value.ValueKind == JsonValueKind.String && !type.IsValueType && (IsRecordType(type) || context.HasAssetLoader(type))))
        {
            return value.ValueKind switch
            {
                JsonValueKind.Null => new ConstantValuePlan(null),
                JsonValueKind.String => new ConstantValuePlan(context.Asset(value.GetString()!, type)),
                _ => throw Expected("a content path such as \"content/templates/crumbs.json\"", value),
            };
        }

        if (IsRecordType(type))
        {
            if (value.ValueKind == JsonValueKind.Null && !type.IsValueType)
            {
                return new ConstantValuePlan(null);
            }

            return ReadRecord(value, type, context);
        }

        if (!type.IsAbstract && !type.IsInterface && value.ValueKind == JsonValueKind.Object && FindConstructor(type, value) is { } constructor)
        {
            return ReadConstructed(value, constructor, context);
        }

        throw new DesignerValueException($"fields of type {type.Name} cannot be set from a file");
    }

    /// <summary>A nested plain class or struct written as an object of its members.</summary>
    public static RecordValuePlan ReadRecord(JsonElement value, Type type, IDesignerValueContext context)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected($"an object of {type.Name} fields", value);
        }

        var members = DesignerMembers.ForRecord(type);
        var assignments = new List<KeyValuePair<DesignerMember, ValuePlan>>();
        foreach (var property in value.EnumerateObject())
        {
            if (!members.TryGetValue(property.Name, out var member))
            {
                throw new DesignerValueException($"{type.Name} has no designer field \"{property.Name}\"").Inside(property.Name);
            }

            try
            {
                assignments.Add(new(member, Read(property.Value, member.Type, context)));
            }
            catch (DesignerValueException e)
            {
                throw e.Inside(property.Name);
            }
        }

        return new RecordValuePlan(type, assignments);
    }

    /// <summary>
    /// A class with no parameterless constructor (a curve built from its keys) is built through the public
    /// constructor whose parameter names match the written keys, ignoring case; unwritten parameters must be optional.
    /// </summary>
    private static ConstructorInfo? FindConstructor(Type type, JsonElement value)
    {
        ConstructorInfo? best = null;
        foreach (var constructor in type.GetConstructors())
        {
            var parameters = constructor.GetParameters();
            var fits = true;
            foreach (var parameter in parameters)
            {
                fits &= parameter.IsOptional || HasKey(value, parameter.Name!);
            }

            foreach (var property in value.EnumerateObject())
            {
                fits &= Array.Exists(parameters, p => string.Equals(p.Name, property.Name, StringComparison.OrdinalIgnoreCase));
            }

            if (fits && (best == null || parameters.Length > best.GetParameters().Length))
            {
                best = constructor;
            }
        }

        return best;
    }

    private static bool HasKey(JsonElement value, string name)
    {
        foreach (var property in value.EnumerateObject())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static ConstructedValuePlan ReadConstructed(JsonElement value, ConstructorInfo constructor, IDesignerValueContext context)
    {
        var parameters = constructor.GetParameters();
        var arguments = new ValuePlan[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            arguments[i] = new ConstantValuePlan(parameter.HasDefaultValue ? parameter.DefaultValue : null);
            foreach (var property in value.EnumerateObject())
            {
                if (string.Equals(property.Name, parameter.Name, StringComparison.OrdinalIgnoreCase))
                {
                    try
                    {
                        arguments[i] = Read(property.Value, parameter.ParameterType, context);
                    }
                    catch (DesignerValueException e)
                    {
                        throw e.Inside(property.Name);
                    }
                }
            }
        }

        return new ConstructedValuePlan(constructor, arguments);
    }

    private static bool IsListInterface(Type type, out Type itemType)
    {
        itemType = typeof(object);
        if (!type.IsInterface || !type.IsGenericType)
        {
            return false;
        }

        var definition = type.GetGenericTypeDefinition();
        if (definition != typeof(IReadOnlyList<>) && definition != typeof(IList<>) && definition != typeof(IEnumerable<>)
            && definition != typeof(IReadOnlyCollection<>) && definition != typeof(ICollection<>))
        {
            return false;
        }

        itemType = type.GetGenericArguments()[0];
        return true;
    }

    /// <summary>Whether a field of this type holds a reference into the scene.</summary>
    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    private static bool IsRecordType(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPointer && !type.IsByRef && !type.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

    private static bool IsList(Type type, out Type itemType)
    {
        itemType = typeof(object);
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>))
        {
            return false;
        }

        itemType = type.GetGenericArguments()[0];
        return true;
    }

    private static ValuePlan[] ReadItems(JsonElement value, Type itemType, IDesignerValueContext context)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected("a list", value);
        }

        var items = new ValuePlan[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            try
            {
                items[i] = Read(item, itemType, context);
            }
            catch (DesignerValueException e)
            {
                throw e.Inside("[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            }

            i++;
        }

        return items;
    }

    private static object ReadEnum(JsonElement value, Type type)
    {
        // Names only: a number in a file would silently change meaning when the enum is reordered.
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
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
            parts[3] = asBytes ? 255f : 1f;
            if (!TryReadFloats(value, 3, 4, parts))
            {
                throw Expected(asBytes ? "a colour \"#rrggbb[aa]\" or [r, g, b(, a)] in 0..255" : "a colour \"#rrggbb[aa]\" or [r, g, b(, a)] in 0..1", value);
            }

            rgba = asBytes ? new Vector4(parts[0], parts[1], parts[2], parts[3]) / 255f : new Vector4(parts[0], parts[1], parts[2], parts[3]);
        }

        if (asBytes)
        {
            var c = Vector4.Clamp(rgba, Vector4.Zero, Vector4.One) * 255f;
            return constructor.Invoke([(byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W)]);
        }

        return constructor.Invoke([rgba.X, rgba.Y, rgba.Z, rgba.W]);
    }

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
            packed = (packed << 8) | 0xFF;
        }

        return new Vector4((packed >> 24) & 0xFF, (packed >> 16) & 0xFF, (packed >> 8) & 0xFF, packed & 0xFF) / 255f;
    }

    private static DesignerValueException Expected(string what, JsonElement value) =>
        new($"expected {what}, got {SceneFileReader.Describe(value)}");
}
