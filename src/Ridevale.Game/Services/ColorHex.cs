using System.Globalization;
using Ridevale.Platform;

namespace Ridevale.Game.Services;

public static class ColorHex
{
    /// <summary>The text read as a base-16 integer; anything else is a FormatException naming the text.</summary>
    public static int HexToDec(string hex)
    {
        if (!int.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"\"{hex}\" is not a hexadecimal number.");
        return value;
    }

    public static float HexToNormalizedFloat(string hex) => HexToDec(hex) / 255f;

    /// <summary>"RRGGBB" opaque, or "RRGGBBAA" with its own alpha.</summary>
    public static Color GetColorFromString(string value)
    {
        if (value.Length < 6)
            throw new FormatException($"\"{value}\" is not a colour: six or eight hexadecimal digits are needed.");
        var r = HexToNormalizedFloat(value.Substring(0, 2));
        var g = HexToNormalizedFloat(value.Substring(2, 2));
        var b = HexToNormalizedFloat(value.Substring(4, 2));
        var a = value.Length == 8 ? HexToNormalizedFloat(value.Substring(6, 2)) : 1f;
        return new Color(r, g, b, a);
    }
}
