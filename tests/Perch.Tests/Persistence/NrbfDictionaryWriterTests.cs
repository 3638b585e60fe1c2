/*
 * Pins the exact bytes NrbfDictionaryWriter emits. Whole outputs are compared with reference files
 * where one exists; for other inputs the test takes a prefix or tail at the offsets in
 * SaveFileFixtures and compares it with hand-written record bytes. The last tests cover two rules
 * apart from the byte layout: how the bucket count follows the entry count, and that a refused
 * value leaves the target stream empty.
 */
using Perch.Persistence;

namespace Perch.Tests.Persistence;

public class NrbfDictionaryWriterTests
{
    [Fact]
    public void Write_Level_5_Equals_Reference_File()
    {
        byte[] bytes = NrbfDictionaryWriter.Write(new Dictionary<string, object?> { ["Level"] = 5 });

        Assert.Equal(SaveFileFixtures.Read(SaveFileFixtures.LEVEL5), bytes);
    }

    [Fact]
    public void Write_Empty_Dictionary_Equals_Reference_File()
    {
        byte[] bytes = NrbfDictionaryWriter.Write(new Dictionary<string, object?>());

        Assert.Equal(SaveFileFixtures.Read(SaveFileFixtures.EMPTY), bytes);
    }

    // The second entry of {"Level": 5, "k": value}: ClassWithId -6 on metadata -4, key string id 7, then the value.
    [Theory]
    [InlineData("x", "06 08 00 00 00 01 78")]
    [InlineData(1.5f, "08 0b 00 00 c0 3f")]
    [InlineData(true, "08 01 01")]
    [InlineData(long.MaxValue, "08 09 ff ff ff ff ff ff ff 7f")]
    [InlineData(2.5d, "08 06 00 00 00 00 00 00 04 40")]
    [InlineData(null, "0a")]
    public void Write_Second_Entry_Encodes_Value_Type(object? value, string expectedValueHex)
    {
        byte[] bytes = NrbfDictionaryWriter.Write(new Dictionary<string, object?> { ["Level"] = 5, ["k"] = value });

        byte[] level5 = SaveFileFixtures.Read(SaveFileFixtures.LEVEL5);
        // The reference file ends with the 0b message-end byte at MESSAGE_END_OFFSET, so a second
        // entry starts exactly there and pushes 0b behind it. For null the tail is the 16 fixed
        // bytes, then 0a, then 0b.
        byte[] expectedTail = Convert.FromHexString(("01 fa ff ff ff fc ff ff ff 06 07 00 00 00 01 6b " + expectedValueHex + " 0b").Replace(" ", "", StringComparison.Ordinal));
        Assert.Equal(level5.AsSpan(0, SaveFileFixtures.MESSAGE_END_OFFSET).ToArray(), PatchVersionAndLength(bytes.AsSpan(0, SaveFileFixtures.MESSAGE_END_OFFSET).ToArray()));
        Assert.Equal(expectedTail, bytes.AsSpan(SaveFileFixtures.MESSAGE_END_OFFSET).ToArray());
    }

    [Fact]
    public void Write_Long_Key_Uses_Two_Byte_Length_Prefix_Of_Utf8_Bytes()
    {
        // 100 chars of two UTF-8 bytes each: 200 = c8 01.
        string key = new('é', 100);

        byte[] bytes = NrbfDictionaryWriter.Write(new Dictionary<string, object?> { [key] = 1 });

        // Nine bytes cover the string record type 06, the four-byte id 5, the prefix and the first
        // character. The prefix holds seven bits per byte, low bits first: 0x48 + (1 << 7) = 200.
        Assert.Equal([0x06, 0x05, 0, 0, 0, 0xc8, 0x01, 0xc3, 0xa9], bytes.AsSpan(SaveFileFixtures.KEY_OFFSET, 9).ToArray());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(8, 17)]
    [InlineData(20, 37)]
    [InlineData(38, 89)]
    [InlineData(90, 197)]
    [InlineData(300, 431)]
    [InlineData(1000, 1931)]
    public void Bucket_Count_Follows_Growth_Of_Fresh_Dictionary(int count, int expected)
    {
        // Growth doubles the size and takes the next prime in the runtime's table: 4 entries
        // overflow 3, and 2 × 3 = 6 gives 7. For 1000 the chain runs 431, 919, 1931, because 919
        // is still too small.
        Assert.Equal(expected, NrbfDictionaryWriter.BucketCount(count));
    }

    [Theory]
    [InlineData(typeof(DateTime))]
    [InlineData(typeof(byte))]
    [InlineData(typeof(int[]))]
    public void Write_Refuses_Unsupported_Value_Before_Writing_Anything(Type type)
    {
        // An array type has no parameterless constructor for Activator to call, so it is built by
        // hand.
        object value = type.IsArray ? new int[1] : Activator.CreateInstance(type)!;
        var stream = new MemoryStream();

        var error = Assert.Throws<ArgumentException>(() => NrbfDictionaryWriter.Write(new Dictionary<string, object?> { ["Level"] = 5, ["Bad"] = value }, stream));

        Assert.Contains("'Bad'", error.Message, StringComparison.Ordinal);
        // The valid "Level" entry comes before "Bad", so a writer that checked values while
        // streaming would already have left bytes here.
        Assert.Equal(0, stream.Length);
    }

    // With a second entry the Version counter is 2 and the pair array has length 2; put back the fixture's 1s.
    private static byte[] PatchVersionAndLength(byte[] bytes)
    {
        // Checking for 2 first keeps the patch from hiding a wrong counter. The integers are
        // little-endian, so changing the low byte alone turns 2 into 1.
        Assert.Equal(2, BitConverter.ToInt32(bytes, 0x2a8));
        Assert.Equal(2, BitConverter.ToInt32(bytes, SaveFileFixtures.ARRAY_LENGTH_OFFSET));
        bytes[0x2a8] = 1;
        bytes[SaveFileFixtures.ARRAY_LENGTH_OFFSET] = 1;
        return bytes;
    }
}
