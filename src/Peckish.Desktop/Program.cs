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

        return 0;
    }
}
