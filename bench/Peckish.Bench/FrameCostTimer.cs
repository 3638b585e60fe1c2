using System.Diagnostics;
using System.Globalization;
using Peckish.Framework;
using Peckish.UI;
using Perch.Core;
using Perch.Raylib;
using Perch.Scenes;

namespace Peckish.Bench;

/// <summary>
/// A level's whole frame (the busiest unless told) against an empty frame (clear and swap) of the same window, in one run:
/// blocks of each alternate so that load from other processes falls on both alike. Prints both medians and
/// their ratio.
/// </summary>
/// <remarks>
/// Run under xvfb-run with <c>-- frame-cost</c>: a 540×960 window, uncapped, with the project's MSAA setting
/// (<c>--msaa on|off</c> overrides it); <c>--scene N</c> times build index N instead of the busiest level, and
/// <c>--compare order|switches|pictures</c> adds that level with the switch off. Not a BenchmarkDotNet benchmark, which would give each side its own
/// process and window.
/// </remarks>
public static class FrameCostTimer
{
    private const int ROUNDS = 12;
    private const int FRAMES_PER_BLOCK = 60;
    private const int SETTLE_FRAMES = 180;

    /// <summary>Measures and prints; returns the level frame's median over the empty frame's.</summary>
    /// <param name="isMultisampled">MSAA on or off; null for the project's setting.</param>
    /// <param name="scene">The build index timed.</param>
    /// <param name="compare">
    /// Null, or a switch whose two sides are timed in alternating blocks of the same run: <c>order</c> (opaque
    /// meshes nearest first, or in list order), <c>switches</c> (cameras sharing a render texture drawn under one
    /// switch to it, or one switch each) or <c>pictures</c> (the food pointers' pictures drawn, or not).
    /// </param>
    public static double Run(bool? isMultisampled, int scene = LevelFrameBench.BUSIEST_LEVEL, string? compare = null)
    {
        if (compare is not null and not "order" and not "switches" and not "pictures")
        {
            throw new ArgumentException("frame-cost: --compare takes order, switches or pictures, not " + compare, nameof(compare));
        }

        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        string contentRoot = AppContext.BaseDirectory;
        bool msaa = isMultisampled ?? ProjectSettings.Load(Path.Combine(contentRoot, ProjectSettings.FILE_PATH)).IsMultisampled;
        string dataDir = BenchGame.NewDataDir();
        var device = new RaylibDevice(new RaylibDeviceOptions { IsAudioEnabled = false, IsFrameRateCapped = false, IsMultisampled = msaa });
        using Engine engine = PeckishGame.Create(
            new EngineOptions { ContentRoot = contentRoot, Device = device, LogLevel = LogLevel.Warning },
            new GameOptions { DataDir = dataDir, StartScene = scene });
        engine.RunFrames(SETTLE_FRAMES);
        Action<bool>? flip = compare switch
        {
            null => null,
            "order" => on => device.IsOpaqueDrawnFrontToBack = on,
            "switches" => on => device.IsSharedTargetDrawnOnce = on,
            _ => on => SetPictures(engine, on),
        };

        var empty = new List<double>();
        var level = new List<double>();
        var switchedOff = new List<double>();
        for (int round = 0; round < ROUNDS; round++)
        {
            for (int i = 0; i < FRAMES_PER_BLOCK; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib_cs.Raylib.EndDrawing();
                empty.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            TimeLevel(engine, level);
            if (flip != null)
            {
                flip(false);
                TimeLevel(engine, switchedOff);
                flip(true);
            }
        }

        double emptyMedian = Median(empty);
        double levelMedian = Median(level);
        double ratio = levelMedian / emptyMedian;
        Console.WriteLine("// frame cost of build index " + scene.ToString(CultureInfo.InvariantCulture) + ", " + device.ScreenWidth + "x" + device.ScreenHeight + ", MSAA " + (msaa ? "4x" : "off") + ", "
            + device.LastFrameCounters.DrawCalls + " draw calls, " + device.LastFrameCounters.Triangles + " triangles");
        Console.WriteLine("//   empty frame median " + Ms(emptyMedian) + " ms, level median " + Ms(levelMedian)
            + " ms: " + ratio.ToString("F2", CultureInfo.InvariantCulture) + "x the empty frame");
        if (flip != null)
        {
            double offMedian = Median(switchedOff);
            Console.WriteLine("//   " + compare + " off: level median " + Ms(offMedian) + " ms, "
                + (offMedian / emptyMedian).ToString("F2", CultureInfo.InvariantCulture) + "x the empty frame; on over off "
                + (levelMedian / offMedian).ToString("F3", CultureInfo.InvariantCulture));
        }

        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        return ratio;
    }

    private static void TimeLevel(Engine engine, List<double> times)
    {
        for (int i = 0; i < FRAMES_PER_BLOCK; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.Loop.Tick();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    // The pointers keep showing their last pictures while their boxes stop drawing.
    private static void SetPictures(Engine engine, bool isDrawn)
    {
        FoodPointerIcons? icons = engine.FindFirst<FoodPointerIcons>()
            ?? throw new InvalidOperationException("frame-cost: this level has no food pointers");
        icons.Enabled = isDrawn;
    }

    private static string Ms(double value) => value.ToString("F2", CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
