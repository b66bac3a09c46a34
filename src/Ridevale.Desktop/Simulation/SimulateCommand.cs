using Ridevale.Platform.Diagnostics;

namespace Ridevale.Desktop.Simulation;

/// <summary>The "simulate" command: reads its arguments and runs the city headless.</summary>
public static class SimulateCommand
{
    public const string Name = "simulate";
    public const int ExitBadArguments = 2;

    /// <param name="args">The arguments after "simulate".</param>
    /// <returns>0 when done, 1 when the content or the store cannot be read, 2 for bad arguments.</returns>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var options = SimulationOptions.Parse(args, out var error);
        if (options is null && error is null)
        {
            output.WriteLine(SimulationOptions.Usage);
            return CitySimulation.ExitOk;
        }
        if (options is null)
        {
            errors.WriteLine($"simulate: {error}");
            errors.WriteLine("Run 'Ridevale simulate --help' for the arguments.");
            return ExitBadArguments;
        }
        // The game's chatter (its toasts) is for a screen, and a failed save ends the run with a line of
        // its own; other errors and warnings still reach stderr.
        var sink = Log.Sink;
        Log.Sink = line =>
        {
            if (line.StartsWith("error: Saving failed", StringComparison.Ordinal))
                return;
            if (line.StartsWith("error: ", StringComparison.Ordinal) || line.StartsWith("warning: ", StringComparison.Ordinal))
                sink(line);
        };
        try
        {
            return CitySimulation.Run(options, output, errors).ExitCode;
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
