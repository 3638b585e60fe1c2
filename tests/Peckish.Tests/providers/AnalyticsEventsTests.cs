/*
 * Checks what the game reports to analytics when a level starts, is won or is lost. The first two
 * tests play a level in a GameHarness and compare the log lines with the events in the outbox
 * file, where each line is one JSON event. The remaining tests call the parts directly: the name
 * given to a level in progression events, and an outbox filled by the two clients, which must not
 * contain the keys.
 */
using System.Text.Json;
using Peckish.Framework;
using Peckish.Providers;
using Perch.Platform;

namespace Peckish.Tests.FeedbackServices;

public sealed class AnalyticsEventsTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case and owned by this class; its DataDir holds the outbox file
    /// that the tests read.
    /// </summary>
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Level_Seven_Won_Logs_The_Line_And_Queues_The_App_Event_Then_The_Progression_Event()
    {
        _game.WriteStoredLevel(7);
        _game.Start(startScene: 4);
        _game.Tick();

        Services.Game.Victory();

        Assert.Contains("Analytics. Level 7: Complete", _game.Log.Lines);
        List<JsonElement> events = ReadOutbox();
        // Counted from the end, because events from before the victory may come first in the file.
        // The order is part of the check: the app event is written before the progression event.
        JsonElement app = events[^2];
        Assert.Equal("app", app.GetProperty("service").GetString());
        Assert.Equal("level_complete", app.GetProperty("event").GetString());
        Assert.Equal(1.0, app.GetProperty("valueToSum").GetDouble());
        Assert.Equal(7, app.GetProperty("parameters").GetProperty("Level").GetInt32());
        JsonElement progression = events[^1];
        Assert.Equal("progression", progression.GetProperty("service").GetString());
        Assert.Equal("Complete", progression.GetProperty("status").GetString());
        Assert.Equal("level_007", progression.GetProperty("progression01").GetString());
    }

    /// <summary>
    /// A restart counts as a new start of the level that was lost, so both Start lines carry level
    /// 3 and the number does not move on.
    /// </summary>
    [Fact]
    public void Lost_Then_Restarted_Sends_Start_Fail_Start_With_The_Same_Level()
    {
        // The stored level is written before the game starts, so that the game picks it up from
        // there.
        _game.WriteStoredLevel(3);
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();
        Services.Game.Defeat();

        _game.Tap(Services.UI.Defeat.restartButton);
        _game.TickUntilSettled();

        string[] lines = [.. _game.Log.Lines.Where(l => l.StartsWith("Analytics.", StringComparison.Ordinal))];
        Assert.Equal(["Analytics. Level 3: Start", "Analytics. Level 3: Fail", "Analytics. Level 3: Start"], lines);
        // Each report goes to two services; keeping only the "app" lines leaves one event per step
        // to compare.
        string[] appEvents = [.. ReadOutbox().Where(e => e.GetProperty("service").GetString() == "app").Select(e => e.GetProperty("event").GetString()!)];
        Assert.Equal(["level_started", "level_failed", "level_started"], appEvents);
    }

    /// <summary>
    /// Three digits are a minimum width, not a limit: 12 becomes level_012, while 1234 stays whole
    /// as level_1234.
    /// </summary>
    [Theory]
    [InlineData(1, "level_001")]
    [InlineData(12, "level_012")]
    [InlineData(123, "level_123")]
    [InlineData(1000, "level_1000")]
    [InlineData(1234, "level_1234")]
    public void Progression_Name_Pads_To_Three_Digits_And_Never_Drops_Digits(int level, string expected) =>
        Assert.Equal(expected, AnalyticsEvents.ProgressionName(level));

    [Fact]
    public void Outbox_Never_Holds_The_Keys()
    {
        // The strings are made up to be easy to find, so a plain text search of the file shows
        // whether one got in.
        var settings = new AnalyticsSettings { AppId = "app-123", GameKey = "game-key-456", SecretKey = "secret-789" };
        string path = Path.Combine(_game.DataDir, "outbox.jsonl");
        var outbox = new AnalyticsOutbox(path, new Perch.Core.EngineLog());
        var progression = new ProgressionEventsClient();
        var app = new AppEventsClient();
        progression.Initialize(outbox, settings);
        app.Initialize(outbox, settings);

        // One event through each client, since both were initialised with the same settings and
        // write to the same outbox.
        progression.AddProgressionEvent(Perch.Platform.ProgressionStatus.Start, "level_001");
        app.LogAppEvent("level_started", 1f, new Dictionary<string, object> { ["Level"] = 1 });

        string text = File.ReadAllText(path);
        // Two lines prove that both events were written; without this the checks below would also
        // pass on an empty file. The file is read straight after the calls, so the outbox must
        // have written them by the time they return.
        Assert.Equal(2, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.DoesNotContain("secret-789", text, StringComparison.Ordinal);
        Assert.DoesNotContain("game-key-456", text, StringComparison.Ordinal);
        // The settings object could end up in a log message, so its own text must not reveal the
        // secret either.
        Assert.DoesNotContain("secret-789", settings.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Parses each line as a document of its own, in the order written, and throws on a blank or
    /// broken one. The JsonDocuments are not disposed here because the returned elements read from
    /// them.
    /// </summary>
    private List<JsonElement> ReadOutbox() =>
        [.. File.ReadAllLines(Path.Combine(_game.DataDir, AnalyticsOutbox.FILE_NAME)).Select(line => JsonDocument.Parse(line).RootElement)];
}
