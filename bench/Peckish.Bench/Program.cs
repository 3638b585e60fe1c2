/*
 * Picks one measurement from the first command-line word and runs it, handing all other command
 * lines to BenchmarkDotNet. Main tests the mode names in turn, and each matching branch reads its
 * options, calls a timer class and returns, so one process does one job. Bad numbers in the scene,
 * stress-loop and play-trace options are reported on standard error with exit code 2 before a
 * timer starts. The two modes with positional numbers parse them in their own helper methods.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Peckish.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        // First of all, as the game does: with the process's hash seed fixed, the stress park plays out the same
        // in every run (the same bodies awake, the same pecks), so a build before a change and one after it do
        // the same work and their figures can be compared.
        if (args.Length > 0 && args[0] == "stress-loop" && !Perch.Physics.RepeatableHashSeed.Apply(out string? seedProblem))
        {
            // A failure is only reported: control goes on to the stress-loop branch below, so this
            // message is the sign that the figures may not be comparable between runs.
            Console.Error.WriteLine("stress-loop: " + seedProblem);
        }

        if (args.Length > 0 && args[0] == "level-change")
        {
            int sceneAt = Array.IndexOf(args, "--scene");
            int scene = LevelFrameBench.BUSIEST_LEVEL;
            // Index 0 holds the mode name, so a found option is above 0 and -1 means absent, which
            // keeps the default scene. The bounds test must come before the parse.
            // NumberStyles.None takes digits only, so "7" passes while "-1" and "+7" are refused.
            if (sceneAt > 0 && (sceneAt + 1 >= args.Length || !int.TryParse(args[sceneAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out scene)))
            {
                Console.Error.WriteLine("level-change: --scene needs a build index (a whole number)");
                Environment.ExitCode = 2;
                return;
            }

            LevelChangeTimer.Run(args.Contains("--window"), scene);
            return;
        }

        if (args.Length > 0 && args[0] == "frame-cost")
        {
            int msaa = Array.IndexOf(args, "--msaa");
            // Text mode wins over the scene and compare options, which are not read here; a
            // missing --msaa counts as off.
            if (Array.IndexOf(args, "--text") > 0)
            {
                FrameCostTimer.RunText(msaa > 0 && msaa + 1 < args.Length && args[msaa + 1] == "on");
                return;
            }

            int sceneAt = Array.IndexOf(args, "--scene");
            int scene = LevelFrameBench.BUSIEST_LEVEL;
            if (sceneAt > 0 && (sceneAt + 1 >= args.Length || !int.TryParse(args[sceneAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out scene)))
            {
                Console.Error.WriteLine("frame-cost: --scene needs a build index (a whole number)");
                Environment.ExitCode = 2;
                return;
            }

            int compare = Array.IndexOf(args, "--compare");
            // Here --msaa has three states: "on" gives true, another word gives false, and a
            // missing option or value gives null.
            FrameCostTimer.Run(
                msaa > 0 && msaa + 1 < args.Length ? args[msaa + 1] == "on" : null,
                scene,
                compare > 0 && compare + 1 < args.Length ? args[compare + 1] : null);
            return;
        }

        if (args.Length > 1 && args[0] == "start-cost")
        {
            bool isFirstStart = args[1] == "--first-start";
            // The flag is cut off before the rest is passed on, so "start-cost --first-start A B"
            // gives A and B. Run looks for --rounds only at the front of what it gets, so it must
            // follow --first-start directly.
            StartCostTimer.Run(isFirstStart, isFirstStart ? args[2..] : args[1..]);
            return;
        }

        if (args.Length > 1 && args[0] == "bare-window")
        {
            // StartCostTimer.Run starts this program again with this mode name and a picture path,
            // so both places must change together.
            StartCostTimer.BareWindow(args[1]);
            return;
        }

        if (args.Length > 1 && args[0] == "reopen-cost")
        {
            WindowReopenTimer.Run(args[1]);
            return;
        }

        if (args.Length > 0 && args[0] == "reopen-window")
        {
            WindowReopenTimer.ReopenWindow();
            return;
        }

        if (args.Length > 0 && args[0] == "stress-loop")
        {
            RunStressLoop(args);
            return;
        }

        if (args.Length > 0 && args[0] == "play-trace")
        {
            RunPlayTrace(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void RunStressLoop(string[] args)
    {
        int levelAt = Array.IndexOf(args, "--level");
        int level = LevelFrameBench.STRESS_LEVEL;
        // The length test guards the three indexed reads after it. Zero pigeons or foods pass, but
        // zero frames must not: the timer divides by the count and takes its median from an array
        // of that length.
        if (args.Length < 4
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int pigeons)
            || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int foods)
            || !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out int frames)
            || frames < 1
            || (levelAt > 0 && (levelAt + 1 >= args.Length || !int.TryParse(args[levelAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out level))))
        {
            Console.Error.WriteLine("stress-loop: needs PIGEONS FOODS FRAMES (whole numbers, FRAMES above 0) and optionally --level BUILD-INDEX");
            Environment.ExitCode = 2;
            return;
        }

        StressLoopTimer.Run(pigeons, foods, frames, level);
    }

    private static void RunPlayTrace(string[] args)
    {
        int frames = 3600;
        // Parsing overwrites the default of 3600, so the short-circuit matters: "play-trace 3
        // --window" never parses the third word and keeps 3600, while "play-trace 3 600 --window"
        // runs 600.
        if (args.Length < 2
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || (args.Length > 2 && args[2] != "--window" && (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)))
        {
            Console.Error.WriteLine("play-trace: needs BUILD-INDEX and optionally FRAMES (whole numbers, FRAMES above 0) and --window");
            Environment.ExitCode = 2;
            return;
        }

        PlayTraceTimer.Run(level, frames, args.Contains("--window"));
    }
}
