/*
 * Routes two exact argument forms to AutosaveFrames, whose result becomes the exit code, and
 * anything else to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Ridevale.Bench;

if (args is [AutosaveFrames.Name])
    return AutosaveFrames.Run();
if (args is [AutosaveFrames.Name, "--minutes", var minutes])
{
    // Invariant culture reads "1.5" alike under every system locale.
    if (!double.TryParse(minutes, System.Globalization.CultureInfo.InvariantCulture, out var gameMinutes) || gameMinutes < 1)
    {
        Console.Error.WriteLine($"--minutes takes a number of game minutes, 1 or more, not \"{minutes}\"");
        return 2;
    }
    return AutosaveFrames.Run(gameMinutes);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
