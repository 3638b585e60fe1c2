/*
 * Checks how AnalyticsOutbox appends events to a file as lines of JSON, and when it turns them
 * away. xUnit builds a new instance for each test, so the constructor's temporary folder and log
 * sink belong to one test, and Dispose removes the folder after it. The tests judge by the
 * returned bool, by the file on disk and by the warnings that reach the sink through the engine
 * log.
 */
using System.Text.Json;
using Perch.Core;
using Perch.Platform;

namespace Perch.Tests.Platform;

public sealed class AnalyticsOutboxTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "perch-outbox-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly EngineLog _engineLog = new();

    public AnalyticsOutboxTests()
    {
        Directory.CreateDirectory(_folder);
        _engineLog.AddSink(_log);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Append_Event_Writes_One_Json_Line_With_Service_Fields_And_Time()
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_folder, AnalyticsOutbox.FILE_NAME), _engineLog);

        Assert.True(outbox.AppendEvent("progression", json => json.WriteString("status", "Start")));
        Assert.True(outbox.AppendEvent("app", json => json.WriteNumber("Level", 3)));

        string[] lines = File.ReadAllLines(outbox.Path);
        Assert.Equal(2, lines.Length);
        JsonElement first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("progression", first.GetProperty("service").GetString());
        Assert.Equal("Start", first.GetProperty("status").GetString());
        // Only the presence of the time is checked, since its value differs from run to run.
        Assert.True(first.TryGetProperty("time", out _));
    }

    [Fact]
    public void A_Full_Outbox_Drops_New_Events_And_Says_So_Once()
    {
        string path = Path.Combine(_folder, AnalyticsOutbox.FILE_NAME);
        // Fills the file to exactly MAX_BYTES: MAX_BYTES - 1 one-byte letters plus the newline,
        // with no byte order mark from WriteAllText.
        File.WriteAllText(path, new string('x', (int)AnalyticsOutbox.MAX_BYTES - 1) + "\n");
        var outbox = new AnalyticsOutbox(path, _engineLog);

        Assert.False(outbox.Append("{\"service\":\"app\"}"));
        Assert.False(outbox.Append("{\"service\":\"app\"}"));

        Assert.Equal(AnalyticsOutbox.MAX_BYTES, new FileInfo(path).Length);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("outbox is full", StringComparison.Ordinal));
    }

    [Fact]
    public void Just_Under_The_Cap_An_Event_Still_Goes_In()
    {
        string path = Path.Combine(_folder, AnalyticsOutbox.FILE_NAME);
        // Leaves the file one byte short of MAX_BYTES. Even the two bytes of "{}" pass the cap,
        // yet the append must succeed, so the size before the write decides.
        File.WriteAllText(path, new string('x', (int)AnalyticsOutbox.MAX_BYTES - 2) + "\n");
        var outbox = new AnalyticsOutbox(path, _engineLog);

        Assert.True(outbox.Append("{}"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void An_Outbox_That_Cannot_Be_Written_Drops_Events_With_One_Warning()
    {
        // The outbox path names a folder: every append fails.
        string path = Path.Combine(_folder, "taken");
        Directory.CreateDirectory(path);
        var outbox = new AnalyticsOutbox(path, _engineLog);

        Assert.False(outbox.Append("{}"));
        Assert.False(outbox.Append("{}"));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void An_Event_Of_Two_Lines_Is_Refused()
    {
        var outbox = new AnalyticsOutbox(Path.Combine(_folder, AnalyticsOutbox.FILE_NAME), _engineLog);

        // A line break inside an event would split it over two lines, and readers take each line
        // as one event.
        Assert.Throws<ArgumentException>(() => outbox.Append("{}\n{}"));
    }
}
