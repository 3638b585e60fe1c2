using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Perch.Persistence;

/// <summary>
/// Reads a file holding one MS-NRBF object graph whose root is the classic <c>Dictionary&lt;string, object&gt;</c>,
/// without the classic serializer: records are only parsed, no type named in the file is ever loaded.
/// </summary>
/// <remarks>
/// Kept values: <see langword="null"/>, <see cref="int"/>, <see cref="long"/>, <see cref="bool"/>,
/// <see cref="float"/>, <see cref="double"/> and <see cref="string"/> (what <see cref="NrbfDictionaryWriter"/>
/// writes). An entry holding another primitive (a date, a decimal, a byte ...) is skipped. Anything that is not a
/// flat dictionary of such values (another root type, nested objects, a null or duplicate key, damaged or
/// truncated bytes) fails the whole read, since a half-understood file is not worth trusting. So does a dictionary
/// whose parts do not add up: unknown or missing members, entries without buckets or buckets without entries, more
/// entries than buckets, or records that no entry refers to.
/// The decoder bounds nothing itself, so the input is capped before decoding (its memory use grows to about
/// 25 times the input size) and the pair count is checked before the array is materialised. Values are
/// never followed into nested objects, so deep nesting and cycles in the file cost nothing extra.
/// Thread-safe: no shared state.
/// </remarks>
public static class NrbfDictionaryReader
{
    /// <summary>Larger inputs are refused unread. A real save file is about 1.4 KB.</summary>
    public const int MAX_INPUT_BYTES = 64 * 1024;

    /// <summary>Dictionaries with more entries are refused.</summary>
    public const int MAX_ENTRIES = 1024;

    // The member names the platform dictionary writes.
    private const string VERSION = "Version";
    private const string COMPARER = "Comparer";
    private const string HASH_SIZE = "HashSize";
    private const string PAIRS = "KeyValuePairs";

    // The storage type names need 5 nodes; the decoder's default of 20 already refuses absurd generics,
    // and stating it here keeps that bound from changing under us.
    private static readonly PayloadOptions s_options = new()
    {
        TypeNameParseOptions = new() { MaxNodes = 20 },
    };

    /// <summary>Reads the dictionary in <paramref name="bytes"/>.</summary>
    /// <param name="bytes">The whole file content.</param>
    /// <param name="values">The entries, with ordinal keys, when the read succeeded; otherwise <see langword="null"/>.</param>
    /// <param name="problem">
    /// One sentence for the log: why the read failed, or which entries were skipped; <see langword="null"/> when
    /// everything was read.
    /// </param>
    /// <returns>Whether the content was a dictionary this reader understands. Never throws on bad content.</returns>
    public static bool TryRead(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out Dictionary<string, object?>? values, out string? problem)
    {
        values = null;
        if (bytes.Length == 0)
        {
            problem = "The file is empty.";
            return false;
        }

        if (bytes.Length > MAX_INPUT_BYTES)
        {
            problem = $"The file is {bytes.Length} bytes, more than the {MAX_INPUT_BYTES} a save file may have.";
            return false;
        }

        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            problem = "The file does not start with a binary object graph header.";
            return false;
        }

        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            SerializationRecord record = NrbfDecoder.Decode(stream, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records, s_options);
            if (record is not ClassRecord root)
            {
                problem = $"The file holds a {record.RecordType} record, not a dictionary.";
                return false;
            }

            var reached = new HashSet<SerializationRecordId>();
            if (!TryReadRoot(root, reached, out values, out problem))
            {
                return false;
            }

            int strays = CountStrays(records, reached);
            if (strays > 0)
            {
                values = null;
                problem = $"The file holds {strays} records that belong to no entry of the dictionary.";
                return false;
            }

            return true;
        }
        catch (Exception e) when (IsContentFault(e))
        {
            problem = $"The file is damaged ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    private static bool TryReadRoot(ClassRecord root, HashSet<SerializationRecordId> reached, [NotNullWhen(true)] out Dictionary<string, object?>? values, out string? problem)
    {
        values = null;
        if (!root.TypeNameMatches(typeof(Dictionary<string, object>)))
        {
            problem = $"The file holds a {root.TypeName.FullName}, not a string-keyed dictionary.";
            return false;
        }

        if (!TryReadShape(root, reached, out int hashSize, out problem))
        {
            return false;
        }

        var result = new Dictionary<string, object?>(StringComparer.Ordinal);

        // A dictionary that never held an entry is written without this member.
        if (!root.HasMember(PAIRS))
        {
            values = result;
            problem = null;
            return true;
        }

        if (root.GetArrayRecord(PAIRS) is not SZArrayRecord<SerializationRecord> pairs)
        {
            problem = "The dictionary's entries are not a one-dimensional array.";
            return false;
        }

        // One record can declare two billion null entries; GetArray would then allocate them all.
        if (pairs.Length > MAX_ENTRIES)
        {
            problem = $"The dictionary claims {pairs.Length} entries, more than the {MAX_ENTRIES} allowed.";
            return false;
        }

        // The platform dictionary never holds more entries than buckets.
        if (pairs.Length > hashSize)
        {
            problem = $"The dictionary claims {pairs.Length} entries but has only {hashSize} buckets.";
            return false;
        }

        reached.Add(pairs.Id);

        StringBuilder? skipped = null;
        foreach (SerializationRecord? item in pairs.GetArray())
        {
            if (item is not ClassRecord pair || !pair.TypeNameMatches(typeof(KeyValuePair<string, object>)))
            {
                problem = "A dictionary entry is not a string-object pair.";
                return false;
            }

            reached.Add(pair.Id);
            Reach(pair, "key", reached);
            Reach(pair, "value", reached);
            string? key = pair.GetString("key");
            if (key is null)
            {
                problem = "A dictionary entry has no key.";
                return false;
            }

            object? value = pair.GetRawValue("value");
            if (value is SerializationRecord)
            {
                problem = $"The value under '{key}' is an object, which a save file never holds.";
                return false;
            }

            if (!NrbfDictionaryWriter.IsSupportedValue(value))
            {
                skipped = skipped is null ? new StringBuilder("Skipped entries of unsupported types: ") : skipped.Append(", ");
                skipped.Append('\'').Append(key).Append("' (").Append(value!.GetType().Name).Append(')');
                continue;
            }

            if (!result.TryAdd(key, value))
            {
                problem = $"The key '{key}' occurs twice.";
                return false;
            }
        }

        values = result;
        problem = skipped?.Append('.').ToString();
        return true;
    }

    // The members the platform dictionary writes, and the rules that tie them together. A flipped bit in a
    // member name must not turn a file with progress into a clean empty store, so nothing else is accepted.
    private static bool TryReadShape(ClassRecord root, HashSet<SerializationRecordId> reached, out int hashSize, out string? problem)
    {
        hashSize = 0;
        foreach (string name in root.MemberNames)
        {
            if (name is not (VERSION or COMPARER or HASH_SIZE or PAIRS))
            {
                problem = $"The dictionary has an unknown member '{name}'.";
                return false;
            }
        }

        foreach (string name in (ReadOnlySpan<string>)[VERSION, COMPARER, HASH_SIZE])
        {
            if (!root.HasMember(name))
            {
                problem = $"The dictionary lacks its member '{name}'.";
                return false;
            }
        }

        // The change counter's value says nothing (it depends on history), but it must be a number.
        _ = root.GetInt32(VERSION);
        ClassRecord? comparer = root.GetClassRecord(COMPARER);
        if (comparer is null)
        {
            problem = "The dictionary has no comparer.";
            return false;
        }

        reached.Add(root.Id);
        reached.Add(comparer.Id);

        // Comparers of other runtimes or options carry members of their own; those records belong too.
        foreach (string name in comparer.MemberNames)
        {
            if (comparer.GetRawValue(name) is SerializationRecord part)
            {
                reached.Add(part.Id);
            }
        }
        hashSize = root.GetInt32(HASH_SIZE);
        bool hasPairs = root.HasMember(PAIRS);
        if (hashSize < 0 || (hashSize == 0) == hasPairs)
        {
            problem = hasPairs
                ? $"The dictionary has entries but a bucket count of {hashSize}."
                : $"The dictionary has a bucket count of {hashSize} but no entries member.";
            return false;
        }

        problem = null;
        return true;
    }

    private static void Reach(ClassRecord pair, string member, HashSet<SerializationRecordId> reached)
    {
        if (pair.HasMember(member) && pair.GetSerializationRecord(member) is { } record)
        {
            reached.Add(record.Id);
        }
    }

    // A record that nothing in the dictionary refers to is what is left of an entry when a count was damaged
    // (an array length of 1 turned 0 leaves the pair behind as a stray record).
    private static int CountStrays(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records, HashSet<SerializationRecordId> reached)
    {
        int strays = 0;
        foreach (KeyValuePair<SerializationRecordId, SerializationRecord> record in records)
        {
            if (record.Value.RecordType != SerializationRecordType.BinaryLibrary && !reached.Contains(record.Key))
            {
                strays++;
            }
        }

        return strays;
    }

    // Everything the decoder and the member accessors throw on malformed or unexpected content
    // (bad UTF-8 arrives as DecoderFallbackException, an ArgumentException; truncation as EndOfStreamException).
    private static bool IsContentFault(Exception e) =>
        e is SerializationException or NotSupportedException or IOException or ArgumentException
            or InvalidCastException or InvalidOperationException or KeyNotFoundException
            or FormatException or OverflowException;
}
