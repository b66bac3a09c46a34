namespace Ridevale.Platform.Services;

/// <summary>The system's clipboard, for text. Main thread only.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard of the process alone, for headless runs and tests.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = text;
    }
}
