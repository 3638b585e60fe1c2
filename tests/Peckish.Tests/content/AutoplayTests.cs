/*
 * Plays the game without a window to prove that the levels can be won and that the first one
 * teaches movement. The long test ticks the engine frame by frame, with the bot at the controls,
 * and learns what happened from the log: NoteLevelFrame turns the start and complete lines into
 * frame counts per level, while NeckStallDetector watches after each tick. The asserts on time,
 * losses, deaths and stalls run once the last level is cleared or the frame budget is spent.
 */
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Xunit.Abstractions;

namespace Peckish.Tests.Content;

public class AutoplayTests(ITestOutputHelper output)
{
    private const int LEVELS = 30;

    [Fact]
    public void Autoplay_Clears_Every_Level_Headless_Without_A_Loss()
    {
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        var log = new MemoryLogSink();
        string dataDir = Path.Combine(Path.GetTempPath(), "peckish-autoplay-" + Guid.NewGuid().ToString("N"));
        using Engine engine = PeckishGame.Create(
            new EngineOptions { ContentRoot = AppContext.BaseDirectory, Device = new HeadlessDevice(1.0 / 60.0), LogSinks = [log], LogLevel = LogLevel.Debug },
            new GameOptions { DataDir = dataDir, Autoplay = true });

        var stalls = new NeckStallDetector(engine, 1.0 / 60.0);

        // Each level takes the bot well under two minutes; the frame budget leaves room to spare.
        var started = new int[LEVELS + 1];
        // Indexed by level number, so slot 0 stays unused.
        var took = new int[LEVELS + 1];
        int seen = 0;
        // At 60 frames a second, 170000 frames are about 47 minutes of game time, or some 94
        // seconds a level on average.
        for (int frame = 0; frame < 170000 && !log.Contains("Analytics. Level " + LEVELS + ": Complete"); frame++)
        {
            engine.Loop.Tick();
            stalls.Watch();
            IReadOnlyList<string> lines = log.Lines;
            // The index carries over between frames, so each log line is handled once and stamped
            // with the frame in which it appeared.
            for (; seen < lines.Count; seen++)
            {
                NoteLevelFrame(lines[seen], frame, started, took);
            }
            if (frame % 64 == 0)
            {
                // Scene files are read on a worker thread; let it run so a load does not take thousands of frames.
                Thread.Sleep(1);
            }
        }

        for (int level = 1; level <= LEVELS; level++)
        {
            Assert.True(log.Contains("Analytics. Level " + level + ": Complete"), "level " + level + " was not cleared");
            output.WriteLine("level " + level + ": " + (took[level] / 60.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s");
            Assert.True(took[level] < 120 * 60, "the bot took " + took[level] / 60 + " s on level " + level);
        }

        Assert.Equal([], log.Lines.Where(l => l.Contains(": Fail", StringComparison.Ordinal) || l == "Player Dead...").ToArray());
        // Clearing level 30 moves the saved level on to 31.
        Assert.Equal(LEVELS + 1, Peckish.Framework.Services.Storage.Get(StorageKeys.LEVEL, 1));
        Assert.Contains("Grump Dead...", log.Lines);
        Assert.Contains("Patroller Dead...", log.Lines);
        Assert.Contains("RivalW Dead...", log.Lines);
        Assert.Contains("Hunter Dead...", log.Lines);
        Assert.Contains("RivalN Dead...", log.Lines);

        // Every neck on every level struck whatever stayed in its reach.
        Assert.True(stalls.ContactsSeen > 0, "the watch saw no neck touch anything");
        Assert.Equal([], stalls.Stalls);
    }

    /// <summary>
    /// Reads a level number and event from one log line. In "Analytics. Level 7: Complete" the
    /// prefix is 17 characters and the colon sits at 18, so the slice is "7". Lines of another
    /// form, or with a level past the array, are ignored.
    /// </summary>
    private static void NoteLevelFrame(string line, int frame, int[] started, int[] took)
    {
        const string PREFIX = "Analytics. Level ";
        if (!line.StartsWith(PREFIX, StringComparison.Ordinal))
        {
            return;
        }

        int colon = line.IndexOf(':', PREFIX.Length);
        if (colon < 0 || !int.TryParse(line.AsSpan(PREFIX.Length, colon - PREFIX.Length), out int level) || level >= started.Length)
        {
            return;
        }

        if (line.EndsWith(": Start", StringComparison.Ordinal))
        {
            // A second start of the same level overwrites the first, so the time counts from the
            // latest attempt.
            started[level] = frame;
        }
        else if (line.EndsWith(": Complete", StringComparison.Ordinal))
        {
            took[level] = frame - started[level];
        }
    }

    [Fact]
    public void First_Level_Shows_The_Move_Hint_Until_The_Player_First_Moves()
    {
        using var game = new GameHarness();
        Engine engine = game.Start(4).Engine;
        Perch.Input.ScriptedInput input = game.Input;
        engine.RunFrames(60);
        LevelHint? hint = engine.FindFirst<LevelHint>();
        Assert.NotNull(hint);
        Assert.Equal("Drag to move", hint.GetComponent<Perch.UI.Text>()!.Value);

        // The key stays down for the five frames; this first movement must hide the hint.
        input.SetKey(Perch.Input.Key.Up, true);
        engine.RunFrames(5);

        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.True(engine.FindFirst<PlayerController>()!.Transform.Position.Z > -5f);
    }
}
