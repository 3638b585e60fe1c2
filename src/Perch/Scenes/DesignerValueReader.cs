/*
 * Walks a JSON value and a .NET type together and produces a tree of plans describing the value to
 * build. Read tests the type against a fixed sequence of cases and the first match wins, so their
 * order matters: a list or a colour would also pass as a plain record. Lists, records and
 * constructor arguments call Read again for their nested values, passing the same context down. A
 * misfit is thrown where it is found, and the enclosing list, record or constructor call adds its
 * index or key to the location as it rethrows. The class keeps no state of its own.
 */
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
internal static partial class DesignerValueReader
{
    /// <exception cref="DesignerValueException">The value does not fit <paramref name="type"/>.</exception>
    public static ValuePlan Read(JsonElement value, Type type, IDesignerValueContext context)
    {
        // A nullable field accepts null here; anything else is read as the underlying type, so 5
        // for an int? goes through the int checks.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            return value.ValueKind == JsonValueKind.Null ? new ConstantValuePlan(null) : Read(value, underlying, context);
        }

        // Must precede the record and constructor cases, which a component class could also match.
        // The context supplies the plan for a written reference, while null needs no lookup.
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

        // bool also counts as primitive, so it has to be handled before this test or ReadNumber
        // would reject it.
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
            // An array implements all five interfaces that IsListInterface accepts, so the array
            // plan can fill such a field.
            return new ArrayValuePlan(itemType, ReadItems(value, itemType, context));
        }

        // A string names an asset file for templates, data-asset classes and any type with a registered loader
        // (clips, mixers), whether or not that type could also be written out field by field.
        if (type == typeof(Template) || (value.ValueKind == JsonValueKind.String && !type.IsValueType && (IsRecordType(type) || context.HasAssetLoader(type))))
        {
            // Only Template reaches this switch with something other than a string, so the null
            // and error arms serve that type. Asset is called while reading, and its result is
            // stored as a constant.
            return value.ValueKind switch
            {
                JsonValueKind.Null => new ConstantValuePlan(null),
                JsonValueKind.String => new ConstantValuePlan(context.Asset(value.GetString()!, type)),
                _ => throw Expected("a content path such as \"content/templates/crumbs.json\"", value),
            };
        }

        if (IsRecordType(type))
        {
            // A struct cannot be null, so null for one goes on to ReadRecord, which rejects it as
            // not an object.
            if (value.ValueKind == JsonValueKind.Null && !type.IsValueType)
            {
                return new ConstantValuePlan(null);
            }

            return ReadRecord(value, type, context);
        }

        // Structs and classes with a parameterless constructor were taken by the record case, so
        // this is for classes that need arguments.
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
        // Holds only the members the object names, in the order written; the rest get no
        // assignment.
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
                // For a bad volume in the third item of a list, this adds "volume" and ReadItems
                // then adds "[2]", giving "[2].volume".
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
            // Both directions must hold: each required parameter has a key, and each key has a
            // parameter, so no written value is dropped.
            var fits = true;
            foreach (var parameter in parameters)
            {
                fits &= parameter.IsOptional || HasKey(value, parameter.Name!);
            }

            foreach (var property in value.EnumerateObject())
            {
                fits &= Array.Exists(parameters, p => string.Equals(p.Name, property.Name, StringComparison.OrdinalIgnoreCase));
            }

            // The longest fitting constructor wins, and the first found wins a tie. With (a) and
            // (a, b = 1) and only "a" written, both fit and the second is used with b at its
            // default.
            if (fits && (best == null || parameters.Length > best.GetParameters().Length))
            {
                best = constructor;
            }
        }

        return best;
    }

    /// <summary>
    /// Scans the keys because JsonElement.TryGetProperty is case-sensitive. The comparison has to
    /// match the one in ReadConstructed, or a constructor could be chosen whose argument is then
    /// not filled in.
    /// </summary>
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
            // Starts from the declared default, which stays when no key matches. The scan below
            // does not stop at a match, so of two keys differing only in case the last one wins.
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
        // On a false return itemType is just object and must not be used.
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

    /// <summary>
    /// Structs skip the constructor test because reflection finds no parameterless constructor on a
    /// struct that declares none. For a class, a non-public one is enough.
    /// </summary>
    private static bool IsRecordType(Type type) =>
        !type.IsAbstract && !type.IsInterface && !type.IsPointer && !type.IsByRef && !type.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null);

    /// <summary>
    /// Matches the generic List itself, not classes derived from it.
    /// </summary>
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
        // JSON null is refused here too, so an empty list has to be written as [], which gives an
        // array of no plans.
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

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Expected(...)
    /// inside switch arms and after ??. The location starts empty and is filled in by Inside on the
    /// way out.
    /// </summary>
    private static DesignerValueException Expected(string what, JsonElement value) =>
        new($"expected {what}, got {SceneFileReader.Describe(value)}");
}
