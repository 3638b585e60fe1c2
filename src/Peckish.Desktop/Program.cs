/*
 * Turns a parsed command line into help, a content check, the version or a run of the game, and
 * returns the matching exit code. Main applies the hash seed before parsing, then passes
 * CreateGame to DesktopRunner.Run, which calls it back once the device exists. CreateGame builds
 * the full game or, when a scene path is given, a bare engine around that scene. Either way a bad
 * scene throws DesktopStartException, which Run turns into a message and exit code 2.
 */
using Peckish.Checks;
using Peckish.Framework;
using Perch.Core;
using Perch.Physics;

namespace Peckish.Desktop;

internal static class Program
{
    private const int EXIT_BAD_OPTIONS = 2;

    private static int Main(string[] args)
    {
        // First of all: the physics step's contact order follows the process's hash seed (see RepeatableHashSeed).
        if (!RepeatableHashSeed.Apply(out string? seedProblem))
        {
            // A seed that cannot be applied only warns; the run goes on.
            Console.Error.WriteLine("Peckish: warning: " + seedProblem + ".");
        }

        DesktopOptions? options = CommandLine.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("Peckish: " + error);
            return EXIT_BAD_OPTIONS;
        }

        // The first match wins: with help and a content check both asked for, only the help is
        // printed.
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.USAGE);
            return 0;
        }

        if (options.CheckContent)
        {
            return ContentChecker.Run(AppContext.BaseDirectory, Console.Out);
        }

        if (options.ShowVersion)
        {
            Console.Out.WriteLine("Peckish " + GameVersion.Text);
            return 0;
        }

        return DesktopRunner.Run(options, CreateGame);
    }

    private static Engine CreateGame(EngineOptions engineOptions, DesktopOptions options)
    {
        if (options.ScenePath is not null)
        {
            return CreateShowcase(engineOptions, options.ScenePath);
        }

        try
        {
            return PeckishGame.Create(engineOptions, new GameOptions
            {
                DataDir = options.DataDir,
                Autoplay = options.Autoplay,
                StartScene = options.Scene,
                StartMenu = options.Menu,
                TracesState = options.TraceState,
                TraceObjectsFrame = options.TraceObjectsFrame ?? -1,
            });
        }
        catch (ArgumentOutOfRangeException e) when (e.ParamName == "gameOptions")
        {
            // The filter lets only an error about gameOptions in here; another out-of-range error
            // reaches Run's general handler and ends with exit code 1.
            throw new DesktopStartException("--scene " + options.Scene + " is not a scene of the build.", e);
        }
    }

    // A scene outside the build runs on the bare engine: nothing of the game's flow is started around it.
    private static Engine CreateShowcase(EngineOptions engineOptions, string scenePath)
    {
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = engineOptions.ContentRoot,
            Device = engineOptions.Device,
            Seed = engineOptions.Seed,
            LogSinks = engineOptions.LogSinks,
            LogLevel = engineOptions.LogLevel,
            RunsStartupHooks = false,
        });
        if (engine.Scenes.LoadScene(scenePath) is null)
        {
            // Run's using never receives this engine when the method throws, so it has to be
            // disposed here.
            engine.Dispose();
            throw new DesktopStartException("the scene " + scenePath + " could not be loaded (see the log above).", null);
        }

        return engine;
    }
}
