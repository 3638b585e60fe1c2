/*
 * Checks the storage service against real files: what it reads, when it writes and what it does
 * with files it can't use. StorageFolder supplies a separate folder per test, and each NewRun
 * creates a new engine and service that read the folder afresh, which plays a restart. Values live
 * in memory until a save, so tests look at the disk through a new run, KeyValueFile or the raw
 * bytes.
 */
using Peckish.Framework;
using Perch.Core;
using Perch.Persistence;

namespace Peckish.Tests.Framework;

public sealed class StorageServiceTests : IDisposable
{
    private readonly StorageFolder _store = new();

    public void Dispose() => _store.Dispose();

    [Theory]
    [InlineData("storage-level5.dat")]
    [InlineData("storage-level5-classic-runtime.dat")]
    public void Reference_Files_Read_As_Level_Five(string fixture)
    {
        Directory.CreateDirectory(_store.Folder);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "framework", "Fixtures", fixture), _store.StoragePath);

        // The default of 1 differs from the stored 5, so a file that fails to read can't pass.
        Assert.Equal(5, _store.NewRun().Get(StorageKeys.LEVEL, 1));
    }

    [Fact]
    public void A_Background_Save_Writes_The_Same_Bytes_As_A_Plain_Save_And_Keeps_The_Order()
    {
        IStorageService storage = _store.NewRun();
        storage.Set(StorageKeys.LEVEL, 7);
        storage.Set("Stars7", 3);
        storage.Save();
        byte[] plain = File.ReadAllBytes(_store.StoragePath);
        // With the file gone, the bytes compared at the end must come from a later save.
        File.Delete(_store.StoragePath);

        storage.SaveInBackground();

        // A later change queued behind it, then a plain save, which waits for the queue before it writes.
        storage.Set(StorageKeys.LEVEL, 8);
        storage.SaveInBackground();
        storage.Set(StorageKeys.LEVEL, 9);
        storage.Save();
        // If the queued save of 8 landed after the plain save, this would read 8.
        Assert.Equal(9, _store.NewRun().Get(StorageKeys.LEVEL, 1));

        // Restores the content of the first save, so the two ways of saving can be compared byte
        // by byte.
        storage.Set(StorageKeys.LEVEL, 7);
        storage.SaveInBackground();
        // The background write may still be under way, so the file must not be read before this
        // returns.
        storage.WaitForSaves();
        Assert.Equal(plain, File.ReadAllBytes(_store.StoragePath));
    }

    /// <summary>
    /// The description is passed along only to name the failing case.
    /// </summary>
    public static TheoryData<string, byte[]> HostileFiles => new()
    {
        { "empty file", [] },
        { "random bytes", RandomBytes(2048) },
        { "truncated reference file", StorageFolder.Fixture("storage-level5.dat")[..600] },
        { "huge file", new byte[200_000] },
        { "reference file with its value record broken", [.. StorageFolder.Fixture("storage-level5.dat")[..0x552], 0x09, 0x63, 0, 0, 0, 0x0b] },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Unusable_File_Gives_An_Empty_Store_And_Is_Kept_Aside_By_The_Next_Save(string description, byte[] content)
    {
        Directory.CreateDirectory(_store.Folder);
        File.WriteAllBytes(_store.StoragePath, content);

        IStorageService storage = _store.NewRun();

        Assert.True(storage.Get(StorageKeys.LEVEL, 1) == 1, description);
        // Reading must leave the unusable file alone; only the save below may replace it.
        Assert.Equal(content, File.ReadAllBytes(_store.StoragePath));
        storage.Save();
        Assert.Empty(KeyValueFile.Load(_store.StoragePath));
        Assert.NotEqual(content, File.ReadAllBytes(_store.StoragePath));

        // An empty file holds nothing worth keeping, and must not replace an older kept-aside file.
        Assert.Equal(content.Length > 0, File.Exists(_store.AsidePath));
        if (content.Length > 0)
        {
            Assert.Equal(content, File.ReadAllBytes(_store.AsidePath));
        }
    }

    [Fact]
    public void Unusable_Folder_Gives_An_Empty_Store_And_Saves_Nothing()
    {
        Directory.CreateDirectory(_store.Folder);
        string file = Path.Combine(_store.Folder, "not-a-folder");
        // A plain file sits where the folder should be, so no storage file can be created under
        // that path.
        File.WriteAllBytes(file, [7]);
        Engine engine = _store.NewEngine();
        DataFolder unusable = DataFolder.OpenOrUnusable("Peckish", file);
        Assert.False(unusable.IsUsable);
        engine.GetSystem<GameEnvironment>().Configure(unusable);
        IStorageService storage = engine.CreateObject("Storage").AddComponent<StorageService>();

        storage.Set(StorageKeys.LEVEL, 4);
        storage.Save();

        // Set still works in memory for this run. The save neither throws nor logs a storage line,
        // unlike a save that fails in a usable folder.
        Assert.Equal(4, storage.Get(StorageKeys.LEVEL, 1));
        Assert.Equal([7], File.ReadAllBytes(file));
        Assert.False(_store.Log.Contains("STORAGE:"));
    }

    [Fact]
    public void Set_And_Save_Is_Read_By_The_Next_Run_While_Set_Without_Save_Is_Lost()
    {
        IStorageService first = _store.NewRun();
        Assert.Equal(1, first.Get(StorageKeys.LEVEL, 1));
        first.Set(StorageKeys.LEVEL, 5);
        first.Save();
        first.Set(StorageKeys.LEVEL, 6);

        // The 6 was only in the first service's memory, so the new run sees the last saved value,
        // 5.
        Assert.Equal(5, _store.NewRun().Get(StorageKeys.LEVEL, 1));
    }

    [Fact]
    public void Save_After_Set_Puts_Every_Set_On_Disk_At_Once()
    {
        IStorageService storage = _store.NewRun();
        storage.SaveAfterSet = true;

        storage.Set("Coins", 12);

        Assert.Equal(12, KeyValueFile.Load(_store.StoragePath)["Coins"]);
    }

    [Fact]
    public void Get_Returns_The_Callers_Default_For_Absent_Keys_And_For_A_Value_Of_Another_Type()
    {
        IStorageService storage = _store.NewRun();
        storage.Set(StorageKeys.LEVEL, "seven");

        Assert.Equal("none", storage.Get(StorageKeys.SHOP, "none"));
        Assert.Equal(2.5f, storage.Get("Speed", 2.5f));
        // Asking for an int where text is stored gives the caller's default and logs the mismatch,
        // but must not discard the value: the next line still reads it as text.
        Assert.Equal(1, storage.Get(StorageKeys.LEVEL, 1));
        Assert.Equal("seven", storage.Get(StorageKeys.LEVEL, "x"));
        Assert.True(_store.Log.Contains("\"Level\" holds a String"));
    }

    [Fact]
    public void Set_On_An_Existing_Key_Replaces_The_Value_Also_With_Another_Type()
    {
        IStorageService storage = _store.NewRun();
        storage.Set("Key", 3);
        storage.Set("Key", true);
        storage.Save();

        Assert.True(_store.NewRun().Get("Key", false));
    }

    [Fact]
    public void Value_The_File_Cannot_Hold_Fails_The_Save_And_Keeps_The_Previous_File()
    {
        IStorageService storage = _store.NewRun();
        storage.Set(StorageKeys.LEVEL, 4);
        storage.Save();
        // The file format can't hold a Vector3, so the whole save fails. It must do so without
        // throwing and before the old file is harmed, which is why Level is still readable.
        storage.Set("Position", new System.Numerics.Vector3(1, 2, 3));

        storage.Save();

        Assert.Equal(4, KeyValueFile.Load(_store.StoragePath)["Level"]);
        Assert.True(_store.Log.Contains("STORAGE:"));
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The constant seed yields the same bytes on each run, so a failing case can be repeated.
        new Random(7).NextBytes(bytes);
        bytes[0] = 0;
        return bytes;
    }
}
