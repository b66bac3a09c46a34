using System.Globalization;
using Ridevale.Platform.Diagnostics;
using Raylib_cs;

namespace Ridevale.Desktop.Rendering;

/// <summary>Colours as the content writes them ("RRGGBB" or "RRGGBBAA", with or without '#').</summary>
public static class Palette
{
    /// <summary>What a colour that cannot be read shows as: loud, so the faulty entry is easy to spot.</summary>
    public static readonly Color Unreadable = new(255, 0, 255, 255);

    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public static bool TryParse(string? text, out Color color)
    {
        color = Unreadable;
        if (text is null)
            return false;
        var hex = text.AsSpan().Trim();
        if (hex.StartsWith("#"))
            hex = hex[1..];
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        if (hex.Length == 6)
            value = (value << 8) | 0xFF;
        color = new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>The colour, or <see cref="Unreadable"/> with one warning per distinct bad text.</summary>
    public static Color Parse(string? text)
    {
        if (TryParse(text, out var color))
            return color;
        if (reported.Add(text ?? "(none)"))
            Log.Warning($"Colour \"{text}\" is not RRGGBB hex; it is drawn in magenta.");
        return color;
    }

    public static uint Key(Color c) => ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;
}
