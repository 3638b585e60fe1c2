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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
