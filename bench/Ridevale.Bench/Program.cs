/*
 * Runs AutosaveFrames if its name is the sole argument, otherwise BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Ridevale.Bench;

if (args is [AutosaveFrames.Name])
    return AutosaveFrames.Run();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
