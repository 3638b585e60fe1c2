namespace Perch.Tests.Persistence;

/// <summary>The reference save files next to the test assembly, and byte-level helpers for making bad ones.</summary>
internal static class SaveFileFixtures
{
    public const string EMPTY = "storage-empty.dat";
    public const string LEVEL5 = "storage-level5.dat";
    public const string LEVEL5_CLASSIC_RUNTIME = "storage-level5-classic-runtime.dat";

    // Offsets in storage-level5.dat.
    public const int HASH_SIZE_OFFSET = 0x2b1;
    public const int ARRAY_LENGTH_OFFSET = 0x361;
    public const int PAIR_OFFSET = 0x44c;
    public const int KEY_OFFSET = 0x547;
    public const int VALUE_OFFSET = 0x552;
    public const int MESSAGE_END_OFFSET = 0x558;

    // Offset in storage-empty.dat.
    public const int EMPTY_HASH_SIZE_OFFSET = 0x1ba;

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Persistence", "Fixtures", name));

    /// <summary>storage-level5.dat with bytes [start, end) replaced by <paramref name="replacement"/>.</summary>
    public static byte[] Level5With(int start, int end, params byte[] replacement)
    {
        byte[] level5 = Read(LEVEL5);
        return [.. level5.AsSpan(0, start), .. replacement, .. level5.AsSpan(end)];
    }

    public static byte[] Int32Bytes(int value) => BitConverter.GetBytes(value);

    /// <summary>A fresh scratch folder under the temp folder, removed on dispose.</summary>
    public sealed class ScratchFolder : IDisposable
    {
        public ScratchFolder()
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "perch-tests-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
