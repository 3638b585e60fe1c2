/*
 * Turns the argument list into filled options, or into null and one message. Parse walks the
 * arguments from left to right: plain switches set a flag, while options with a value go through
 * Value or Number, which move the shared index past what they take. The first error ends the walk.
 * Rules that involve several options are checked after it, so they hold whatever order the options
 * came in.
 */
using System.Globalization;

namespace Peckish.Desktop;

/// <summary>Reads the command line into <see cref="DesktopOptions"/>, with one clear message for anything wrong.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Written by hand, not built from the switch in Parse, so a new option needs a line in both.
    /// The menu names and the default window size are also spelled out here and must follow
    /// MenuService.START_MENUS and DesktopOptions.
    /// </summary>
    public const string USAGE = """
        Usage: Peckish.Desktop [options]

          --data-dir DIR     where progress and the analytics outbox are kept (default: the per-user data folder)
          --headless         no window: fixed 1/60 s frames, silent
          --frames N         quit after N frames
          --autoplay         a bot plays through the real input path and the real buttons
          --scene INDEX      start in that build index without the boot scene
          --scene FILE       run a scene file outside the build alone (content/scenes/demo.json: the showcase)
          --seed N           seed of the game's random numbers
          --screenshot FILE  write the last frame to a PNG (windowed only)
          --log FILE         also write the log to a file
          --record FILE      write every frame's input to a replay file
          --replay FILE      play a replay file instead of the real devices (headless: stops after its last line)
          --window WxH       window size in pixels (default 540x960, portrait)
          --fullscreen       start fullscreen
          --menu NAME        open a menu once the title or the level is up: pause, settings, languages or levels
          --check-content    load every scene and template, print each problem in one line, exit 1 if any
          --version          the game's version
          --stats FILE       write frame statistics (frame times, draw calls, allocations) as JSON at exit
          --uncapped         no frame-rate cap and no vsync, so frame times show the real cost
          --trace-state      log a line per frame with the player, the food, the enemies and a hash of every placement
          --trace-objects N  as --trace-state, and list every object's exact placement at frame N
          --help             this text
        """;

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> when they are wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Either the options come back and error is null, or the other way round. A repeated
        // option overwrites its earlier value: --seed 1 --seed 2 gives 2.
        var options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    options.ShowHelp = true;
                    break;
                case "--check-content":
                    options.CheckContent = true;
                    break;
                case "--version":
                    options.ShowVersion = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--data-dir":
                    options.DataDir = Value(args, ref i, arg, ref error);
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Value(args, ref i, arg, ref error);
                    break;
                case "--stats":
                    options.StatsPath = Value(args, ref i, arg, ref error);
                    break;
                case "--uncapped":
                    options.Uncapped = true;
                    break;
                case "--trace-state":
                    options.TraceState = true;
                    break;
                case "--trace-objects":
                    // The object list goes with a frame's state line, so asking for it turns the
                    // state trace on too.
                    options.TraceState = true;
                    options.TraceObjectsFrame = Number(args, ref i, arg, minimum: 0, ref error);
                    break;
                case "--log":
                    options.LogPath = Value(args, ref i, arg, ref error);
                    break;
                case "--record":
                    options.RecordPath = Value(args, ref i, arg, ref error);
                    break;
                case "--replay":
                    options.ReplayPath = Value(args, ref i, arg, ref error);
                    break;
                case "--frames":
                    // Number returns null only together with an error, and the options are then
                    // dropped, so the 0 never reaches a caller. The minimum of 1 keeps 0, which
                    // means no limit, from being typed in.
                    options.Frames = Number(args, ref i, arg, minimum: 1, ref error) ?? 0;
                    break;
                // Must stand before the plain --scene case, which would refuse a path as not being
                // a number. It looks ahead without moving the index: content/scenes/demo.json goes
                // to ScenePath, while 3 falls through to Scene. A path that does not start with
                // content/ falls through as well and is refused.
                case "--scene" when i + 1 < args.Count && args[i + 1].StartsWith("content/", StringComparison.Ordinal):
                    options.ScenePath = args[++i];
                    break;
                case "--scene":
                    options.Scene = Number(args, ref i, arg, minimum: 0, ref error);
                    break;
                case "--seed":
                    // The lowest int as minimum lets negative seeds in and leaves the lower bound
                    // out of the error message.
                    options.Seed = Number(args, ref i, arg, minimum: int.MinValue, ref error);
                    break;
                case "--menu":
                    options.Menu = Value(args, ref i, arg, ref error);
                    // Null means Value has already set its own message, which must not be
                    // replaced.
                    if (options.Menu is not null && Array.IndexOf(Peckish.UI.MenuService.START_MENUS, options.Menu) < 0)
                    {
                        error = "--menu takes one of " + string.Join(", ", Peckish.UI.MenuService.START_MENUS) + ", not '" + options.Menu + "'.";
                    }

                    break;
                case "--window":
                    string? size = Value(args, ref i, arg, ref error);
                    if (size is not null && !TryParseSize(size, options))
                    {
                        error = "--window takes a size like 540x960 (each side 64 to 8192), not '" + size + "'.";
                    }

                    // The default size looks the same as a typed 540x960, so CheckReplay needs
                    // this flag to know that --window was given.
                    options.HasWindowSize = true;

                    break;
                default:
                    error = "Unknown option '" + arg + "'. Try --help.";
                    break;
            }

            // Checked after each argument, so the message is about the first mistake and a later
            // one cannot overwrite it.
            if (error is not null)
            {
                return null;
            }
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless.";
            return null;
        }

        error = CheckReplay(options);
        return error is null ? options : null;
    }

    /// <summary>
    /// Returns the message for the first clash found, or null when there is none or no replay was
    /// asked for.
    /// </summary>
    private static string? CheckReplay(DesktopOptions options)
    {
        if (options.ReplayPath is null)
        {
            return null;
        }

        if (options.Autoplay)
        {
            return "--replay and --autoplay both drive the input; use one of them.";
        }

        if (options.HasWindowSize)
        {
            return "--replay takes the window size from the replay file; leave out --window.";
        }

        // Full paths are compared so that two spellings of one place, such as run.txt and
        // ./run.txt, count as the same file.
        if (options.RecordPath is not null && Path.GetFullPath(options.RecordPath) == Path.GetFullPath(options.ReplayPath))
        {
            return "--record and --replay name the same file; recording would overwrite the replay.";
        }

        return null;
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, string option, ref string? error)
    {
        // A next argument that starts with two dashes is taken as another option, so --log
        // --headless reports a missing value instead of logging to a file named --headless. A
        // single dash passes, which --seed -5 needs. The index moves only when a value is taken.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = option + " needs a value.";
            return null;
        }

        return args[++i];
    }

    private static int? Number(IReadOnlyList<string> args, ref int i, string option, int minimum, ref string? error)
    {
        string? text = Value(args, ref i, option, ref error);
        if (text is null)
        {
            return null;
        }

        // Only digits with an optional sign are read, whatever the system's culture; spaces,
        // separators and numbers too large for an int fail. --frames 0 gives "--frames takes a
        // whole number of at least 1, not '0'."
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < minimum)
        {
            error = option + " takes a whole number" + (minimum > int.MinValue ? " of at least " + minimum : string.Empty) + ", not '" + text + "'.";
            return null;
        }

        return value;
    }

    private static bool TryParseSize(string text, DesktopOptions options)
    {
        string[] parts = text.Split('x', 'X');
        // Digits only, so a sign or a space fails, and 540x960x2 fails for having three parts.
        // Both sides are checked before either is stored, so a refused size leaves the options as
        // they were.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || width < 64 || height < 64 || width > 8192 || height > 8192)
        {
            return false;
        }

        options.WindowWidth = width;
        options.WindowHeight = height;
        return true;
    }
}
