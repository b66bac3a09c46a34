using Ridevale.Platform.Diagnostics;

namespace Ridevale.Tests.Storage;

/// <summary>
/// Collects the log lines that mention <c>filter</c>. The log is static and other test classes run
/// in parallel, so lines are told apart by a path only this test uses.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly string filter;
    private readonly List<(string Message, LogType Type)> lines = [];

    public LogCapture(string filter)
    {
        this.filter = filter;
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<(string Message, LogType Type)> Lines
    {
        get
        {
            lock (lines)
                return lines.ToList();
        }
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (!message.Contains(filter, StringComparison.Ordinal))
            return;
        lock (lines)
            lines.Add((message, type));
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
