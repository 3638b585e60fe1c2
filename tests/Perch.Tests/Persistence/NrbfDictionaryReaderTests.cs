/*
 * Tests NrbfDictionaryReader.TryRead on reference files, on bytes patched by hand and on output of
 * NrbfDictionaryWriter. A true result means that a dictionary was read; problem may still hold a
 * message about entries that were skipped. The patched cases rely on the offsets in
 * SaveFileFixtures, which hold for the layout of a dictionary whose first key is Level.
 */
using Perch.Persistence;

namespace Perch.Tests.Persistence;

public class NrbfDictionaryReaderTests
{
    [Theory]
    [InlineData(SaveFileFixtures.LEVEL5)]
    [InlineData(SaveFileFixtures.LEVEL5_CLASSIC_RUNTIME)]
    public void Try_Read_Reference_File_Gives_Level_5(string fixture)
    {
        bool read = NrbfDictionaryReader.TryRead(SaveFileFixtures.Read(fixture), out Dictionary<string, object?>? values, out string? problem);

        Assert.True(read, problem);
        Assert.Null(problem);
        var entry = Assert.Single(values!);
        Assert.Equal("Level", entry.Key);
        Assert.Equal(5, Assert.IsType<int>(entry.Value));
    }

    [Fact]
    public void Try_Read_Empty_Reference_File_Gives_Empty_Dictionary()
    {
        bool read = NrbfDictionaryReader.TryRead(SaveFileFixtures.Read(SaveFileFixtures.EMPTY), out Dictionary<string, object?>? values, out string? problem);

        Assert.True(read, problem);
        Assert.Empty(values!);
    }

    [Fact]
    public void Try_Read_Emptied_Dictionary_With_Buckets_And_No_Pairs_Gives_Empty_Dictionary()
    {
        // A dictionary that had entries and lost them all keeps its buckets and an empty pair array.
        byte[] level5 = SaveFileFixtures.Read(SaveFileFixtures.LEVEL5);
        // Puts 0 in place of the four-byte array length, keeps what follows up to the first pair,
        // then drops the pair and adds a single end byte.
        byte[] emptied =
        [
            .. level5[..SaveFileFixtures.ARRAY_LENGTH_OFFSET], .. SaveFileFixtures.Int32Bytes(0),
            .. level5[(SaveFileFixtures.ARRAY_LENGTH_OFFSET + 4)..SaveFileFixtures.PAIR_OFFSET], 0x0b,
        ];

        bool read = NrbfDictionaryReader.TryRead(emptied, out Dictionary<string, object?>? values, out string? problem);

        Assert.True(read, problem);
        Assert.Empty(values!);
    }

    [Fact]
    public void Try_Read_Round_Trips_Every_Value_Type_In_Order()
    {
        // The values sit at the edges of their types. The name has 6 characters but 9 UTF-8 bytes,
        // and the 300-character key is too long for a one-byte length prefix, which reaches only
        // 127.
        var written = new Dictionary<string, object?>
        {
            ["Level"] = 5,
            ["Negative"] = int.MinValue,
            ["Name"] = "héllo€",
            ["Blank"] = "",
            ["Big"] = long.MinValue,
            ["On"] = true,
            ["Off"] = false,
            ["Half"] = 1.5f,
            ["Nan"] = float.NaN,
            ["Precise"] = Math.PI,
            ["Nothing"] = null,
            [new string('k', 300)] = "long key",
        };
        // The value is the very string instance used as the first key, Level, so it is written as
        // a reference that the reader must resolve.
        written["Same"] = written.Keys.First();

        bool read = NrbfDictionaryReader.TryRead(NrbfDictionaryWriter.Write(written), out Dictionary<string, object?>? values, out string? problem);

        Assert.True(read, problem);
        Assert.Equal(written.ToList(), values!.ToList());
        // Compares run-time types as well, so that an int can't come back as a long; a null value
        // gives a null type on both sides.
        Assert.All(written, pair => Assert.Equal(pair.Value?.GetType(), values![pair.Key]?.GetType()));
    }

    [Fact]
    public void Try_Read_Skips_Entry_Of_Unsupported_Primitive_And_Keeps_The_Rest()
    {
        // The first pair's value becomes an Int16 (primitive type 7), the second pair stays an Int32.
        byte[] two = NrbfDictionaryWriter.Write(new Dictionary<string, object?> { ["Odd"] = 1, ["Level"] = 5 });
        // The key Odd is two letters shorter than Level, so its value starts two bytes before the
        // fixture's offset.
        int value = SaveFileFixtures.VALUE_OFFSET - 2;
        // Confirms the offset before patching: the second 0x08 is the type, followed by 1 as a
        // little-endian Int32.
        Assert.Equal(new byte[] { 0x08, 0x08, 1, 0, 0, 0 }, two.AsSpan(value, 6).ToArray());
        // Six bytes become four, as an Int16 takes two bytes instead of four; the tail is copied
        // from after the old value.
        byte[] bytes = [.. two.AsSpan(0, value), 0x08, 0x07, 1, 0, .. two.AsSpan(value + 6)];

        bool read = NrbfDictionaryReader.TryRead(bytes, out Dictionary<string, object?>? values, out string? problem);

        Assert.True(read, problem);
        Assert.Equal(5, Assert.Single(values!).Value);
        // Skipping an entry is no failure, but problem names its key and type.
        Assert.Contains("'Odd' (Int16)", problem, StringComparison.Ordinal);
    }
}
