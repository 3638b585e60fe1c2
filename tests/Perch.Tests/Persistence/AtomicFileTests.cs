/*
 * Checks that AtomicFile.WriteAllBytes puts new content in a temporary file beside the target and
 * only then replaces the target, so a failure in between leaves the old file whole. An optional
 * callback runs between the two steps, which lets a test fail at that very point.
 * FolderSync.Flush, which reports success as a bool, is tested here too.
 */
using Perch.Persistence;
using static Perch.Tests.Persistence.SaveFileFixtures;

namespace Perch.Tests.Persistence;

public class AtomicFileTests
{
    [Fact]
    public void Write_All_Bytes_Crash_After_Temporary_Write_Keeps_Old_File_Whole()
    {
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");
        File.WriteAllBytes(path, [1, 2, 3]);
        byte[]? temporaryContent = null;

        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, [4, 5, 6, 7], temporaryPath =>
        {
            // The new bytes are on disk next to the target before anything is replaced.
            Assert.Equal(folder.Path, Path.GetDirectoryName(temporaryPath));
            // Kept for the check after the throw, since this is the moment at which the temporary
            // file is known to exist.
            temporaryContent = File.ReadAllBytes(temporaryPath);
            throw new IOException("simulated crash");
        }));

        Assert.Equal([4, 5, 6, 7], temporaryContent);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void Write_All_Bytes_Over_Stale_Temporary_File_Writes_Only_New_Content()
    {
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");
        // The leftover is far longer than the new content: writing 2 bytes over it without
        // truncating would leave 4998 stale ones behind them.
        File.WriteAllBytes(path + AtomicFile.TEMPORARY_SUFFIX, new byte[5000]);

        AtomicFile.WriteAllBytes(path, [9, 8]);

        Assert.Equal([9, 8], File.ReadAllBytes(path));
        Assert.False(File.Exists(path + AtomicFile.TEMPORARY_SUFFIX));
    }

    [Fact]
    public void Write_All_Bytes_Replaces_Existing_File()
    {
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");
        File.WriteAllBytes(path, new byte[100]);

        AtomicFile.WriteAllBytes(path, [1]);

        Assert.Equal([1], File.ReadAllBytes(path));
    }

    [Fact]
    public void Folder_Sync_Flushes_A_Real_Folder_And_Reports_A_Missing_One()
    {
        using var folder = new ScratchFolder();

        // Windows has no folder flush for ordinary programs; everywhere else the call must really succeed.
        Assert.Equal(!OperatingSystem.IsWindows(), FolderSync.Flush(folder.Path));
        // A missing folder gives false on every platform, not an exception.
        Assert.False(FolderSync.Flush(folder.File("missing")));
    }
}
