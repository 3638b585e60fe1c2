/*
 * Cross-checks NrbfDictionaryWriter and NrbfDictionaryReader against BinaryFormatter. The
 * formatter must read what the writer produces, the writer must produce the same bytes as the
 * formatter, and the reader must accept the formatter's output for dictionaries with different
 * pasts. MixedValues supplies the data for the first two checks.
 */
#pragma warning disable SYSLIB0011 // The classic serializer runs here only on values and bytes this test made in memory.
using System.Runtime.Serialization.Formatters.Binary;
using Perch.Persistence;

namespace Perch.Tests.Persistence;

/// <summary>Compares our writer with the runtime's classic serializer, which the game itself never runs.</summary>
public class ClassicReaderTests
{
    /// <summary>
    /// xUnit runs the constructor before each test case, so the switch is set before
    /// BinaryFormatter is used, which would otherwise throw NotSupportedException.
    /// </summary>
    public ClassicReaderTests()
    {
        // Off by default on this runtime; switched on for the test process only.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(20)]
    [InlineData(300)]
    public void Classic_Deserializer_Reads_Writer_Output(int count)
    {
        Dictionary<string, object?> values = MixedValues(count);

        object root = new BinaryFormatter().Deserialize(new MemoryStream(NrbfDictionaryWriter.Write(values)));

        // Nullable annotations do not exist at run time, so this is the same type as the
        // dictionary that was written.
        var read = Assert.IsType<Dictionary<string, object>>(root);
        Assert.Equal(values, read.Select(pair => KeyValuePair.Create(pair.Key, (object?)pair.Value)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(18)]
    [InlineData(90)]
    [InlineData(300)]
    public void Writer_Matches_Classic_Serializer_Byte_For_Byte_For_Fresh_Dictionaries(int count)
    {
        // Byte equality is asked only of dictionaries that were just filled: the serialized form
        // also holds bucket data, which depends on how a dictionary grew and not just on its
        // entries.
        Dictionary<string, object?> values = MixedValues(count);
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, values);

        Assert.Equal(stream.ToArray(), NrbfDictionaryWriter.Write(values));
    }

    public static TheoryData<string> Histories() => ["ordinal comparer", "ignore-case comparer", "entries removed", "emptied", "large capacity"];

    [Theory]
    [MemberData(nameof(Histories))]
    public void Reader_Reads_Classic_Serializer_Output_Whatever_The_Dictionarys_History(string history)
    {
        Dictionary<string, object> values = history switch
        {
            "ordinal comparer" => new(StringComparer.Ordinal),
            "ignore-case comparer" => new(StringComparer.OrdinalIgnoreCase),
            "large capacity" => new(100),
            _ => [],
        };
        foreach (string key in (string[])["A", "B", "C", "Level"])
        {
            values[key] = key.Length;
        }

        // D takes a slot freed by the removals, so it comes before C when enumerated, although it
        // was added later. The emptied case goes through this step as well and is then cleared.
        if (history is "entries removed" or "emptied")
        {
            values.Remove("A");
            values.Remove("B");
            values["D"] = "d";
        }

        if (history == "emptied")
        {
            values.Clear();
        }

        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, values);

        bool read = NrbfDictionaryReader.TryRead(stream.ToArray(), out Dictionary<string, object?>? back, out string? problem);

        Assert.True(read, history + ": " + problem);
        // Sorting both sides by key compares the entries alone, whatever order the slots gave
        // them.
        Assert.Equal(values.OrderBy(p => p.Key).Select(p => (p.Key, (object?)p.Value)), back!.OrderBy(p => p.Key).Select(p => (p.Key, p.Value)));
    }

    private static Dictionary<string, object?> MixedValues(int count)
    {
        var values = new Dictionary<string, object?>();
        for (int i = 0; i < count; i++)
        {
            // The last kind reuses the key instance as the value: the serializer then writes a reference.
            string key = "key" + i;
            // The kind of value repeats every 8 entries: entry 1 is a string, entry 4 a long near
            // the maximum, entry 6 null and entry 7 its own key. A count of 20 therefore covers
            // all the kinds, while a count of 4 stops at the float.
            values[key] = (i % 8) switch
            {
                0 => i,
                1 => "text" + i,
                2 => i % 3 == 0,
                3 => i * 0.5f,
                4 => long.MaxValue - i,
                5 => i * 0.25d,
                6 => null,
                _ => key,
            };
        }

        return values;
    }
}
