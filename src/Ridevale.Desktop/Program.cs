using System.Reflection;
using Ridevale.Desktop.Simulation;

namespace Ridevale.Desktop;

public static class Program
{
    private const string usage =
        """
        Usage: Ridevale                 print the version (the window is still to come)
               Ridevale simulate ...    run the city headless; 'Ridevale simulate --help' for its arguments
               Ridevale --help          this text
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            Console.WriteLine($"Ridevale {version}");
            return 0;
        }
        switch (args[0])
        {
            case SimulateCommand.Name:
                return SimulateCommand.Run(args[1..], Console.Out, Console.Error);
            case "--help" or "-h":
                Console.WriteLine(usage);
                return 0;
            default:
                Console.Error.WriteLine($"Unknown command or argument \"{args[0]}\".");
                Console.Error.WriteLine(usage);
                return SimulateCommand.ExitBadArguments;
        }
    }
}
