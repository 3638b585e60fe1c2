using System.Globalization;
using Peckish.Framework;
using Perch.Core;
using Perch.Diagnostics;
using Perch.Input;
using Perch.Raylib;
using Perch.UI;
using Peckish.UI;

namespace Peckish.Bench;

/// <summary>
/// Records every frame of a level change (the restart button on the busiest level: fade out, unload, load,
/// build, fade in) and prints the longest frame of the change over the median steady frame of the same run,
/// beside the worst steady frames before and after it.
/// </summary>
/// <remarks>
/// Run with <c>-- level-change</c> (headless) or <c>-- level-change --window</c> under xvfb-run, where a
/// frame includes drawing and the swap as a player sees it. Not a BenchmarkDotNet benchmark: a change is
/// one sequence of different frames, so each frame is kept rather than averaged.
/// </remarks>
public static class LevelChangeTimer
{
    private const int STEADY_FRAMES = 240;
    private const int CHANGE_FRAMES = 240;

    /// <summary>Runs the change of the busiest level (or of <paramref name="buildIndex"/>) and prints the table; returns the worst frame over the median.</summary>
    public static double Run(bool isWindowed, int buildIndex = LevelFrameBench.BUSIEST_LEVEL)
    {
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        string dataDir = BenchGame.NewDataDir();
        IDevice device = isWindowed
            ? new RaylibDevice(new RaylibDeviceOptions { IsAudioEnabled = false, IsFrameRateCapped = false })
            : new HeadlessDevice(1.0 / 60.0);
        using Engine engine = PeckishGame.Create(
            new EngineOptions { ContentRoot = AppContext.BaseDirectory, Device = device, LogLevel = LogLevel.Warning },
            new GameOptions { DataDir = dataDir, StartScene = buildIndex });
        using var stats = new FrameStatistics(engine);
        engine.RunFrames(STEADY_FRAMES);
        int steadyEnd = stats.FrameCount;

        // The level's own restart button, as a player would press it.
        UIController.Instance!.Game.restartButton.OnPointerClick(new PointerEventData { Button = MouseButton.Left });
        int changeStart = stats.FrameCount;

        // The change runs from the click until the fader's cover is down again over the new level; the frames
        // after it are steady play, kept apart so that a busy machine's wandering is not taken for a hitch.
        bool hasCovered = false;
        int changeEnd = -1;
        for (int i = 0; i < CHANGE_FRAMES; i++)
        {
            engine.Loop.Tick();
            bool isCovered = TransitionController.IsCoverUp(Services.UI.Transition);
            hasCovered |= isCovered;
            if (changeEnd < 0 && hasCovered && !isCovered)
            {
                changeEnd = stats.FrameCount;
            }
        }

        changeEnd = changeEnd < 0 ? stats.FrameCount : changeEnd;
        if (Services.Scene.BuildIndex != buildIndex)
        {
            throw new InvalidOperationException("the level did not come back after the restart");
        }

        var steady = new List<double>();
        for (int i = FrameStatistics.WARM_UP_FRAMES; i < steadyEnd; i++)
        {
            steady.Add(stats.GetFrameMilliseconds(i));
        }

        steady.Sort();
        double median = steady[steady.Count / 2];

        // What the machine does to a level that is just playing: a change's worst frame near this is no hitch.
        double steadyWorst = steady[^1];
        int worstFrame = changeStart;
        for (int i = changeStart; i < changeEnd; i++)
        {
            if (stats.GetFrameMilliseconds(i) > stats.GetFrameMilliseconds(worstFrame))
            {
                worstFrame = i;
            }
        }

        double worst = stats.GetFrameMilliseconds(worstFrame);
        Console.WriteLine("// level change of build index " + buildIndex + " (" + (isWindowed ? "window" : "headless") + "): median steady frame " + median.ToString("F3", CultureInfo.InvariantCulture) + " ms");
        Console.WriteLine("// the change: " + (changeEnd - changeStart) + " frames from the click to the cover down; those over 2x the median:");
        for (int i = changeStart; i < changeEnd; i++)
        {
            double ms = stats.GetFrameMilliseconds(i);
            if (ms > 2 * median)
            {
                Console.WriteLine("//   frame +" + (i - changeStart) + ": " + ms.ToString("F3", CultureInfo.InvariantCulture) + " ms (" + (ms / median).ToString("F1", CultureInfo.InvariantCulture) + "x)");
            }
        }

        double afterWorst = 0;
        for (int i = changeEnd; i < stats.FrameCount; i++)
        {
            afterWorst = Math.Max(afterWorst, stats.GetFrameMilliseconds(i));
        }

        Console.WriteLine("// worst steady frame after the change: " + afterWorst.ToString("F3", CultureInfo.InvariantCulture) + " ms = " + (afterWorst / median).ToString("F2", CultureInfo.InvariantCulture) + "x the median");
        Console.WriteLine("// worst steady frame before the change: " + steadyWorst.ToString("F3", CultureInfo.InvariantCulture) + " ms = " + (steadyWorst / median).ToString("F2", CultureInfo.InvariantCulture) + "x the median");
        Console.WriteLine("// worst frame +" + (worstFrame - changeStart) + ": " + worst.ToString("F3", CultureInfo.InvariantCulture) + " ms = " + (worst / median).ToString("F2", CultureInfo.InvariantCulture) + "x the median");
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        return worst / median;
    }
}
