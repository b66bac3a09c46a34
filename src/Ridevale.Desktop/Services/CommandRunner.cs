using System.ComponentModel;
using System.Diagnostics;

namespace Ridevale.Desktop.Services;

/// <summary>Runs a program with its arguments, each passed as it is: no shell reads them.</summary>
public interface ICommandRunner
{
    /// <summary>The exit code, or null when the program could not be started.</summary>
    int? Run(string program, IReadOnlyList<string> arguments);
}

public sealed class ProcessCommandRunner : ICommandRunner
{
    public static readonly ProcessCommandRunner Instance = new();

    /// <summary>A command that hangs must not hold the closing window.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    public int? Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            // Read both so a chatty program cannot block on a full pipe.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            LastOutput = output.Result;
            return process.ExitCode;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>What the last finished program wrote to its output; for checks.</summary>
    public string LastOutput { get; private set; } = "";
}
