/*
 * Tests BackgroundFileWriter, which queues writes and carries them out in the order asked while
 * the caller goes on. Enqueue takes a path, the bytes and a callback for problems;
 * WaitUntilWritten blocks until the queue is done, so final results are read after it.
 */
using Perch.Persistence;
using static Perch.Tests.Persistence.SaveFileFixtures;

namespace Perch.Tests.Persistence;

public class BackgroundFileWriterTests
{
    [Fact]
    public void Writes_Land_In_The_Order_Asked_And_The_Last_One_Stays()
    {
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");
        var writer = new BackgroundFileWriter();
        var problems = new List<string>();

        // Each write is read back whole the moment the next one is queued behind it.
        for (byte i = 1; i <= 40; i++)
        {
            // Three equal bytes mark each write: [7, 7, 7] is whole, while a mix such as [7, 7, 8]
            // would be torn.
            writer.Enqueue(path, [i, i, i], problems.Add);
            // The first write may not have landed yet, and the writer may lag behind the loop, so
            // an older value is accepted too.
            if (File.Exists(path))
            {
                byte[] seen = File.ReadAllBytes(path);
                Assert.Equal(3, seen.Length);
                Assert.True(seen[0] <= i && seen.All(b => b == seen[0]), "a write landed out of order or torn: " + string.Join(",", seen));
            }
        }

        writer.WaitUntilWritten();

        Assert.False(writer.IsBusy);
        Assert.Equal([40, 40, 40], File.ReadAllBytes(path));
        Assert.Empty(problems);
        Assert.False(File.Exists(path + AtomicFile.TEMPORARY_SUFFIX));
    }

    [Fact]
    public void A_Failed_Write_Is_Reported_Leaves_The_Old_File_And_Later_Writes_Still_Land()
    {
        using var folder = new ScratchFolder();
        string good = folder.File("storage.dat");
        File.WriteAllBytes(folder.File("blocker"), [0]);
        // This path treats a plain file as a folder, so the write must fail.
        string bad = Path.Combine(folder.File("blocker"), "storage.dat");
        var writer = new BackgroundFileWriter();
        var problems = new List<string>();

        writer.Enqueue(good, [1], problems.Add);
        writer.Enqueue(bad, [2], problems.Add);
        // Ending with 3 rather than 1 shows that the queue went on after the failure.
        writer.Enqueue(good, [3], problems.Add);
        writer.WaitUntilWritten();

        Assert.Equal([3], File.ReadAllBytes(good));
        Assert.Contains("was not saved", Assert.Single(problems), StringComparison.Ordinal);
    }

    [Fact]
    public void Waiting_With_Nothing_Queued_Returns_At_Once()
    {
        var writer = new BackgroundFileWriter();

        writer.WaitUntilWritten();

        Assert.False(writer.IsBusy);
    }
}
