/*
 * Tests how a DataFolder is opened and how it hands out file paths. ForApplication creates the
 * folder, either at an override or under the user's local application data. OpenOrUnusable does
 * not throw when the folder can't be made, but returns one with IsUsable false and the reason in
 * Problem. GetFilePath accepts plain file names only.
 */
using Perch.Persistence;
using static Perch.Tests.Persistence.SaveFileFixtures;

namespace Perch.Tests.Persistence;

public class DataFolderTests
{
    [Fact]
    public void For_Application_With_Override_Uses_And_Creates_That_Folder()
    {
        using var scratch = new ScratchFolder();
        // Neither level exists yet, so the parent must be created too.
        string wanted = Path.Combine(scratch.Path, "nested", "data");

        DataFolder folder = DataFolder.ForApplication("Peckish", wanted);

        Assert.Equal(Path.GetFullPath(wanted), folder.FullPath);
        Assert.True(Directory.Exists(wanted));
        Assert.Equal(Path.Combine(folder.FullPath, "storage.dat"), folder.GetFilePath("storage.dat"));
    }

    [Fact]
    public void For_Application_Without_Override_Lives_In_Local_Application_Data()
    {
        // This test works in the user's real data folder, so a random name keeps it clear of
        // existing ones.
        string name = "Perch.Tests-" + Guid.NewGuid().ToString("N");
        DataFolder folder = DataFolder.ForApplication(name);
        try
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            Assert.Equal(Path.Combine(root, name), folder.FullPath);
            Assert.True(Directory.Exists(folder.FullPath));
        }
        finally
        {
            // This overload deletes empty folders only, so it would throw if opening the folder
            // had left anything inside.
            Directory.Delete(folder.FullPath);
        }
    }

    /// <summary>
    /// The backslash case counts on all platforms: Unix allows that character in a file name, so it
    /// has to be refused explicitly there.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../storage.dat")]
    [InlineData("sub/storage.dat")]
    [InlineData("sub\\storage.dat")]
    [InlineData("/etc/passwd")]
    [InlineData("nul\0.dat")]
    public void Get_File_Path_Refuses_Names_That_Leave_The_Folder(string fileName)
    {
        using var scratch = new ScratchFolder();
        var folder = new DataFolder(scratch.Path);

        // ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => folder.GetFilePath(fileName));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    public void Open_Or_Unusable_Folder_That_Cannot_Be_Made_Is_Unusable_With_A_Reason_And_Touches_Nothing(string kind)
    {
        using var scratch = new ScratchFolder();
        string file = scratch.File("progress.txt");
        File.WriteAllText(file, "keep");
        // A folder can be blocked in two ways: its own path is a file, or its parent is.
        string wanted = kind == "a file" ? file : Path.Combine(file, "data");

        DataFolder folder = DataFolder.OpenOrUnusable("Peckish", wanted);

        Assert.False(folder.IsUsable);
        Assert.Equal(Path.GetFullPath(wanted), folder.FullPath);
        Assert.Contains(Path.GetFullPath(wanted), folder.Problem, StringComparison.Ordinal);
        Assert.Equal("keep", File.ReadAllText(file));
    }

    [Fact]
    public void Open_Or_Unusable_Good_Folder_Is_Usable()
    {
        using var scratch = new ScratchFolder();

        DataFolder folder = DataFolder.OpenOrUnusable("Peckish", Path.Combine(scratch.Path, "data"));

        Assert.True(folder.IsUsable);
        Assert.Null(folder.Problem);
        Assert.True(Directory.Exists(folder.FullPath));
    }
}
