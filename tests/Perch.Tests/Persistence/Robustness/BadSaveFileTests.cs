/*
 * Runs one table of broken inputs through two layers: NrbfDictionaryReader.TryRead, which must
 * report failure with a reason, and KeyValueFile.Load, which must turn that failure into an empty
 * store without altering the file. BadFiles derives most cases from the level 5 reference file by
 * cutting it, splicing bytes at known offsets or swapping text of equal length, so that one chosen
 * thing is wrong in an otherwise plausible file. A further test overwrites random bytes and checks
 * that the results of TryRead stay consistent with each other.
 */
using System.Text;
using Perch.Persistence;
using static Perch.Tests.Persistence.SaveFileFixtures;

namespace Perch.Tests.Persistence.Robustness;

/// <summary>Damaged, foreign and hostile save files: an empty store, a reason for the log, the file untouched.</summary>
public class BadSaveFileTests
{
    /// <summary>
    /// HugeNullArray puts a fixed two-byte length prefix in front of these bytes, so the two must
    /// change together.
    /// </summary>
    private static readonly byte[] s_pairTypeName = Encoding.UTF8.GetBytes(NrbfDictionaryWriter.PAIR_TYPE);

    public static TheoryData<string, byte[]> BadFiles()
    {
        // Slicing this array copies it, and Level5With reads the file anew, so no case can alter
        // the bytes of another. WithInt32 does write in place and is therefore handed a fresh
        // array.
        byte[] level5 = Read(LEVEL5);
        // A key record is a type byte, a four-byte id, a length prefix and the text, so KEY_OFFSET
        // + 5 is the prefix and KEY_OFFSET + 7 cuts after the first letter. The prefix ff ff ff ff
        // 07 decodes to 0x7FFFFFFF, the 2 GB claim. The value is two type bytes and an int, so
        // VALUE_OFFSET + 3 leaves one byte of the number. The random cases are 1369 bytes long,
        // one more than MESSAGE_END_OFFSET, to match the size of the reference file.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "only the header", level5[..17] },
            { "cut in the root's class name", level5[..100] },
            { "cut in the member values", level5[..0x2ac] },
            { "cut before the pair", level5[..PAIR_OFFSET] },
            { "cut in the key", level5[..(KEY_OFFSET + 7)] },
            { "cut in the value", level5[..(VALUE_OFFSET + 3)] },
            { "only the message end missing", level5[..MESSAGE_END_OFFSET] },
            { "random bytes", RandomBytes(seed: 1, length: 1369, keepHeader: false) },
            { "random bytes after a valid header", RandomBytes(seed: 2, length: 1369, keepHeader: true) },
            { "text file", Encoding.UTF8.GetBytes("Level=5\n") },
            { "foreign root: sorted list", ReplaceAscii(level5, "Dictionary`2[[", "SortedList`2[[") },
            { "foreign root: string", [.. level5[..17], 0x06, 1, 0, 0, 0, 3, (byte)'a', (byte)'b', (byte)'c', 0x0b] },
            { "foreign pair type", ReplaceAscii(level5, "KeyValuePair`2[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089],[System.Object", "KeyValuePair`2[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089],[System.Objekt") },
            { "pair array of 0x7FFFFFC7 nulls", HugeNullArray(0x7FFFFFC7) },
            { "pair array of 1025 nulls", HugeNullArray(1025) },
            { "negative pair array length", Level5With(ARRAY_LENGTH_OFFSET, ARRAY_LENGTH_OFFSET + 4, Int32Bytes(-1)) },
            { "key claims 2 GB", Level5With(KEY_OFFSET + 5, KEY_OFFSET + 6, 0xff, 0xff, 0xff, 0xff, 0x07) },
            { "key length of six prefix bytes", Level5With(KEY_OFFSET + 5, KEY_OFFSET + 6, 0xff, 0xff, 0xff, 0xff, 0xff, 0x01) },
            { "key in bad UTF-8", Level5With(KEY_OFFSET + 6, KEY_OFFSET + 7, 0xff) },
            { "null key", Level5With(KEY_OFFSET, VALUE_OFFSET, 0x0a) },
            { "int key", Level5With(KEY_OFFSET, VALUE_OFFSET, 0x08, 0x08, 1, 0, 0, 0) },
            { "duplicate key", DuplicateKey() },
            { "value refers back to the root", Level5With(VALUE_OFFSET, MESSAGE_END_OFFSET, 0x09, 1, 0, 0, 0) },
            { "value refers to a missing object", Level5With(VALUE_OFFSET, MESSAGE_END_OFFSET, 0x09, 99, 0, 0, 0) },
            { "value nested 5000 objects deep", Level5With(VALUE_OFFSET, MESSAGE_END_OFFSET, DeepObject(5000)) },
            { "too many entries", NrbfDictionaryWriter.Write(Enumerable.Range(0, 1025).ToDictionary(i => "k" + i, i => (object?)i)) },
            { "larger than the size cap", [.. level5, .. new byte[NrbfDictionaryReader.MAX_INPUT_BYTES]] },

            // Structures that do not add up: each would otherwise read as a clean empty store or lose entries.
            { "entries member name with a flipped bit", ReplaceAscii(level5, "KeyValuePairs", "KeyValuePairr") },
            { "bucket count member name with a flipped bit", ReplaceAscii(level5, "HashSize", "HashSizd") },
            { "empty store's bucket count name with a flipped bit", ReplaceAscii(Read(EMPTY), "HashSize", "HashSizd") },
            { "entries but no buckets", Level5With(HASH_SIZE_OFFSET, HASH_SIZE_OFFSET + 4, Int32Bytes(0)) },
            { "negative bucket count", Level5With(HASH_SIZE_OFFSET, HASH_SIZE_OFFSET + 4, Int32Bytes(-3)) },
            { "buckets but no entries member", WithInt32(Read(EMPTY), EMPTY_HASH_SIZE_OFFSET, 3) },
            { "more entries than buckets", WithInt32(NrbfDictionaryWriter.Write(Enumerable.Range(0, 4).ToDictionary(i => "k" + i, i => (object?)i)), HASH_SIZE_OFFSET, 3) },
            { "entry count cut to 0, pair left behind", Level5With(ARRAY_LENGTH_OFFSET, ARRAY_LENGTH_OFFSET + 4, Int32Bytes(0)) },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Try_Read_Bad_Content_Fails_With_Reason(string name, byte[] bytes)
    {
        bool read = NrbfDictionaryReader.TryRead(bytes, out Dictionary<string, object?>? values, out string? problem);

        Assert.False(read, name);
        // On failure the out dictionary must be null, not partly filled, so a caller cannot
        // mistake the entries read so far for a whole store.
        Assert.Null(values);
        Assert.False(string.IsNullOrWhiteSpace(problem), name);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Load_Bad_File_Gives_Empty_Store_And_Leaves_File_Untouched(string name, byte[] bytes)
    {
        // The folder name holds a new GUID, so cases cannot meet each other's storage.dat, and
        // disposal removes it even when an assertion fails.
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");
        File.WriteAllBytes(path, bytes);

        Dictionary<string, object?> values = KeyValueFile.Load(path, out string? problem);

        // Assert.True is used for its message argument, which names the failing case.
        Assert.True(values.Count == 0, name);
        Assert.NotNull(problem);
        // Comparing the content shows that loading did not delete, repair or replace the file, so
        // the player's data can still be examined or recovered.
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void Try_Read_Survives_Thousands_Of_Mutated_Reference_Files()
    {
        byte[] level5 = Read(LEVEL5);
        // The fixed seed gives the same mutations on each run, so a failing round can be
        // reproduced.
        var random = new Random(1234);
        int stillReadable = 0;
        for (int round = 0; round < 5000; round++)
        {
            // Each round starts from a fresh clone; otherwise damage would pile up and later
            // rounds would test little but noise.
            byte[] bytes = (byte[])level5.Clone();
            // The upper bound is exclusive, giving 1 to 8 overwrites. Two may hit the same
            // position, and a new byte may equal the old one, so a round can leave the file
            // unchanged and readable.
            int changes = random.Next(1, 9);
            for (int i = 0; i < changes; i++)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }

            // Any escaping exception fails the test; a result must be a consistent pair.
            bool read = NrbfDictionaryReader.TryRead(bytes, out Dictionary<string, object?>? values, out string? problem);
            Assert.Equal(read, values is not null);
            // The rule runs one way: a failed read must give a reason, while a successful one may
            // or may not carry a problem text.
            Assert.True(read || problem is not null);
            stillReadable += read ? 1 : 0;
        }

        // Most single-byte changes land in type names, which must then be refused.
        Assert.InRange(stillReadable, 0, 2500);
    }

    private static byte[] WithInt32(byte[] bytes, int offset, int value)
    {
        // Overwrites the caller's array and returns that same array, so pass one that nothing else
        // uses.
        Int32Bytes(value).CopyTo(bytes, offset);
        return bytes;
    }

    private static byte[] RandomBytes(int seed, int length, bool keepHeader)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        if (keepHeader)
        {
            // The first 17 bytes are the stream header, a type byte and four ints. Keeping them
            // gets the noise past the header check and into record parsing.
            Read(LEVEL5).AsSpan(0, 17).CopyTo(bytes);
        }

        return bytes;
    }

    private static byte[] ReplaceAscii(byte[] bytes, string from, string to)
    {
        // Names are stored behind a length prefix. Equal lengths keep the prefixes and later
        // offsets valid, so the name itself is the only thing wrong.
        Assert.Equal(from.Length, to.Length);
        // Latin-1 maps each byte value to one character and back, so the binary parts survive the
        // round trip; UTF-8 would mangle them.
        string text = Encoding.Latin1.GetString(bytes);
        // Without a match the file would come back intact and the case would test a good file.
        Assert.Contains(from, text, StringComparison.Ordinal);
        return Encoding.Latin1.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    // The pair array declares `length` entries and fills them with one ObjectNullMultiple record.
    private static byte[] HugeNullArray(int length)
    {
        byte[] level5 = Read(LEVEL5);
        // The prefix e4 01 is 0x64 + (1 << 7) = 228, the byte length of the pair type name. The
        // result is about 1100 bytes long whatever length it declares, so a reader that allocates
        // from the declared length is caught out by a tiny file.
        return [.. level5[..ARRAY_LENGTH_OFFSET], .. Int32Bytes(length), 0x03, 0xe4, 0x01, .. s_pairTypeName, 0x0e, .. Int32Bytes(length), 0x0b];
    }

    private static byte[] DuplicateKey()
    {
        byte[] bytes = NrbfDictionaryWriter.Write(new Dictionary<string, object?> { ["A"] = 1, ["B"] = 2 });
        // A Dictionary cannot hold a duplicate, so the key is renamed in the bytes. The last 'B'
        // is the second key, since only its int value 2 and the end byte follow it.
        int b = Array.LastIndexOf(bytes, (byte)'B');
        bytes[b] = (byte)'A';
        return bytes;
    }

    // A chain of system class records, each with one object member holding the next; the last holds null.
    private static byte[] DeepObject(int depth)
    {
        var bytes = new List<byte>();
        for (int i = 0; i < depth; i++)
        {
            int id = 100 + i;
            if (i == 0)
            {
                // The first record defines class N with a single member x of type object, and its
                // id 100 serves as the metadata id for the rest of the chain.
                bytes.AddRange([0x04, .. Int32Bytes(id), 1, (byte)'N', .. Int32Bytes(1), 1, (byte)'x', 0x02]);
            }
            else
            {
                // Later records reuse that layout and need 9 bytes each, so 5000 levels fit in
                // about 45 KB. A reader that recursed per level could exhaust the stack.
                bytes.AddRange([0x01, .. Int32Bytes(id), .. Int32Bytes(100)]);
            }
        }

        bytes.Add(0x0a);
        bytes.Add(0x0b);
        return [.. bytes];
    }
}
