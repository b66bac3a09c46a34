namespace Ridevale.Game.Scenes.Kit;

/// <summary>
/// The fixed colours of what the interface draws as a picture rather than as a surface: the lucky
/// wheel, the loading screen's sky and bar, the stand-in advert, the chart's two lines. Like the city's
/// own colours they are the same in every theme, so they have no role; they live here so that no
/// screen file writes a colour of its own.
/// </summary>
public static class Artwork
{
    private static Color Hex(string hex) => Services.ColorHex.GetColorFromString(hex);

    // The lucky wheel: a slate rim with warm lights, white spokes, a red pointer; two shades per
    // prize kind, so neighbouring slots of one kind still part.
    public static readonly Color WheelRim = Hex("2E3350");
    public static readonly Color WheelRimLight = Hex("FFE9A8");
    public static readonly Color WheelSpoke = new(1f, 1f, 1f, 0.85f);
    public static readonly Color WheelPointer = Hex("F0483E");
    public static readonly Color WheelHub = Color.white;
    public static readonly Color WheelInk = Hex("2E3350");
    public static readonly Color WheelInkOutline = new(1f, 1f, 1f, 0.7f);
    public static readonly Color[] WheelCoin = [Hex("FFD23F"), Hex("FFE27A")];
    public static readonly Color[] WheelCash = [Hex("8BE36B"), Hex("B5EE9C")];
    public static readonly Color[] WheelDiamond = [Hex("6FD3F7"), Hex("A8E6FB")];

    // The loading screen is the game's picture on its way in: a sky, the name in white, a gold-rimmed bar.
    public static readonly Color LoadingSky = Hex("7FC8F8");
    public static readonly Color LoadingLetters = Color.white;
    public static readonly Color LoadingOutline = Hex("2E3350");
    public static readonly Color LoadingBarBack = new(1f, 1f, 1f, 0.95f);
    public static readonly Color LoadingBarFill = Hex("69B342");
    public static readonly Color LoadingBarRim = Hex("FDB913");

    // The stand-in advert is night blue, as an advert is not the game's own page.
    public static readonly Color AdvertNight = Hex("1F2440");
    public static readonly Color AdvertStrip = Hex("2E3350");
    public static readonly Color AdvertLetters = Color.white;
    public static readonly Color AdvertLettersSoft = new(1f, 1f, 1f, 0.7f);
    public static readonly Color AdvertClose = new(1f, 1f, 1f, 0.16f);
    public static readonly Color AdvertRingTrack = Hex("3A4170");
    public static readonly Color AdvertRingFill = Hex("FFB627");

    // The production chart's lines: coins gold, cash green, readable on both plot fills.
    public static readonly Color ChartCoin = Hex("F2A900");
    public static readonly Color ChartCash = Hex("69B342");
}
