using Ridevale.Platform.Services;
using Raylib_cs;

namespace Ridevale.Desktop.Services;

/// <summary>The desktop's clipboard through the window; only while the window is open, on its thread.</summary>
public sealed class RaylibClipboard : IClipboard
{
    // GLFW reads the whole selection at once: a huge paste from another program is cut here, long
    // after any save code has ended, so the code check says "not a code" rather than the game stalling.
    private const int longestText = 2 << 20;

    public string GetText()
    {
        var text = Raylib.GetClipboardText_() ?? "";
        return text.Length > longestText ? text[..longestText] : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
