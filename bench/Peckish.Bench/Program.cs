using BenchmarkDotNet.Running;

namespace Peckish.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "level-change")
        {
            LevelChangeTimer.Run(isWindowed: args.Contains("--window"));
            return;
        }

        if (args.Length > 0 && args[0] == "frame-cost")
        {
            int msaa = Array.IndexOf(args, "--msaa");
            if (Array.IndexOf(args, "--text") > 0)
            {
                FrameCostTimer.RunText(msaa > 0 && msaa + 1 < args.Length && args[msaa + 1] == "on");
                return;
            }

            int scene = Array.IndexOf(args, "--scene");
            FrameCostTimer.Run(
                msaa > 0 && msaa + 1 < args.Length ? args[msaa + 1] == "on" : null,
                scene > 0 && scene + 1 < args.Length ? int.Parse(args[scene + 1], System.Globalization.CultureInfo.InvariantCulture) : LevelFrameBench.BUSIEST_LEVEL);
            return;
        }

        if (args.Length > 1 && args[0] == "start-cost")
        {
            StartCostTimer.Run(args[1..]);
            return;
        }

        if (args.Length > 1 && args[0] == "bare-window")
        {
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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
