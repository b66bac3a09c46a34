using Color = Raylib_cs.Color;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// Each franchise's town in a look of its own, so a new town reads as a journey: summer, autumn,
/// winter, spring, then an evening, and round again. Only the town's own colours change (the
/// ground, the lawns and the leaves turn with the season, the sky with the hour); buildings, cars and
/// people keep theirs, so a player still knows each one.
/// </summary>
public static class TownLook
{
    public const int LookCount = 5;

    public static readonly string[] Names = ["summer", "autumn", "winter", "spring", "evening"];

    private static readonly Color[] skies =
    [
        CityRenderer.Sky,
        new(236, 212, 170, 255),
        new(214, 226, 238, 255),
        new(206, 232, 236, 255),
        new(112, 96, 150, 255),
    ];

    /// <summary>The look of the town after <paramref name="franchises"/> sales; the first town is summer, as always.</summary>
    public static int LookOf(int franchises) => ((franchises % LookCount) + LookCount) % LookCount;

    public static Color SkyOf(int look) => skies[LookOf(look)];

    /// <summary>
    /// A town colour in the given look. Greens (grass, leaves, lawns: green above red and blue) take the
    /// season's hue; in the evening every colour darkens and cools a little. Summer leaves all as authored.
    /// </summary>
    public static Color Recolour(Color c, int look)
    {
        var green = c.G > c.R + 8 && c.G > c.B + 8;
        switch (LookOf(look))
        {
            case 1 when green:
                return new Color((byte)Math.Min(255, c.G + 40), (byte)(c.G * 0.62f), (byte)(c.B * 0.45f), c.A);
            case 2 when green:
                return new Color((byte)Math.Min(255, c.G + 60), (byte)Math.Min(255, c.G + 58), (byte)Math.Min(255, c.G + 72), c.A);
            case 3 when green:
                return new Color((byte)Math.Min(255, c.R + 40), (byte)Math.Min(255, c.G + 24), (byte)Math.Min(255, c.B + 30), c.A);
            case 4:
                return new Color((byte)(c.R * 0.62f), (byte)(c.G * 0.62f), (byte)Math.Min(255, c.B * 0.78f + 12), c.A);
            default:
                return c;
        }
    }
}
