using Peckish.Framework;
using Perch.Core;
using Perch.Persistence;

namespace Peckish.Tests.Framework;

public sealed class StorageServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "peckish-storage-" + Guid.NewGuid().ToString("N"));
    private readonly List<Engine> _engines = [];
    private readonly MemoryLogSink _log = new();

    public StorageServiceTests() => GameHarness.ResetClassWideState();

    private string StoragePath => Path.Combine(_folder, "storage.dat");

    private string AsidePath => StoragePath + ".bad";

    public void Dispose()
    {
        _engines.ForEach(e => e.Dispose());
        GameHarness.ResetClassWideState();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("storage-level5.dat")]
    [InlineData("storage-level5-classic-runtime.dat")]
    public void Reference_Files_Read_As_Level_Five(string fixture)
    {
        Directory.CreateDirectory(_folder);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "framework", "Fixtures", fixture), StoragePath);

        Assert.Equal(5, NewRun().Get(StorageKeys.Level, 1));
    }

    public static TheoryData<string, byte[]> HostileFiles => new()
    {
        { "empty file", [] },
        { "random bytes", RandomBytes(2048) },
        { "truncated reference file", Fixture("storage-level5.dat")[..600] },
        { "huge file", new byte[200_000] },
        { "reference file with its value record broken", [.. Fixture("storage-level5.dat")[..0x552], 0x09, 0x63, 0, 0, 0, 0x0b] },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Unusable_File_Gives_An_Empty_Store_And_Is_Kept_Aside_By_The_Next_Save(string description, byte[] content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(StoragePath, content);

        IStorageService storage = NewRun();

        Assert.True(storage.Get(StorageKeys.Level, 1) == 1, description);
        Assert.Equal(content, File.ReadAllBytes(StoragePath));
        storage.Save();
        Assert.Empty(KeyValueFile.Load(StoragePath));
        Assert.NotEqual(content, File.ReadAllBytes(StoragePath));

        // An empty file holds nothing worth keeping, and must not replace an older kept-aside file.
        Assert.Equal(content.Length > 0, File.Exists(AsidePath));
        if (content.Length > 0)
        {
            Assert.Equal(content, File.ReadAllBytes(AsidePath));
        }
    }

    [Fact]
    public void Flipped_Bit_In_The_Entries_Name_Is_Unreadable_Kept_Aside_And_Progress_Not_Overwritten()
    {
        // One bit of "KeyValuePairs" flipped: the file used to read as a clean empty store.
        byte[] damaged = Fixture("storage-level5.dat");
        int name = System.Text.Encoding.Latin1.GetString(damaged).IndexOf("KeyValuePairs", StringComparison.Ordinal);
        damaged[name + "KeyValuePair".Length] ^= 0x01;
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(StoragePath, damaged);
        File.WriteAllBytes(AsidePath, [1, 2, 3]);

        IStorageService storage = NewRun();
        Assert.True(_log.Contains("unknown member 'KeyValuePairr'"));
        storage.Set(StorageKeys.Level, 2);
        storage.Save();

        Assert.Equal(damaged, File.ReadAllBytes(AsidePath));
        Assert.Equal(2, KeyValueFile.Load(StoragePath)[StorageKeys.Level]);
        Assert.True(_log.Contains("kept as '" + AsidePath + "'"));

        // Later saves have nothing left to keep aside.
        storage.Set(StorageKeys.Level, 3);
        storage.Save();
        Assert.Equal(damaged, File.ReadAllBytes(AsidePath));
    }

    [Fact]
    public void Unusable_Folder_Gives_An_Empty_Store_And_Saves_Nothing()
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "not-a-folder");
        File.WriteAllBytes(file, [7]);
        var engine = new Engine(new EngineOptions { LogSinks = [_log] });
        _engines.Add(engine);
        DataFolder unusable = DataFolder.OpenOrUnusable("Peckish", file);
        Assert.False(unusable.IsUsable);
        engine.GetSystem<GameEnvironment>().Configure(unusable);
        IStorageService storage = engine.CreateObject("Storage").AddComponent<StorageService>();

        storage.Set(StorageKeys.Level, 4);
        storage.Save();

        Assert.Equal(4, storage.Get(StorageKeys.Level, 1));
        Assert.Equal([7], File.ReadAllBytes(file));
        Assert.False(_log.Contains("STORAGE:"));
    }

    [Fact]
    public void Set_And_Save_Is_Read_By_The_Next_Run_While_Set_Without_Save_Is_Lost()
    {
        IStorageService first = NewRun();
        Assert.Equal(1, first.Get(StorageKeys.Level, 1));
        first.Set(StorageKeys.Level, 5);
        first.Save();
        first.Set(StorageKeys.Level, 6);

        Assert.Equal(5, NewRun().Get(StorageKeys.Level, 1));
    }

    [Fact]
    public void Save_After_Set_Puts_Every_Set_On_Disk_At_Once()
    {
        IStorageService storage = NewRun();
        storage.SaveAfterSet = true;

        storage.Set("Coins", 12);

        Assert.Equal(12, KeyValueFile.Load(StoragePath)["Coins"]);
    }

    [Fact]
    public void Get_Returns_The_Callers_Default_For_Absent_Keys_And_For_A_Value_Of_Another_Type()
    {
        IStorageService storage = NewRun();
        storage.Set(StorageKeys.Level, "seven");

        Assert.Equal("none", storage.Get(StorageKeys.Shop, "none"));
        Assert.Equal(2.5f, storage.Get("Speed", 2.5f));
        Assert.Equal(1, storage.Get(StorageKeys.Level, 1));
        Assert.Equal("seven", storage.Get(StorageKeys.Level, "x"));
        Assert.True(_log.Contains("\"Level\" holds a String"));
    }

    [Fact]
    public void Set_On_An_Existing_Key_Replaces_The_Value_Also_With_Another_Type()
    {
        IStorageService storage = NewRun();
        storage.Set("Key", 3);
        storage.Set("Key", true);
        storage.Save();

        Assert.True(NewRun().Get("Key", false));
    }

    [Fact]
    public void Value_The_File_Cannot_Hold_Fails_The_Save_And_Keeps_The_Previous_File()
    {
        IStorageService storage = NewRun();
        storage.Set(StorageKeys.Level, 4);
        storage.Save();
        storage.Set("Position", new System.Numerics.Vector3(1, 2, 3));

        storage.Save();

        Assert.Equal(4, KeyValueFile.Load(StoragePath)["Level"]);
        Assert.True(_log.Contains("STORAGE:"));
    }

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "framework", "Fixtures", name));

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(7).NextBytes(bytes);
        bytes[0] = 0;
        return bytes;
    }

    private IStorageService NewRun()
    {
        var engine = new Engine(new EngineOptions { LogSinks = [_log] });
        _engines.Add(engine);
        engine.GetSystem<GameEnvironment>().Configure(new DataFolder(_folder));
        return engine.CreateObject("Storage").AddComponent<StorageService>();
    }
}
