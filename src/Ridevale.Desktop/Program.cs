/*
 * Picks what the process does from its command line and returns that choice's exit code. Main
 * compares the first argument with each command's name and hands the matching command the
 * remaining arguments and the console streams. When nothing matches, the whole command line is
 * parsed as window options, which ends in help, an error or the game window. The display check
 * comes last, so commands, help and argument errors are dealt with before it.
 */
using System.Reflection;
using Ridevale.Desktop.Content;
using Ridevale.Desktop.Services;
using Ridevale.Desktop.Simulation;
using Ridevale.Desktop.Storage;
using Ridevale.Desktop.Window;

namespace Ridevale.Desktop;

public static class Program
{
    private const string usage =
        """
        Usage: Ridevale [--data-dir DIR] [--screenshot FILE --frames N]   play the city in a window
               Ridevale simulate ...    run the city headless; 'Ridevale simulate --help' for its arguments
               Ridevale restore-backup [--data-dir DIR]   put the newest good backup in place of the store
               Ridevale save export|import FILE [--data-dir DIR] [--yes]   write the progress to a save code, or replace it with one
               Ridevale import-buildings FILE [--content DIR]   fill buildings.json from a sheet export
               Ridevale --remind TITLE BODY [--data-dir DIR]   show one reminder; a click starts the game (run by the reminder timers)
               Ridevale make-icon DIR   draw the game's icon at each size into DIR (needs a display, as under xvfb-run)
               Ridevale --version       the game's version
               Ridevale --help          this text
        """;

    /// <summary>
    /// The usage text spells this name out itself, so a rename has to be made in both places.
    /// </summary>
    public const string MakeIconName = "make-icon";

    /// <summary>The version the build was given, without the source revision the SDK appends.</summary>
    public static string Version
    {
        get
        {
            var informational = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            // Cuts at the first plus sign: "1.4.0+3fa9" has it at index 5 and gives "1.4.0".
            // Without one the index is -1 and the text is returned whole; an assembly lacking the
            // attribute reports "0.0.0".
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? informational : informational[..plus];
        }
    }

    public static int Main(string[] args)
    {
        // Matches only when it is the sole argument; with anything after it, the arguments go on
        // to the window options parser.
        if (args is ["--version"])
        {
            Console.WriteLine("Ridevale " + Version);
            return 0;
        }
        if (args.Length > 0 && args[0] == MakeIconName)
            return GameIcon.MakeCommand(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == SimulateCommand.Name)
            return SimulateCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == ImportBuildingsCommand.Name)
            return ImportBuildingsCommand.Run(args[1..], Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == RemindCommand.Name)
            return RemindCommand.Run(args[1..], Console.Error);
        // The third argument is true when standard input has not been redirected, so the command
        // can tell a console from a pipe or file.
        if (args.Length > 0 && args[0] == SaveCommand.Name)
            return SaveCommand.Run(args[1..], Console.In, !Console.IsInputRedirected, Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == RestoreBackupCommand.Name)
            return RestoreBackupCommand.Run(args[1..], Console.Out, Console.Error);

        var options = WindowOptions.Parse(args, out var error);
        // Parse has three outcomes: options to run with, null with an error, or null without one,
        // which asks for help. Help goes to standard output with exit code 0, while an error goes
        // to standard error with the bad-arguments code.
        if (options is null && error is null)
        {
            Console.WriteLine(usage);
            Console.WriteLine(WindowOptions.Usage);
            return 0;
        }
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(usage);
            return SimulateCommand.ExitBadArguments;
        }
        // A non-null result is the message saying why no window can open; it ends the run with the
        // same exit code as bad arguments.
        if (WindowOptions.NoDisplayReason(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return SimulateCommand.ExitBadArguments;
        }
        return GameWindow.Run(options, Console.Out, Console.Error);
    }
}
