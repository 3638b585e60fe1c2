using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Peckish.Framework;
using Peckish.UI;
using Perch.Core;
using Perch.Raylib;
using Perch.Rendering;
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
/// <c>--compare order|switches|pictures</c> adds that level with the switch off; <c>--text</c> times the outlined texts alone, drawn as shifted copies and as grown runs. Not a BenchmarkDotNet benchmark, which would give each side its own
/// process and window.
/// </remarks>
public static class FrameCostTimer
{
    private const int ROUNDS = 12;
    private const int FRAMES_PER_BLOCK = 60;
    private const int SETTLE_FRAMES = 180;

    // The eight directions outlines were once drawn in, for the side-by-side text measurement.
    private static readonly Vector2[] s_directions =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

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

    /// <summary>
    /// The UI's outlined texts alone, in one window: blocks of frames drawing them the old way (an outline of eight
    /// shifted copies, an outlined shadow of nine) alternate with blocks drawing one grown run each. Prints both
    /// medians over an empty frame and the new over the old.
    /// </summary>
    public static double RunText(bool isMultisampled)
    {
        var device = new RaylibDevice(new RaylibDeviceOptions { IsAudioEnabled = false, IsFrameRateCapped = false, IsMultisampled = isMultisampled });
        try
        {
            string fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
            int[] codepoints = Enumerable.Range(32, 95).ToArray();
            FontMetrics font = device.LoadFont([Path.Combine(fonts, "DejaVuSans-Bold.ttf")], 64, codepoints)
                ?? throw new InvalidOperationException("the bench font did not load");
            var frame = new RenderFrame();
            var empty = new List<double>();
            var copies = new List<double>();
            var grown = new List<double>();
            for (int round = 0; round < ROUNDS + 1; round++)
            {
                // The first round only warms up: the grown copies are made in the background on first use.
                bool isWarmUp = round == 0;
                TimeBlock(device, frame, font.Id, 0, isWarmUp ? null : empty);
                TimeBlock(device, frame, font.Id, 1, isWarmUp ? null : copies);
                TimeBlock(device, frame, font.Id, 2, isWarmUp ? null : grown);
                if (isWarmUp)
                {
                    device.FinishGrowingFonts();
                }
            }

            double emptyMedian = Median(empty);
            double copiesMedian = Median(copies);
            double grownMedian = Median(grown);
            string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
            Console.WriteLine("// outlined texts, " + device.ScreenWidth + "x" + device.ScreenHeight + ", MSAA " + (isMultisampled ? "4x" : "off"));
            Console.WriteLine("//   empty frame median " + F(emptyMedian) + " ms; shifted copies " + F(copiesMedian) + " ms (" + F(copiesMedian / emptyMedian)
                + "x empty); grown runs " + F(grownMedian) + " ms (" + F(grownMedian / emptyMedian) + "x empty): grown over copies "
                + F((grownMedian - emptyMedian) / (copiesMedian - emptyMedian)) + " of the text's own cost");
            return grownMedian / copiesMedian;
        }
        finally
        {
            device.Dispose();
        }
    }

    // way 0: nothing; 1: the old shifted copies; 2: one grown run per effect.
    private static void TimeBlock(RaylibDevice device, RenderFrame frame, int fontId, int way, List<double>? times)
    {
        for (int i = 0; i < FRAMES_PER_BLOCK; i++)
        {
            long start = Stopwatch.GetTimestamp();
            device.BeginFrame(0);
            frame.Clear();
            frame.BackgroundColor = new Perch.Rendering.Color(0.53f, 0.81f, 0.92f);
            if (way > 0)
            {
                // The title, and a two-line hint as the levels show it: the texts that cost the most.
                AddOutlined(frame.UI, "PECKISH", new Vector2(40, 780), fontId, 116, 5, new Vector2(0, -9), way == 2);
                AddOutlined(frame.UI, "Step into a red ring and its guard", new Vector2(30, 300), fontId, 30, 4, new Vector2(0, -6), way == 2);
                AddOutlined(frame.UI, "wakes up", new Vector2(200, 262), fontId, 30, 4, new Vector2(0, -6), way == 2);
            }

            device.Present(frame);
            device.EndFrame();
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private static void AddOutlined(Perch.Rendering.UIDrawList ui, string text, Vector2 topLeft, int fontId, float size, float width, Vector2 shadowOffset, bool isGrown)
    {
        var shadow = new Perch.Rendering.Color(0f, 0f, 0f, 0.33f);
        var outline = new Perch.Rendering.Color(0.45f, 0.25f, 0.05f);
        if (isGrown)
        {
            ui.AddText(text, topLeft + shadowOffset, fontId, size, shadow, width);
            ui.AddText(text, topLeft, fontId, size, outline, width);
        }
        else
        {
            ui.AddText(text, topLeft + shadowOffset, fontId, size, shadow);
            for (int d = 0; d < s_directions.Length; d++)
            {
                ui.AddText(text, topLeft + shadowOffset + s_directions[d] * width, fontId, size, shadow);
            }

            for (int d = 0; d < s_directions.Length; d++)
            {
                ui.AddText(text, topLeft + s_directions[d] * width, fontId, size, outline);
            }
        }

        ui.AddText(text, topLeft, fontId, size, Perch.Rendering.Color.White);
    }

    private static string Ms(double value) => value.ToString("F2", CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
