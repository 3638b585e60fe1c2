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
            FrameCostTimer.Run(msaa > 0 && msaa + 1 < args.Length ? args[msaa + 1] == "on" : null);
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
