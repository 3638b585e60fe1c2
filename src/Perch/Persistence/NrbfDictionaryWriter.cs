using System.Text;

namespace Perch.Persistence;

/// <summary>
/// Writes a string-keyed dictionary as one MS-NRBF object graph whose root is the classic
/// <c>Dictionary&lt;string, object&gt;</c>, record for record as the classic serializer writes a freshly
/// filled dictionary, so that save files stay readable by older builds of the game.
/// </summary>
/// <remarks>
/// Supported values: <see langword="null"/>, <see cref="int"/>, <see cref="long"/>, <see cref="bool"/>,
/// <see cref="float"/>, <see cref="double"/> and <see cref="string"/>. Entries are written in the
/// dictionary's enumeration order. The dictionary's private change counter and bucket count are written
/// as a dictionary built by successive adds would have them; classic readers accept any values there.
/// Type names always name mscorlib: classic readers reject the newer runtime's assembly names.
/// </remarks>
public static class NrbfDictionaryWriter
{
    private const string MSCORLIB = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    internal const string DICTIONARY_TYPE = "System.Collections.Generic.Dictionary`2[[System.String, " + MSCORLIB + "],[System.Object, " + MSCORLIB + "]]";
    internal const string COMPARER_TYPE = "System.Collections.Generic.GenericEqualityComparer`1[[System.String, " + MSCORLIB + "]]";
    internal const string PAIR_TYPE = "System.Collections.Generic.KeyValuePair`2[[System.String, " + MSCORLIB + "],[System.Object, " + MSCORLIB + "]]";

    // Record, binary type and primitive type codes of the format.
    private const byte SERIALIZED_STREAM_HEADER = 0x00;
    private const byte CLASS_WITH_ID = 0x01;
    private const byte SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES = 0x04;
    private const byte BINARY_OBJECT_STRING = 0x06;
    private const byte BINARY_ARRAY = 0x07;
    private const byte MEMBER_PRIMITIVE_TYPED = 0x08;
    private const byte MEMBER_REFERENCE = 0x09;
    private const byte OBJECT_NULL = 0x0a;
    private const byte MESSAGE_END = 0x0b;
    private const byte BINARY_TYPE_PRIMITIVE = 0;
    private const byte BINARY_TYPE_STRING = 1;
    private const byte BINARY_TYPE_OBJECT = 2;
    private const byte BINARY_TYPE_SYSTEM_CLASS = 3;
    private const byte ARRAY_SINGLE = 0;
    private const byte PRIMITIVE_BOOLEAN = 1;
    private const byte PRIMITIVE_DOUBLE = 6;
    private const byte PRIMITIVE_INT32 = 8;
    private const byte PRIMITIVE_INT64 = 9;
    private const byte PRIMITIVE_SINGLE = 11;

    // The object ids the classic serializer hands out in write order.
    private const int DICTIONARY_ID = 1;
    private const int COMPARER_ID = 2;
    private const int ARRAY_ID = 3;

    // Bucket counts of the platform dictionary: it grows to the smallest of these that is at least
    // twice the old size. Beyond the table it takes the next prime (see NextPrime).
    private static readonly int[] s_primes =
    [
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
        17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
        187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
        1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    ];

    /// <summary>Whether the writer can store <paramref name="value"/>.</summary>
    public static bool IsSupportedValue(object? value) =>
        value is null or int or long or bool or float or double or string;

    /// <summary>The file content for <paramref name="values"/>.</summary>
    /// <exception cref="ArgumentException">A value is of an unsupported type; nothing is written.</exception>
    public static byte[] Write(IReadOnlyDictionary<string, object?> values)
    {
        using var stream = new MemoryStream();
        Write(values, stream);
        return stream.ToArray();
    }

    /// <summary>Writes the file content for <paramref name="values"/> to <paramref name="stream"/>.</summary>
    /// <exception cref="ArgumentException">A value is of an unsupported type; nothing is written.</exception>
    public static void Write(IReadOnlyDictionary<string, object?> values, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(stream);
        foreach (KeyValuePair<string, object?> entry in values)
        {
            if (!IsSupportedValue(entry.Value))
            {
                throw new ArgumentException($"The value under '{entry.Key}' is a {entry.Value!.GetType().Name}, which the save file cannot hold.", nameof(values));
            }
        }

        // BinaryWriter's string form (7-bit length of the UTF-8 bytes, then the bytes) is the format's.
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
        int count = values.Count;
        int hashSize = BucketCount(count);

        // Classic readers drop the pairs of a dictionary with no buckets, so the member goes with them.
        bool hasPairs = hashSize != 0;

        writer.Write(SERIALIZED_STREAM_HEADER);
        writer.Write(DICTIONARY_ID);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);

        writer.Write(SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES);
        writer.Write(DICTIONARY_ID);
        writer.Write(DICTIONARY_TYPE);
        writer.Write(hasPairs ? 4 : 3);
        writer.Write("Version");
        writer.Write("Comparer");
        writer.Write("HashSize");
        if (hasPairs)
        {
            writer.Write("KeyValuePairs");
        }

        writer.Write(BINARY_TYPE_PRIMITIVE);
        writer.Write(BINARY_TYPE_SYSTEM_CLASS);
        writer.Write(BINARY_TYPE_PRIMITIVE);
        if (hasPairs)
        {
            writer.Write(BINARY_TYPE_SYSTEM_CLASS);
        }

        writer.Write(PRIMITIVE_INT32);
        writer.Write(COMPARER_TYPE);
        writer.Write(PRIMITIVE_INT32);
        if (hasPairs)
        {
            writer.Write(PAIR_TYPE + "[]");
        }

        // A fresh dictionary's change counter equals its count.
        writer.Write(count);
        writer.Write(MEMBER_REFERENCE);
        writer.Write(COMPARER_ID);
        writer.Write(hashSize);
        if (hasPairs)
        {
            writer.Write(MEMBER_REFERENCE);
            writer.Write(ARRAY_ID);
        }

        writer.Write(SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES);
        writer.Write(COMPARER_ID);
        writer.Write(COMPARER_TYPE);
        writer.Write(0);

        if (hasPairs)
        {
            WritePairs(writer, values);
        }

        writer.Write(MESSAGE_END);
    }

    private static void WritePairs(BinaryWriter writer, IReadOnlyDictionary<string, object?> values)
    {
        writer.Write(BINARY_ARRAY);
        writer.Write(ARRAY_ID);
        writer.Write(ARRAY_SINGLE);
        writer.Write(1);
        writer.Write(values.Count);
        writer.Write(BINARY_TYPE_SYSTEM_CLASS);
        writer.Write(PAIR_TYPE);

        // The serializer tracks strings by instance, not by value: the same instance met again becomes
        // a reference, an equal copy is written again. Doing the same keeps the bytes identical.
        var stringIds = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        int nextId = ARRAY_ID + 1;
        int pairMetadataId = 0;
        foreach (KeyValuePair<string, object?> entry in values)
        {
            // Pairs are structs, which the serializer gives negative ids.
            int pairId = -nextId++;
            if (pairMetadataId == 0)
            {
                writer.Write(SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES);
                writer.Write(pairId);
                writer.Write(PAIR_TYPE);
                writer.Write(2);
                writer.Write("key");
                writer.Write("value");
                writer.Write(BINARY_TYPE_STRING);
                writer.Write(BINARY_TYPE_OBJECT);
                pairMetadataId = pairId;
            }
            else
            {
                writer.Write(CLASS_WITH_ID);
                writer.Write(pairId);
                writer.Write(pairMetadataId);
            }

            WriteString(writer, entry.Key, stringIds, ref nextId);
            WriteValue(writer, entry.Value, stringIds, ref nextId);
        }
    }

    private static void WriteValue(BinaryWriter writer, object? value, Dictionary<object, int> stringIds, ref int nextId)
    {
        switch (value)
        {
            case null:
                writer.Write(OBJECT_NULL);
                break;
            case string text:
                WriteString(writer, text, stringIds, ref nextId);
                break;
            case int number:
                writer.Write(MEMBER_PRIMITIVE_TYPED);
                writer.Write(PRIMITIVE_INT32);
                writer.Write(number);
                break;
            case long number:
                writer.Write(MEMBER_PRIMITIVE_TYPED);
                writer.Write(PRIMITIVE_INT64);
                writer.Write(number);
                break;
            case bool flag:
                writer.Write(MEMBER_PRIMITIVE_TYPED);
                writer.Write(PRIMITIVE_BOOLEAN);
                writer.Write(flag);
                break;
            case float number:
                writer.Write(MEMBER_PRIMITIVE_TYPED);
                writer.Write(PRIMITIVE_SINGLE);
                writer.Write(number);
                break;
            case double number:
                writer.Write(MEMBER_PRIMITIVE_TYPED);
                writer.Write(PRIMITIVE_DOUBLE);
                writer.Write(number);
                break;
            default:
                throw new InvalidOperationException("Unsupported values are refused before writing starts.");
        }
    }

    private static void WriteString(BinaryWriter writer, string text, Dictionary<object, int> stringIds, ref int nextId)
    {
        if (stringIds.TryGetValue(text, out int earlierId))
        {
            writer.Write(MEMBER_REFERENCE);
            writer.Write(earlierId);
            return;
        }

        int id = nextId++;
        stringIds.Add(text, id);
        writer.Write(BINARY_OBJECT_STRING);
        writer.Write(id);
        writer.Write(text);
    }

    /// <summary>The bucket count of a dictionary filled by <paramref name="count"/> successive adds.</summary>
    internal static int BucketCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0)
        {
            return 0;
        }

        int size = s_primes[0];
        while (size < count)
        {
            size = GetPrime(2 * size);
        }

        return size;
    }

    private static int GetPrime(int min)
    {
        foreach (int prime in s_primes)
        {
            if (prime >= min)
            {
                return prime;
            }
        }

        // The platform skips candidates one above a multiple of 101, its rehash multiplier.
        for (int candidate = min | 1; candidate < int.MaxValue; candidate += 2)
        {
            if (IsPrime(candidate) && (candidate - 1) % 101 != 0)
            {
                return candidate;
            }
        }

        return min;
    }

    private static bool IsPrime(int candidate)
    {
        int limit = (int)Math.Sqrt(candidate);
        for (int divisor = 3; divisor <= limit; divisor += 2)
        {
            if (candidate % divisor == 0)
            {
                return false;
            }
        }

        return true;
    }
}
