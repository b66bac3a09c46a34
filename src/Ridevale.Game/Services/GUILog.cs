using System.Text;
using Ridevale.Platform;
using Ridevale.Platform.Diagnostics;

namespace Ridevale.Game.Services;

/// <summary>
/// The on-screen log: the latest plain and error lines of the platform log. The window draws
/// <see cref="myLog"/> in the label that <see cref="GetLabelLayout"/> describes.
/// </summary>
public sealed class GUILog : Behaviour
{
    public const string StartLine = "---------------GUI Log Start----------------";
    public const string EndLine = "---------------GUI Log End----------------";

    /// <summary>The text shown: every kept line, each followed by a line break.</summary>
    public string myLog = "";

    public readonly List<string> myLogQueue = new();

    // Log lines may arrive from a service's thread.
    private readonly object gate = new();
    private readonly StringBuilder builder = new();

    public static readonly Color TextColor = new(0f, 0f, 0.5f, 1f);

    protected override void OnEnable()
    {
        Log.MessageReceived += HandleLog;
        Log.Info(StartLine);
    }

    protected override void OnDisable()
    {
        Log.MessageReceived -= HandleLog;
        Log.Info(EndLine);
    }

    /// <summary>Keeps plain and error lines only; the list never holds more than 21.</summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (type != LogType.Log && type != LogType.Error)
            return;
        lock (gate)
        {
            if (myLogQueue.Count > 20)
                myLogQueue.RemoveAt(0);
            myLogQueue.Add(logString);
            builder.Clear();
            foreach (var line in myLogQueue)
                builder.Append(line).Append('\n');
            myLog = builder.ToString();
        }
    }

    /// <summary>The label: from the top-left corner, the screen's width, and a height and font size of h = (height × 2) ÷ 120, aligned upper right.</summary>
    public static (int x, int y, int width, int height, int fontSize) GetLabelLayout(int screenWidth, int screenHeight)
    {
        var h = screenHeight * 2 / 120;
        return (0, 0, screenWidth, h, h);
    }
}
