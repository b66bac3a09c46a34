namespace Ridevale.Platform.Services;

/// <summary>Opens an address with the system's handler (a browser, a store app).</summary>
public interface IUrlOpener
{
    /// <summary>False when nothing could open it.</summary>
    bool Open(string url);
}

/// <summary>Keeps what was asked to open, for headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        opened.Add(url);
        return true;
    }
}
