using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Ridevale.Tests.Saves;

/// <summary>The real program as the kill tests start it, and the store check they make after each kill.</summary>
internal static class GameProcess
{
    /// <summary>The program beside the tests, run by the dotnet host that runs them, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var current = Environment.ProcessPath;
        var host = current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Each lives seconds before its kill: the runtime's profiling for recompiling hot code costs it more
        // than it gains, and a killed process leaves its diagnostics sockets behind in the temp folder.
        start.Environment["DOTNET_TieredPGO"] = "0";
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ridevale.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>What SQLite's integrity check says of the store file: "ok" when it is whole.</summary>
    public static string IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        return (string)check.ExecuteScalar()!;
    }
}
