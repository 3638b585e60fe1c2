/*
 * Tests KeyValueFile, which saves a dictionary to disk and loads it back. Load gives a usable
 * dictionary even for a missing or damaged file, and Save returns false with a message when a
 * value can't be stored. The LEVEL5 fixture serves both as the expected bytes and as the old file
 * that a failed save must leave untouched.
 */
using Perch.Persistence;
using static Perch.Tests.Persistence.SaveFileFixtures;

namespace Perch.Tests.Persistence;

public class KeyValueFileTests
{
    [Fact]
    public void Load_Missing_File_Gives_Empty_Store_Without_Problem_And_Creates_Nothing()
    {
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");

        Dictionary<string, object?> values = KeyValueFile.Load(path, out string? problem);

        Assert.Empty(values);
        Assert.Null(problem);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Save_Then_Load_Gives_Same_Entries_And_Reference_Bytes()
    {
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");

        Assert.True(KeyValueFile.Save(path, new Dictionary<string, object?> { ["Level"] = 5 }, out string? problem), problem);

        // Loading back the same value is not enough: the bytes must equal the reference file.
        Assert.Equal(Read(LEVEL5), File.ReadAllBytes(path));
        Assert.Equal(5, KeyValueFile.Load(path)["Level"]);
        Assert.False(File.Exists(path + AtomicFile.TEMPORARY_SUFFIX));
    }

    [Fact]
    public void Save_Replaces_Damaged_File_With_Readable_One()
    {
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");
        // Keeps only the first 700 bytes. Load must still return a dictionary that can be changed
        // and saved over the damage.
        File.WriteAllBytes(path, Read(LEVEL5)[..700]);
        Dictionary<string, object?> values = KeyValueFile.Load(path);

        values["Level"] = 2;
        Assert.True(KeyValueFile.Save(path, values));

        Assert.Equal(2, KeyValueFile.Load(path)["Level"]);
    }

    [Fact]
    public void Save_Creates_Missing_Folders()
    {
        using var folder = new ScratchFolder();
        string path = Path.Combine(folder.Path, "a", "b", "storage.dat");

        Assert.True(KeyValueFile.Save(path, new Dictionary<string, object?> { ["Level"] = 3 }));

        Assert.Equal(3, KeyValueFile.Load(path)["Level"]);
    }

    [Fact]
    public void Save_Unsupported_Value_Reports_False_And_Keeps_Old_File()
    {
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");
        File.WriteAllBytes(path, Read(LEVEL5));

        // Level alone could be saved, but one unsupported value refuses the whole save: the file
        // keeps Level 5, and the message names the key at fault.
        bool saved = KeyValueFile.Save(path, new Dictionary<string, object?> { ["Level"] = 6, ["When"] = DateTime.Now }, out string? problem);

        Assert.False(saved);
        Assert.Contains("'When'", problem, StringComparison.Ordinal);
        Assert.Equal(Read(LEVEL5), File.ReadAllBytes(path));
    }

    [Fact]
    public void Save_Crash_Before_Replace_Keeps_Old_File_Whole()
    {
        using var folder = new ScratchFolder();
        string path = folder.File("storage.dat");
        File.WriteAllBytes(path, Read(LEVEL5));

        // The callback runs before the old file is replaced, so throwing there imitates a crash at
        // that point.
        Assert.Throws<SimulatedCrashException>(() => KeyValueFile.Save(path, new Dictionary<string, object?> { ["Level"] = 6 }, out _, _ => throw new SimulatedCrashException()));

        Assert.Equal(5, KeyValueFile.Load(path)["Level"]);
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so with a type of its own the test passes only if the
    /// callback's exception leaves Save uncaught.
    /// </summary>
    private sealed class SimulatedCrashException : Exception;
}
