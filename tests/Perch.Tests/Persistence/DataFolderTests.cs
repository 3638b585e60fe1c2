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
}
