namespace Ridevale.Platform.Services;

/// <summary>
/// What the game may ask of the window it runs in. Called on the main thread during a frame; the window
/// carries a request out after the frame, so a frame never changes size half-way.
/// </summary>
public interface IWindowControl
{
    bool isFullScreen { get; }

    void ToggleFullScreen();

    /// <summary>Ends the game as closing the window does: the game pauses, which saves it, and the window closes.</summary>
    void Quit();
}

/// <summary>The window of a headless run: it only remembers what was asked.</summary>
public sealed class RecordingWindowControl : IWindowControl
{
    public bool isFullScreen { get; private set; }

    public int quitRequests { get; private set; }

    public void ToggleFullScreen() => isFullScreen = !isFullScreen;

    public void Quit() => quitRequests++;
}
