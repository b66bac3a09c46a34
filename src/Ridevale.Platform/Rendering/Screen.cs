namespace Ridevale.Platform.Rendering;

/// <summary>The drawing surface in pixels; the window keeps it current, the headless host has a fixed one.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    public float aspect => height == 0 ? 1f : (float)width / height;
}
