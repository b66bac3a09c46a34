using Ridevale.Platform;

namespace Ridevale.Game.Services;

/// <summary>
/// The light theme's button and row colours under their first names, for code that reads a colour of the
/// first look; what paints a widget names its role instead (see the theme), so a switch reaches it.
/// </summary>
public static class ColorPalette
{
    public static readonly Color colorButtonEnable = Scenes.Kit.Theme.Light[Scenes.Kit.Role.ButtonEnable];
    public static readonly Color colorButtonDisable = Scenes.Kit.Theme.Light[Scenes.Kit.Role.ButtonDisable];
    public static readonly Color colorBgDialogActive = Scenes.Kit.Theme.Light[Scenes.Kit.Role.RowActive];
    public static readonly Color colorBgDialogInactive = Scenes.Kit.Theme.Light[Scenes.Kit.Role.RowInactive];
    public static readonly Color colorButtonOrange = Scenes.Kit.Theme.Light[Scenes.Kit.Role.ButtonOrange];
    public static readonly Color colorButtonGreen = Scenes.Kit.Theme.Light[Scenes.Kit.Role.ButtonGreen];
    public static readonly Color colorButtonPink = Scenes.Kit.Theme.Light[Scenes.Kit.Role.ButtonPink];

    // Codes for rich-text colour tags.
    public const string codeButtonOrange = "FDB913";
    public const string codeButtonGreen = "69B342";
    public const string codeButtonDisable = "D1D1D1";
}
