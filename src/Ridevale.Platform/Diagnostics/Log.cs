namespace Ridevale.Platform.Diagnostics;

public enum LogType
{
    Log,
    Warning,
    Error,
    Assert,
    Exception,
}

/// <summary>
/// The platform log. Every line goes to <see cref="Sink"/> (standard error by default) and to
/// <see cref="MessageReceived"/> subscribers such as the on-screen log. Called on the main thread,
/// except by services whose callbacks arrive on their own threads; subscribers must tolerate that.
/// </summary>
public static class Log
{
    /// <summary>The prefix of every line the game writes about itself.</summary>
    public const string GamePrefix = "plimbolog: ";

    /// <summary>Switched by the start-up scene; when false nothing is written or raised.</summary>
    public static bool Enabled { get; set; } = true;

    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    /// <summary>(message, stack trace, type) for every line written while enabled.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    public static void Info(string message) => Write(message, LogType.Log);

    public static void Warning(string message) => Write(message, LogType.Warning);

    public static void Error(string message) => Write(message, LogType.Error);

    /// <summary>
    /// Logs an exception the caller caught and went on from; on the thread that runs the game it is also
    /// raised to the current application, so a test's host sees it.
    /// </summary>
    public static void Exception(Exception exception)
    {
        Write(exception.GetType().Name + ": " + exception.Message, LogType.Exception, exception.StackTrace ?? "");
        Application.Current?.RaiseLoggedException(exception);
    }

    /// <summary>A line of the game's own, prefixed with "plimbolog: ".</summary>
    public static void Game(string message) => Write(GamePrefix + message, LogType.Log);

    public static void Write(string message, LogType type, string stackTrace = "")
    {
        if (!Enabled)
            return;
        var prefix = type switch
        {
            LogType.Warning => "warning: ",
            LogType.Error or LogType.Exception or LogType.Assert => "error: ",
            _ => "",
        };
        Sink(prefix + message);
        MessageReceived?.Invoke(message, stackTrace, type);
    }
}
