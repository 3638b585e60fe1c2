using Perch.Core;

namespace Peckish.Desktop;

internal static class Program
{
    private const int EXIT_BAD_OPTIONS = 2;

    private static int Main(string[] args)
    {
        DesktopOptions? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("Peckish: " + error);
            return EXIT_BAD_OPTIONS;
        }

        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.USAGE);
            return 0;
        }

        return DesktopRunner.Run(options, CreateGame);
    }

    private static Engine CreateGame(EngineOptions engineOptions, DesktopOptions options)
    {
        var engine = new Engine(engineOptions);
        int start = options.Scene ?? 0;
        if (engine.Scenes.CanLoad(start))
        {
            engine.Scenes.LoadScene(start);
        }
        else
        {
            engine.Log.Error("SCENES: build index " + start + " is not in the build (" + engine.Scenes.SceneCountInBuild + " scenes).");
        }

        return engine;
    }
}
