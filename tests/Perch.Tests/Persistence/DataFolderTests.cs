using Perch.Persistence;
using static Perch.Tests.Persistence.SaveFileFixtures;

namespace Perch.Tests.Persistence;

public class DataFolderTests
{
    [Fact]
    public void ForApplication_WithOverride_UsesAndCreatesThatFolder()
    {
        using var scratch = new ScratchFolder();
        string wanted = Path.Combine(scratch.Path, "nested", "data");

        DataFolder folder = DataFolder.ForApplication("Peckish", wanted);

        Assert.Equal(Path.GetFullPath(wanted), folder.FullPath);
        Assert.True(Directory.Exists(wanted));
        Assert.Equal(Path.Combine(folder.FullPath, "storage.dat"), folder.GetFilePath("storage.dat"));
    }

    [Fact]
    public void ForApplication_WithoutOverride_LivesInLocalApplicationData()
    {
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
            Directory.Delete(folder.FullPath);
        }
    }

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
    public void GetFilePath_Refuses_NamesThatLeaveTheFolder(string fileName)
    {
        using var scratch = new ScratchFolder();
        var folder = new DataFolder(scratch.Path);

        Assert.ThrowsAny<ArgumentException>(() => folder.GetFilePath(fileName));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("under a file")]
    public void OpenOrUnusable_FolderThatCannotBeMade_IsUnusable_WithAReason_AndTouchesNothing(string kind)
    {
        using var scratch = new ScratchFolder();
        string file = scratch.File("progress.txt");
        File.WriteAllText(file, "keep");
        string wanted = kind == "a file" ? file : Path.Combine(file, "data");

        DataFolder folder = DataFolder.OpenOrUnusable("Peckish", wanted);

        Assert.False(folder.IsUsable);
        Assert.Equal(Path.GetFullPath(wanted), folder.FullPath);
        Assert.Contains(Path.GetFullPath(wanted), folder.Problem, StringComparison.Ordinal);
        Assert.Equal("keep", File.ReadAllText(file));
    }

    [Fact]
    public void OpenOrUnusable_GoodFolder_IsUsable()
    {
        using var scratch = new ScratchFolder();

        DataFolder folder = DataFolder.OpenOrUnusable("Peckish", Path.Combine(scratch.Path, "data"));

        Assert.True(folder.IsUsable);
        Assert.Null(folder.Problem);
        Assert.True(Directory.Exists(folder.FullPath));
    }
}
