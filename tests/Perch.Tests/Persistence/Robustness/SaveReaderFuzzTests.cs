using System.Diagnostics;
using Perch.Persistence;
using static Perch.Tests.Persistence.SaveFileFixtures;

namespace Perch.Tests.Persistence.Robustness;

/// <summary>
/// The save reader against damaged copies of the reference files, as disks and copies produce them:
/// flipped bits, overwritten bytes, cuts, insertions and lost runs of bytes.
/// </summary>
/// <remarks>
/// The seed is fixed so a failure repeats. PERCH_FUZZ_ROUNDS raises the number of cases per file for a long run
/// (for example 100000); CI runs the default.
/// </remarks>
public class SaveReaderFuzzTests
{
    private const int DEFAULT_ROUNDS = 3000;

    // Far above the ~60 µs a read takes: only a hang or a runaway allocation gets here.
    private static readonly TimeSpan s_slowestRead = TimeSpan.FromSeconds(2);

    [Theory]
    [InlineData(LEVEL5, 1)]
    [InlineData(LEVEL5_CLASSIC_RUNTIME, 2)]
    [InlineData(EMPTY, 3)]
    public void Try_Read_Mutated_File_Never_Throws_Never_Hangs_Never_Loses_Entries_Quietly(string fixture, int seed)
    {
        byte[] original = Read(fixture);
        Assert.True(NrbfDictionaryReader.TryRead(original, out Dictionary<string, object?>? expected, out _));
        var random = new Random(seed);
        int rounds = Rounds();
        var watch = new Stopwatch();
        for (int round = 0; round < rounds; round++)
        {
            byte[] bytes = Mutate(original, random, out string mutation);

            watch.Restart();
            bool read = NrbfDictionaryReader.TryRead(bytes, out Dictionary<string, object?>? values, out string? problem);
            watch.Stop();

            string label = $"round {round}: {mutation}";
            Assert.True(watch.Elapsed < s_slowestRead, $"{label} took {watch.Elapsed.TotalMilliseconds:F0} ms");
            Assert.Equal(read, values is not null);
            Assert.True(read || !string.IsNullOrEmpty(problem), label);

            // A file that held entries must never come back as a store with fewer keys and no word about it:
            // the game would start from level 1 and overwrite the player's progress.
            if (read && problem is null && !bytes.AsSpan().SequenceEqual(original))
            {
                Assert.True(values!.Count >= expected!.Count, $"{label} read as {values.Count} entries instead of {expected.Count}");
            }
        }
    }

    private static int Rounds() =>
        int.TryParse(Environment.GetEnvironmentVariable("PERCH_FUZZ_ROUNDS"), out int rounds) && rounds > 0 ? rounds : DEFAULT_ROUNDS;

    private static byte[] Mutate(byte[] original, Random random, out string mutation)
    {
        var bytes = new List<byte>(original);
        int at = random.Next(bytes.Count);
        switch (random.Next(5))
        {
            case 0:
                int flips = random.Next(1, 9);
                for (int i = 0; i < flips; i++)
                {
                    int bit = random.Next(bytes.Count * 8);
                    bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                }

                mutation = $"{flips} bits flipped";
                break;
            case 1:
                int changes = random.Next(1, 9);
                for (int i = 0; i < changes; i++)
                {
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                }

                mutation = $"{changes} bytes overwritten";
                break;
            case 2:
                bytes.RemoveRange(at, bytes.Count - at);
                mutation = $"cut at {at}";
                break;
            case 3:
                int inserted = random.Next(1, 17);
                for (int i = 0; i < inserted; i++)
                {
                    bytes.Insert(at, (byte)random.Next(256));
                }

                mutation = $"{inserted} bytes inserted at {at}";
                break;
            default:
                int lost = Math.Min(random.Next(1, 65), bytes.Count - at);
                bytes.RemoveRange(at, lost);
                mutation = $"{lost} bytes lost at {at}";
                break;
        }

        return [.. bytes];
    }
}
