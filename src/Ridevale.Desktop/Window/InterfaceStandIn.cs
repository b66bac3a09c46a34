using Ridevale.Platform;

namespace Ridevale.Desktop.Window;

/// <summary>
/// Holds the place of the 2D interface renderer in the frame until it lands: same construction, same
/// calls, draws nothing. Replace with Ridevale.Desktop.Ui.UiRenderer.
/// </summary>
internal sealed class InterfaceStandIn(Application application)
{
    public Application Application { get; } = application;

    /// <summary>After the window exists.</summary>
    public void Load() { }

    /// <summary>Each frame after the 3D pass, inside the same BeginDrawing and EndDrawing.</summary>
    public void Draw() { }

    public void Unload() { }
}
