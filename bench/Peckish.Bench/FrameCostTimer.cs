using System.Diagnostics;
using System.Globalization;
using Peckish.Framework;
using Perch.Core;
using Perch.Raylib;
using Perch.Scenes;

namespace Peckish.Bench;

/// <summary>
/// The busiest level's whole frame against an empty frame (clear and swap) of the same window, in one run:
/// blocks of each alternate so that load from other processes falls on both alike. Prints both medians and
/// their ratio.
/// </summary>
/// <remarks>
/// Run under xvfb-run with <c>-- frame-cost</c>: a 540×960 window, uncapped, with the project's MSAA setting
/// (<c>--msaa on|off</c> overrides it). <c>--scene N</c> measures that build index instead of the busiest level
/// (0, the boot scene, gives the title screen). Not a BenchmarkDotNet benchmark, which would give each side its
/// own process and window.
/// </remarks>
public static class FrameCostTimer
{
    private const int ROUNDS = 12;
    private const int FRAMES_PER_BLOCK = 60;
    private const int SETTLE_FRAMES = 180;

    /// <summary>Measures and prints; returns the scene's median frame over the empty frame's.</summary>
    public static double Run(bool? isMultisampled, int scene = LevelFrameBench.BUSIEST_LEVEL)
    {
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

        var empty = new List<double>();
        var level = new List<double>();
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

            for (int i = 0; i < FRAMES_PER_BLOCK; i++)
            {
                long start = Stopwatch.GetTimestamp();
                engine.Loop.Tick();
                level.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        double emptyMedian = Median(empty);
        double levelMedian = Median(level);
        double ratio = levelMedian / emptyMedian;
        Console.WriteLine("// frame cost, " + device.ScreenWidth + "x" + device.ScreenHeight + ", MSAA " + (msaa ? "4x" : "off") + ", "
            + device.LastFrameCounters.DrawCalls + " draw calls, " + device.LastFrameCounters.Triangles + " triangles");
        string measured = scene == LevelFrameBench.BUSIEST_LEVEL ? "busiest level" : "scene " + scene.ToString(CultureInfo.InvariantCulture);
        Console.WriteLine("//   empty frame median " + emptyMedian.ToString("F2", CultureInfo.InvariantCulture) + " ms, " + measured + " median " + levelMedian.ToString("F2", CultureInfo.InvariantCulture)
            + " ms: " + ratio.ToString("F2", CultureInfo.InvariantCulture) + "x the empty frame");
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        return ratio;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
