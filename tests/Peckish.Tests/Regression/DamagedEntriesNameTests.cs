using Peckish.Framework;
using Peckish.Tests.Framework;
using Perch.Persistence;

namespace Peckish.Tests.Regression;

/// <summary>A save whose entries' name has one bit flipped once read as a clean empty store and was overwritten.</summary>
public sealed class DamagedEntriesNameTests : IDisposable
{
    private readonly StorageFolder _store = new();

    public void Dispose() => _store.Dispose();

    [Fact]
    public void Flipped_Bit_In_The_Entries_Name_Is_Unreadable_Kept_Aside_And_Progress_Not_Overwritten()
    {
        // One bit of the last letter of "KeyValuePairs" flipped.
        byte[] damaged = StorageFolder.Fixture("storage-level5.dat");
        int name = System.Text.Encoding.Latin1.GetString(damaged).IndexOf("KeyValuePairs", StringComparison.Ordinal);
        damaged[name + "KeyValuePair".Length] ^= 0x01;
        Directory.CreateDirectory(_store.Folder);
        File.WriteAllBytes(_store.StoragePath, damaged);
        File.WriteAllBytes(_store.AsidePath, [1, 2, 3]);

        IStorageService storage = _store.NewRun();
        Assert.True(_store.Log.Contains("unknown member 'KeyValuePairr'"));
        storage.Set(StorageKeys.LEVEL, 2);
        storage.Save();

        Assert.Equal(damaged, File.ReadAllBytes(_store.AsidePath));
        Assert.Equal(2, KeyValueFile.Load(_store.StoragePath)[StorageKeys.LEVEL]);
        Assert.True(_store.Log.Contains("kept as '" + _store.AsidePath + "'"));

        // Later saves have nothing left to keep aside.
        storage.Set(StorageKeys.LEVEL, 3);
        storage.Save();
        Assert.Equal(damaged, File.ReadAllBytes(_store.AsidePath));
    }
}
