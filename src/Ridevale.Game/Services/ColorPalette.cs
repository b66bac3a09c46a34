using Ridevale.Platform;

namespace Ridevale.Game.Services;

/// <summary>The interface's fixed colours. A purchase button's colour is its state: the panels compare against these.</summary>
public static class ColorPalette
{
    public static readonly Color colorButtonEnable = ColorHex.GetColorFromString("FB608A");
    public static readonly Color colorButtonDisable = ColorHex.GetColorFromString("D1D1D1");
    public static readonly Color colorBgDialogActive = ColorHex.GetColorFromString("e2f4f9");
    public static readonly Color colorBgDialogInactive = ColorHex.GetColorFromString("e4e4e4");
    public static readonly Color colorButtonOrange = ColorHex.GetColorFromString("FDB913");
    public static readonly Color colorButtonGreen = ColorHex.GetColorFromString("69B342");
    public static readonly Color colorButtonPink = ColorHex.GetColorFromString("F8608A");

    // Codes for rich-text colour tags.
    public const string codeButtonOrange = "FDB913";
    public const string codeButtonGreen = "69B342";
    public const string codeButtonDisable = "D1D1D1";
}
